using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

/// <summary>
/// The hint hand: its fingertip traces a stroke from the hero to the nearest enemy of the waiting group, over and
/// over, as the player is to draw it. With no hero or enemy to point at, it slides up from its spot instead.
/// </summary>
sealed class HandHint : Component
{
    public float distance = 160f;
    public float period = 1.6f;
    /// <summary>Where the fingertip is in the hand, from the hand's centre, in interface units.</summary>
    public Vector2 fingertip = new(0, 110);
    Vector2 home;
    RectTransform? rect;
    Canvas? canvas;

    public override void Start()
    {
        rect = GetComponent<RectTransform>();
        canvas = GetComponentInParent<Canvas>();
        if (rect != null) home = rect.anchoredPosition;
    }

    public override void Update()
    {
        if (rect == null) return;
        float t = GameMath.PingPong(Time.time / period * 2f, 1f);
        if (Stroke(out var from, out var to))
        {
            // Out along the stroke, then a quick lift back to the hero.
            float k = GameMath.Repeat(Time.time / period, 1f);
            float along = k < 0.75f ? GameMath.SmoothStep(0f, 1f, k / 0.75f) : 1f - (k - 0.75f) / 0.25f;
            rect.anchoredPosition = Vector2.Lerp(from, to, along) - fingertip;
            return;
        }
        rect.anchoredPosition = home + new Vector2(0, distance * GameMath.SmoothStep(0f, 1f, t));
    }

    /// <summary>The hero's and the nearest live enemy's places on the interface, when both are on view.</summary>
    bool Stroke(out Vector2 from, out Vector2 to)
    {
        from = to = default;
        var c = OrvikGameController.Instance;
        var cam = Camera.main;
        var hero = c?.player;
        if (c == null || cam == null || hero == null || canvas == null) return false;
        OrvikEnemy? nearest = null;
        float best = float.MaxValue;
        var at = hero.transform.position;
        foreach (var e in c.enemies)
        {
            if (e.isdead || !e.gameObject.activeInHierarchy) continue;
            float d = Vector3.DistanceSquared(e.transform.position, at);
            if (d < best) { best = d; nearest = e; }
        }
        if (nearest == null) return false;
        from = OnInterface(cam, at);
        to = OnInterface(cam, nearest.transform.position);
        return true;
    }

    // A world point as a position from the middle of the screen, in the canvas's units (as the hand is anchored).
    Vector2 OnInterface(Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        float s = canvas!.scaleFactor > 0f ? canvas.scaleFactor : 1f;
        return new Vector2((p.X - Screen.width / 2f) / s, (p.Y - Screen.height / 2f) / s);
    }

    public override void OnDisable()
    {
        if (rect != null) rect.anchoredPosition = home;
    }
}
