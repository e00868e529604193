using Plumtoe.Engine;

namespace Plumtoe.Game.Common;

/// <summary>Breathes: its local x and y scale swell and shrink a little every physics step.</summary>
public class motionStretch : Component
{
    public float speed = 1f;
    public float magnitude = 1f;

    public override void FixedUpdate()
    {
        float change = magnitude * MathF.Sin(Time.time * speed) / 360f;
        var s = transform.localScale;
        s.X += change;
        s.Y += change;
        transform.localScale = s;
    }
}
