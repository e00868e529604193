using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

/// <summary>Hides its object a moment after it was shown: flashes and sparks.</summary>
sealed class ShowBriefly : Component
{
    public float seconds = 0.1f;
    float shownAt;

    public override void OnEnable() => shownAt = Time.time;

    public override void Update()
    {
        if (Time.time - shownAt >= seconds) gameObject.SetActive(false);
    }
}
