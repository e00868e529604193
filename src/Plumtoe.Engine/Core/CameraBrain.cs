namespace Plumtoe.Engine;

/// <summary>
/// Sits on a real camera. While enabled it hands the camera the pose and lens of the live virtual camera of
/// highest priority, once a frame after every late update, so that whatever moved this frame is followed.
/// </summary>
public sealed class CameraBrain : Component
{
    Camera? cam;

    public override void OnEnable()
    {
        cam ??= GetComponent<Camera>();
        owner!.Engine?.GetSystem<CameraRigSystem>().Add(this);
    }

    public override void OnDisable() => owner?.Engine?.FindSystem<CameraRigSystem>()?.Remove(this);

    internal void Drive(VirtualCamera vcam)
    {
        var t = transform;
        t.SetPositionAndRotation(vcam.transform.position, vcam.transform.rotation);
        if (cam != null) cam.fieldOfView = vcam.lens.fieldOfView;
    }
}
