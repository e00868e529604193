using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.Common;

/// <summary>Turns about a local axis at a steady speed, from a set or random start angle.</summary>
public class motionImageRotate : Component
{
    public bool randomStartAngle;
    public float rangeStart;
    public float rangeEnd;
    public float startAngle;
    public float speed;
    public Vector3 direction;

    public override void Start()
    {
        if (randomStartAngle) startAngle = GameRandom.Range(rangeStart, rangeEnd);
        transform.Rotate(direction, startAngle, Space.Self);
    }

    public override void Update() => transform.Rotate(direction, speed * Time.deltaTime, Space.Self);
}
