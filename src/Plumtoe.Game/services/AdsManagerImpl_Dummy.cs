/*
 * Lets the ad facade run with ads switched off: each call returns at once, without touching the ad
 * SDK or keeping any state.
 */
namespace Plumtoe.Game.Services;

/// <summary>The back-end that shows nothing, for any remote choice but "mopub_basic".</summary>
public sealed class AdsManagerImpl_Dummy : IAdsManagerImpl
{
    public string TAG = "AdsManagerImpl_Dummy";

    public void Init() { }
    public void RemoveAds() { }
    public void ShowBannerAd() { }
    public void HideBannerAd() { }
    public void RemoveBanner() { }
    public void ShowInterstitial(string ad_unit_name, string location) { }
    public void RequestRewarded() { }
    /// <summary>
    /// Constantly false, so callers that ask first have no video to offer.
    /// </summary>
    public bool IsRewardedAdReady() => false;
    public void ShowRewardedAd(string location) { }
    public void setVideoRewardedListener(Action call) { }
    public void setVideoRewardLoadedListener(Action call) { }
    public void setVideoRewardFailedToLoadListener(Action call) { }
}
