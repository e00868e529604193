using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.Rescue;

/// <summary>
/// Lets a death splash's fallen figure lie for a moment, then shrink away, so that a fight that leaves
/// bodies behind still shows who is standing; the puddle stays.
/// </summary>
public sealed class SplashFade : Component
{
    public Transform? body;
    public float lieSeconds = 0.6f, shrinkSeconds = 0.5f;
    float clock;
    Vector3 rest;

    public override void Start()
    {
        if (body != null) rest = body.localScale;
    }

    public override void Update()
    {
        if (body == null || !body.gameObject.activeSelf) return;
        clock += Time.deltaTime;
        float t = (clock - lieSeconds) / shrinkSeconds;
        if (t <= 0f) return;
        if (t >= 1f) { body.gameObject.SetActive(false); return; }
        body.localScale = rest * (1f - t * t);
    }
}
