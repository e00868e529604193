using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

/// <summary>
/// The short freeze of a blow landing: for a few frames after each kill the game runs at a crawl, then on at
/// full speed. It leaves alone a game that something else has paused.
/// </summary>
sealed class HitStop : Component
{
    public int frames = 4;
    public float crawl = 0.15f;
    int left;

    static HitStop? Current => OrvikGameController.Instance?.GetComponent<HitStop>();

    /// <summary>Starts the freeze, or starts it over.</summary>
    public static void Hit()
    {
        var h = Current;
        if (h == null || Time.timeScale == 0f) return;
        h.left = h.frames;
        Time.timeScale = h.crawl;
    }

    public override void Update()
    {
        // While something else holds the game paused the freeze waits, so that it is not left at a crawl after.
        if (left <= 0 || Time.timeScale == 0f) return;
        if (--left == 0 && Time.timeScale == crawl) Time.timeScale = 1f;
    }

    public override void OnDestroy()
    {
        if (left > 0 && Time.timeScale == crawl) Time.timeScale = 1f;
    }
}
