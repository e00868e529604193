/*
 * Separates ad requests from the back-end serving them. Rewarded videos are requested, checked for
 * readiness and shown by separate calls, with results reported through argument-less callbacks.
 */
namespace Plumtoe.Game.Services;

/// <summary>An ad back-end behind <see cref="AdsManager"/>.</summary>
public interface IAdsManagerImpl
{
    void Init();
    void RemoveAds();
    void ShowBannerAd();
    void HideBannerAd();
    void RemoveBanner();
    void ShowInterstitial(string ad_unit_name, string location);
    void RequestRewarded();
    bool IsRewardedAdReady();
    void ShowRewardedAd(string location);
    void setVideoRewardedListener(Action call);
    void setVideoRewardLoadedListener(Action call);
    void setVideoRewardFailedToLoadListener(Action call);
}
