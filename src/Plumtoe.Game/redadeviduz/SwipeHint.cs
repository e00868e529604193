using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.vivuruvedur;

/// <summary>The start panel's arrow: slides up over and over, as the swipe that starts the run.</summary>
public sealed class SwipeHint : Component
{
    RectTransform? rect;
    Vector2 home;
    float t;

    public override void Start()
    {
        rect = GetComponent<RectTransform>();
        if (rect != null) home = rect.anchoredPosition;
    }

    public override void Update()
    {
        if (rect == null) return;
        t = (t + Time.deltaTime) % 1.2f;
        rect.anchoredPosition = home + new Vector2(0f, 180f * MathF.Min(1f, t / 0.9f));
    }
}
