using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.vivuruvedur;

/// <summary>
/// The finish gate's chequered banner: it slides up and down the poles to stay level with the runner, so that
/// whatever height the run reaches the finish line, the line is in sight when it comes.
/// </summary>
public sealed class FinishBanner : Component
{
    /// <summary>The banner's height above the runner's centre (below it when negative).</summary>
    public float lift = -3f;
    /// <summary>The banner never goes below this local height (the road level).</summary>
    public float lowest;

    public override void LateUpdate()
    {
        var runner = OrvikGameManager.Instance?.player;
        if (runner == null) return;
        var parent = transform.parent;
        float baseY = parent != null ? parent.position.Y : 0f;
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.X, MathF.Max(lowest, runner.transform.position.Y + lift - baseY), p.Z);
    }
}
