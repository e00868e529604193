using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>
/// A contact between two colliders as one side sees it: the other collider, the contact points (normals
/// point from the other collider toward this side) and the velocity of the other side relative to this one.
/// The physics world reuses these objects from step to step: read them in the callback, do not keep them.
/// </summary>
public sealed class Collision
{
    public Collider collider = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.attachedRigidbody?.transform ?? collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public string tag => collider.gameObject.tag;
    public Vector3 relativeVelocity;
    /// <summary>The push this side got from the contact during the last step (newton-seconds).</summary>
    public Vector3 impulse;
    public ContactPoint[] contacts = [];
    public int contactCount => contacts.Length;
    public ContactPoint GetContact(int i) => contacts[i];
}
