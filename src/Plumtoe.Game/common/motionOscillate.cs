using Plumtoe.Engine;

namespace Plumtoe.Game.Common;

/// <summary>Bobs up and down, one small change of its local height every physics step.</summary>
public sealed class motionOscillate : Component
{
    public float speed = 1f;
    public float magnitude = 1f;

    public override void FixedUpdate()
    {
        var p = transform.localPosition;
        p.Y += magnitude * MathF.Sin(Time.time * speed) / 360f;
        transform.localPosition = p;
    }
}
