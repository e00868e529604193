using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.Common;

/// <summary>Sways about its forward axis and drifts back and forth, each frame adding to the last pose.</summary>
public sealed class motionFloatObject : Component
{
    public float angleShift;
    public float speed = 1f;
    public float swing = 1f;
    public float vertical;
    public float horizontal;

    public override void Update()
    {
        float t = Time.time;
        float angle = swing * MathF.Cos(speed * (angleShift + t + 0.5f * speed));
        transform.Rotate(Vector3.UnitZ, angle, Space.Self);
        float c = MathF.Cos(t * speed);
        transform.Translate(new Vector3(horizontal * c, vertical * c, 0f), Space.World);
    }
}
