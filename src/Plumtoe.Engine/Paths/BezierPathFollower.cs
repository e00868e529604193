using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>
/// Moves its object along the path assigned to it at <see cref="speed"/>, facing the way it travels; past
/// the path's end it goes on straight along the end direction. What ends the object's flight is up to the
/// game: the follower only moves it.
/// </summary>
public sealed class BezierPathFollower : Component
{
    /// <summary>World units per second along the path.</summary>
    public float speed = 12f;

    public BezierPath? path;
    /// <summary>Distance travelled since the path was assigned.</summary>
    public float distance;

    /// <summary>Gives the follower a path to run from its start, and puts the object there.</summary>
    public void Assign(BezierPath newPath)
    {
        path = newPath;
        distance = 0f;
        Place();
    }

    public override void Update()
    {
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
}
