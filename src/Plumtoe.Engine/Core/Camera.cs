using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>
/// A perspective camera looking along its object's forward axis. Screen points are pixels with the origin
/// at the bottom-left and y up, the z of a screen point is the distance along the view axis.
/// </summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>Width over height; the screen's own unless set.</summary>
    public float? aspectOverride;
    public Color backgroundColor = new(0.45f, 0.7f, 0.95f);
    public int depth;
    /// <summary>The layers this camera draws (a bit per layer).</summary>
    public int cullingMask = Layers.AllLayers;
    /// <summary>
    /// What is left of the frame before this camera draws. The main camera starts from its sky; a camera with
    /// <see cref="CameraClearFlags.Depth"/> and a greater <see cref="depth"/> draws its layers over the finished
    /// world, in front of everything (the first-person arms and gun).
    /// </summary>
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;

    public float aspect => aspectOverride ?? (float)Screen.width / Screen.height;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? main => Engine.Current?.MainCamera;

    internal bool IsUsable => IsAlive && enabled && gameObject.activeInHierarchy;

    float TanHalf => MathF.Tan(fieldOfView * 0.5f * GameMath.Deg2Rad);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));
        float z = local.Z;
        float d = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float nx = local.X / (d * TanHalf * aspect);
        float ny = local.Y / (d * TanHalf);
        return new Vector3((nx * 0.5f + 0.5f) * Screen.width, (ny * 0.5f + 0.5f) * Screen.height, z);
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        float nx = screen.X / Screen.width * 2f - 1f;
        float ny = screen.Y / Screen.height * 2f - 1f;
        var dirLocal = new Vector3(nx * TanHalf * aspect, ny * TanHalf, 1f);
        return new Ray(transform.position, Vector3.Transform(dirLocal, transform.rotation));
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>The world point at distance z along the view axis under a screen point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        float cos = Vector3.Dot(r.direction, transform.forward);
        return r.origin + r.direction * (screen.Z / MathF.Max(cos, 1e-6f));
    }

    /// <summary>View matrix (world to camera, left-handed, row vectors).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position), out var m);
            return m;
        }
    }
}
