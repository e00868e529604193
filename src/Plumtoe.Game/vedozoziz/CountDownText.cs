using Plumtoe.Engine;

namespace Plumtoe.Game.VedozOziz;

/// <summary>The start count-down: shows the whole seconds left from <see cref="seconds"/>, counted from when it is shown.</summary>
public sealed class CountDownText : Component
{
    public float seconds = 2f;
    public Text? label;
    float shownAt;
    int shown = -1;

    public override void OnEnable()
    {
        shownAt = Time.time;
        shown = -1;
    }

    public override void Update()
    {
        int left = Math.Max(1, (int)MathF.Ceiling(seconds - (Time.time - shownAt)));
        if (left == shown || label == null) return;
        shown = left;
        label.text = RankTexts.Plain(left);
        GameController.Instance?.PlaySound(RaceSounds.Tick);
    }
}
