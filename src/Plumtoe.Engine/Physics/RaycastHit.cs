using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>What a ray, sphere or capsule cast hit.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;

    public RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        this.point = point; this.normal = normal; this.distance = distance; this.collider = collider;
    }

    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;
    /// <summary>The transform of the body that was hit, or of the collider when it has none.</summary>
    public readonly Transform transform => collider.attachedRigidbody?.transform ?? collider.transform;
    public readonly GameObject gameObject => collider.gameObject;

    public override readonly string ToString() => $"RaycastHit({collider}, point {point}, normal {normal}, distance {distance})";
}
