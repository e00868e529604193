using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>
/// Moves its object (a bullet) along the path assigned to it at <see cref="speed"/>, then on beyond the
/// path's end straight along its end direction, until it touches something or its time runs out; in
/// both cases the object is destroyed. The object needs a collider and a kinematic body to be told of touches.
/// </summary>
public sealed class BezierPathFollower : Component
{
    /// <summary>World units per second along the path.</summary>
    public float speed = 12f;
    /// <summary>Seconds after which the object is destroyed whatever happened.</summary>
    public float lifetime = 6f;
    /// <summary>Objects with these tags are passed through, not hit (the shooters' own kind).</summary>
    public string[] passTags = [];

    public BezierPath? path;
    /// <summary>Distance travelled since the path was assigned.</summary>
    public float distance;
    public float age;
    public bool hasHit;

    /// <summary>Gives the follower a path to run from its start, and puts the object there.</summary>
    public void Assign(BezierPath newPath)
    {
        path = newPath;
        distance = 0f;
        age = 0f;
        hasHit = false;
        Place();
    }

    public override void Update()
    {
        if (hasHit) return;
        age += Time.deltaTime;
        if (age >= lifetime)
        {
            End();
            return;
        }
        distance += speed * Time.deltaTime;
        Place();
    }

    void Place()
    {
        if (path is not { IsAlive: true })
        {
            // The path went away (its scene object was destroyed): keep going straight.
            transform.position += transform.forward * (speed * Time.deltaTime);
            return;
        }
        float len = path.length;
        Vector3 p, dir;
        if (distance <= len)
        {
            p = path.PointAt(distance);
            dir = path.DirectionAt(distance);
        }
        else
        {
            dir = path.DirectionAt(len);
            p = path.PointAt(len) + dir * (distance - len);
        }
        transform.SetPositionAndRotation(p, GameMath.LookRotation(dir, Vector3.UnitY));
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
