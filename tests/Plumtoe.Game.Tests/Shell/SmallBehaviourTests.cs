/*
 * Tests small motion and display components one at a time in a bare scene, without booting the
 * game. Each test makes a Scene first, since the objects it then creates live in that engine, adds
 * the component, advances time with Seconds and compares the transform or material with a value
 * worked out by hand. Ticks last a sixtieth of a second, while the physics steps reckoned with
 * below are 0.02 seconds long.
 */
using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.Shell;

namespace Plumtoe.Game.Tests.Shell;

public class SmallBehaviourTests
{
    sealed class Scene : IDisposable
    {
        public readonly Engine.Engine E = new(new EngineOptions { Seed = 1, LogFile = false });
        public Scene()
        {
            E.Scenes.SetBuild([new SceneDefinition("Test", _ => { })]);
            E.Scenes.LoadNow("Test");
        }
        /// <summary>
        /// Turns seconds into whole frames: 1.95 gives 117 and 0.05 gives 3. Rounding keeps a
        /// product just under a whole number from losing a frame.
        /// </summary>
        public void Seconds(float s) { for (int i = 0, n = (int)MathF.Round(s * 60f); i < n; i++) E.Tick(1f / 60f); }
        public void Dispose() => E.Dispose();
    }

    /// <summary>
    /// Compares by distance, since values built up over many frames carry rounding errors.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void OrvikRotateTurnsAboutTheWorldAxisWhateverTheTilt()
    {
        using var s = new Scene();
        var g = new GameObject("Spinner");
        // The tilt makes the object's own Y differ from the world's; without it, turning about the
        // wrong one would pass too.
        g.transform.rotation = GameMath.Euler(new Vector3(40, 0, 25));
        var r = g.AddComponent<OrvikRotate>();
        r.axis = OrvikRotate.Axis.y;
        r.degreePerSecond = 90;
        var before = g.transform.rotation;
        s.Seconds(1f);
        // The quarter turn stands on the left, so it applies after the starting rotation and
        // therefore about the world's Y.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2) * before;
        // A quaternion and its negative are the same rotation, hence the absolute value. The limit
        // allows an error of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, g.transform.rotation)) > 0.9999f);
    }

    [Fact]
    public void RotateWithDefaultFlagsTurnsOnlyAboutItsOwnY()
    {
        using var s = new Scene();
        var g = new GameObject("Spinner");
        g.AddComponent<rotate>().degreePerSecond = 90;
        s.Seconds(1f);
        Near(new Vector3(0, 90, 0), g.transform.localEulerAngles, 0.05f);
    }

    [Fact]
    public void ImageOffsetClimbsToOneInAboutTwoSecondsThenRestartsAndResetsWhenDestroyed()
    {
        using var s = new Scene();
        var canvas = UI.Canvas();
        var img = UI.Image(canvas.transform, "Stripes", Color.white, new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
        var scroll = img.gameObject.AddComponent<motionImageOffset>();
        // At about half a unit a second the offset is near 0.975 here. The next 0.1 seconds carry
        // it past 1, and it starts over near 0.025.
        s.Seconds(1.95f);
        Assert.InRange(img.material.GetTextureOffset("_MainTex").X, 0.95f, 1f);
        s.Seconds(0.1f);
        Assert.InRange(img.material.GetTextureOffset("_MainTex").X, 0f, 0.05f);
        // The material outlives the component, so the offset must be put back when the component
        // goes.
        Component.Destroy(scroll);
        s.Seconds(0.05f);
        Assert.Equal(Vector2.Zero, img.material.GetTextureOffset("_MainTex"));
    }

    [Fact]
    public void OscillateAndStretchChangeTheirObjectEveryPhysicsStep()
    {
        using var s = new Scene();
        var bob = new GameObject("Bob").AddComponent<motionOscillate>();
        var breathe = new GameObject("Breathe").AddComponent<Game.vivuruvedur.motionStretch>();
        s.Seconds(1f);
        // Σ sin(t) / 360 over the steps of the first second (t = 0.02 … 1.0).
        float sum = 0;
        for (int i = 1; i <= 50; i++) sum += MathF.Sin(i * 0.02f) / 360f;
        // The sum is about 0.065, so one object rises to 0.065 and the other widens to 1.065,
        // compared to three decimals.
        Assert.Equal(sum, bob.transform.localPosition.Y, 3);
        Assert.Equal(1 + sum, breathe.transform.localScale.X, 3);
        Assert.Equal(1f, breathe.transform.localScale.Z);
    }

    [Fact]
    public void ButtonScaleShrinksWhileHeldAndLockTransformRemovesItself()
    {
        using var s = new Scene();
        var canvas = UI.Canvas();
        var button = UI.Button(canvas.transform, "Press", "Go", new(0.5f, 0.5f), Vector2.Zero, new(300, 150));
        var scale = button.gameObject.AddComponent<OrvikButtonScale>();
        var locker = new GameObject("Pinned").AddComponent<LockTransform>();
        s.Seconds(0.05f);
        // The handlers are called directly and no tick follows, so the scale has to change within
        // the call.
        scale.OnPointerDown(new PointerEventData());
        Near(new Vector3(0.95f, 0.95f, 0.95f), button.transform.localScale);
        scale.OnPointerUp(new PointerEventData());
        Near(Vector3.One, button.transform.localScale);
        Assert.True(s.E.Log.Contains("OnPointerDown called.") && s.E.Log.Contains("OnPointerUp called."));
        Assert.False(locker.IsAlive);
    }

    [Fact]
    public void LookAtCameraMirrorsAndFacesTheCamera()
    {
        using var s = new Scene();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var label = new GameObject("Label");
        label.transform.position = new Vector3(3, 0, 0);
        label.AddComponent<LookAtCamera>();
        s.Seconds(0.05f);
        // The X scale is negated to mirror the label. Its forward must point from (3, 0, 0) to the
        // camera, roughly (-0.29, 0, -0.96).
        Near(new Vector3(-1, 1, 1), label.transform.localScale);
        Near(Vector3.Normalize(cam.transform.position - label.transform.position), label.transform.forward);
    }
}
