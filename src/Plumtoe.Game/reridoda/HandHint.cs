using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

/// <summary>Slides a hint hand up from its spot and back, over and over, as if drawing a stroke.</summary>
sealed class HandHint : Component
{
    public float distance = 160f;
    public float period = 1.6f;
    Vector2 home;
    RectTransform? rect;

    public override void Start()
    {
        rect = GetComponent<RectTransform>();
        if (rect != null) home = rect.anchoredPosition;
    }

    public override void Update()
    {
        if (rect == null) return;
        float t = GameMath.PingPong(Time.time / period * 2f, 1f);
        rect.anchoredPosition = home + new Vector2(0, distance * GameMath.SmoothStep(0f, 1f, t));
    }

    public override void OnDisable()
    {
        if (rect != null) rect.anchoredPosition = home;
    }
}
