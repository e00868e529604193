using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

/// <summary>
/// An enemy's shot (tag "Weapon1"), flown along its path by the Bézier follower on the same object. It ends
/// (and is destroyed) on the first thing it touches, except the tags it passes through
/// (the shooters' own kind, other shots), when it sinks into the ground, or when its time runs out.
/// </summary>
public sealed class OrvikBullet : Component
{
    /// <summary>Seconds after which the shot ends whatever happened.</summary>
    public float lifetime = 6f;
    /// <summary>Objects with these tags are flown through, not hit.</summary>
    public string[] passTags = [];
    /// <summary>A shot whose centre drops below this height has struck the ground.</summary>
    public float groundHeight = -50f;

    public float age;
    public bool hasHit;

    BezierPathFollower? follower;

    public override void Awake() => follower = GetComponent<BezierPathFollower>();

    /// <summary>Starts a flight along <paramref name="path"/> from its beginning.</summary>
    public void Fire(BezierPath path)
    {
        age = 0f;
        hasHit = false;
        follower ??= GetComponent<BezierPathFollower>();
        follower?.Assign(path);
    }

    public override void Update()
    {
        if (hasHit) return;
        age += Time.deltaTime;
        if (age >= lifetime || transform.position.Y < groundHeight) End();
    }

    /// <summary>Untagged trigger volumes (fuses, zones that start movers) are flown through; tagged ones are hit.</summary>
    public override void OnTriggerEnter(Collider other)
    {
        if (other.isTrigger && other.CompareTag("Untagged")) return;
        Touch(other.gameObject);
    }

    public override void OnCollisionEnter(Collision collision) => Touch(collision.gameObject);

    void Touch(GameObject other)
    {
        if (hasHit || other.transform.IsChildOf(transform)) return;
        foreach (var t in passTags) if (other.CompareTag(t)) return;
        End();
    }

    void End()
    {
        hasHit = true;
        gameObject.Destroy();
    }
}
