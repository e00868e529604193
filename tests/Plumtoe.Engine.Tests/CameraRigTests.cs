using System.Numerics;

namespace Plumtoe.Engine.Tests;

/// <summary>The virtual-camera rig: a brain hands the live rig's pose and lens to its camera, after everything moved.</summary>
public class CameraRigTests
{
    sealed class Mover : Component
    {
        public override void Update() => transform.position += new Vector3(0, 0, 1);
    }

    [Fact]
    public void WhileEnabledTheBrainDrivesTheCameraFromTheFollowingRigAfterTheTargetMoved()
    {
        using var rig = new TestRig(TestRig.Scene("S"));
        rig.E.Scenes.LoadNow("S");
        var target = new GameObject("Target");
        target.AddComponent<Mover>();
        var v = new GameObject("Rig").AddComponent<VirtualCamera>();
        v.follow = target.transform;
        v.damping = 0f;
        v.followOffset = new Vector3(0, 2, -5);
        v.lens = new CameraLens(50f);
        var camObject = new GameObject("Camera");
        var cam = camObject.AddComponent<Camera>();
        var brain = camObject.AddComponent<CameraBrain>();
        rig.Frames(3);
        // The target moved this frame already: the camera sits behind where it is now.
        Assert.Equal(target.transform.position + new Vector3(0, 2, -5), cam.transform.position);
        Assert.Equal(50f, cam.fieldOfView);
        Assert.True(Vector3.Dot(cam.transform.forward, Vector3.UnitZ) > 0.5f);
        brain.enabled = false;
        cam.transform.position = new Vector3(100, 0, 0);
        v.lens.fieldOfView = 30f;
        rig.Frames(2);
        Assert.Equal(new Vector3(100, 0, 0), cam.transform.position);
        Assert.Equal(50f, cam.fieldOfView);
        brain.enabled = true;
        rig.Frames(1);
        Assert.Equal(30f, cam.fieldOfView);
    }
}
