namespace Plumtoe.Game.Services;

/// <summary>The banner of one ad unit as the mediation stand-in holds it: where, how big, loaded, shown.</summary>
public sealed class BannerAd(string adUnitId, BannerPosition position, float width, float height)
{
    public string adUnitId { get; } = adUnitId;
    public BannerPosition position { get; } = position;
    /// <summary>Size in screen pixels.</summary>
    public float width { get; } = width;
    public float height { get; } = height;
    public bool loaded { get; internal set; }
    public bool shown { get; internal set; } = true;
    public bool Visible => loaded && shown;
}
