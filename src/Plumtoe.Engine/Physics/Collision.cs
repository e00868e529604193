using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>A contact between two colliders as one side sees it.</summary>
public sealed class Collision
{
    public Collider collider = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Vector3 relativeVelocity;
    public ContactPoint[] contacts = [];
    public int contactCount => contacts.Length;
    public ContactPoint GetContact(int i) => contacts[i];
}
