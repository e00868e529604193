namespace Plumtoe.Game.Services;

/// <summary>The built-in ad-unit ids, the defaults of the remote keys that override them; settings of the build.</summary>
public static class AdsManagerParam
{
    public static string banner => ServiceHub.Current.Build.bannerAdUnit;
    public static string interstitial => ServiceHub.Current.Build.interstitialAdUnit;
    public static string rewarded => ServiceHub.Current.Build.rewardedAdUnit;
}
