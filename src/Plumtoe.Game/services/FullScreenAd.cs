namespace Plumtoe.Game.Services;

/// <summary>An interstitial or rewarded video on screen: it takes the input until it is closed.</summary>
public sealed class FullScreenAd(AdFormat format, string adUnitId, float shownAt)
{
    public AdFormat format { get; } = format;
    public string adUnitId { get; } = adUnitId;
    /// <summary>Unscaled engine time when it appeared.</summary>
    public float shownAt { get; } = shownAt;
    /// <summary>Whether the close button is offered yet.</summary>
    public bool canClose { get; internal set; }
    /// <summary>Seconds until the reward of a rewarded video is granted (0 once granted, and for interstitials).</summary>
    public float rewardCountdown { get; internal set; }
    public bool rewarded { get; internal set; }
}
