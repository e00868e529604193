/*
 * Implements the ad interface without showing anything: interstitial requests are added to a list
 * that a test can read, and the remaining calls do nothing.
 */
using Plumtoe.Game.Services;

namespace Plumtoe.Game.Tests.ReriDoda;

/// <summary>An ad back-end that only notes the interstitials asked of it.</summary>
sealed class AdRecorder : IAdsManagerImpl
{
    /// <summary>
    /// Ad unit names in call order, repeats included; the location is not kept.
    /// </summary>
    public readonly List<string> interstitials = new();

    public void Init() { }
    public void RemoveAds() { }
    public void ShowBannerAd() { }
    public void HideBannerAd() { }
    public void RemoveBanner() { }
    public void ShowInterstitial(string ad_unit_name, string location) => interstitials.Add(ad_unit_name);
    public void RequestRewarded() { }
    /// <summary>
    /// Rewarded ads are never ready, and the listener setters drop their callbacks.
    /// </summary>
    public bool IsRewardedAdReady() => false;
    public void ShowRewardedAd(string location) { }
    public void setVideoRewardedListener(Action call) { }
    public void setVideoRewardLoadedListener(Action call) { }
    public void setVideoRewardFailedToLoadListener(Action call) { }
}
