using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.VedozOziz;

/// <summary>
/// The start count-down: shows the whole seconds left from <see cref="seconds"/>, counted from when it is shown.
/// Each number pops in large and settles, with a tick, so the player feels the beat of the start.
/// </summary>
public sealed class CountDownText : Component
{
    public float seconds = 2f;
    public Text? label;
    /// <summary>How long a new number takes to settle from its pop.</summary>
    public float popSeconds = 0.3f;
    public float popScale = 1.6f;
    float shownAt;
    float numberAt;
    int shown = -1;

    public override void OnEnable()
    {
        shownAt = Time.time;
        shown = -1;
    }

    public override void Update()
    {
        if (label == null) return;
        int left = Math.Max(1, (int)MathF.Ceiling(seconds - (Time.time - shownAt)));
        if (left != shown)
        {
            shown = left;
            numberAt = Time.time;
            label.text = RankTexts.Plain(left);
            GameController.Instance?.PlaySound(RaceSounds.Tick);
        }
        float k = 1f - GameMath.Clamp01((Time.time - numberAt) / popSeconds);
        float scale = 1f + (popScale - 1f) * k * k;
        transform.localScale = new Vector3(scale, scale, 1f);
    }
}
