using Plumtoe.Engine;

namespace Plumtoe.Game.Common;

/// <summary>Hides its object a while after it was shown: flashes, sparks, hints.</summary>
public sealed class ShowBriefly : Component
{
    public float seconds = 0.1f;
    float shownAt;

    public override void OnEnable() => shownAt = Time.time;

    public override void Update()
    {
        if (Time.time - shownAt >= seconds) gameObject.SetActive(false);
    }
}
