namespace Plumtoe.Engine;

/// <summary>The lens a virtual camera hands to the real one.</summary>
public struct CameraLens
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView;

    public CameraLens(float fieldOfView) => this.fieldOfView = fieldOfView;
}
