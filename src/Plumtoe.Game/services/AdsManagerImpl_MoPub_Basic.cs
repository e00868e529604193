/*
 * Connects the ad facade to the mediation SDK through events. Init reads the ad-unit ids,
 * subscribes the handlers and starts the SDK; the initialized event then makes the first request
 * for each format. After that the cycle keeps itself going: a dismissed interstitial or closed
 * rewarded video requests its successor, and ShowInterstitial requests one when none is ready. The
 * SDK object and the session and last-show times live in the current ServiceHub, while unit ids
 * and reward listeners belong to this object.
 */
using Plumtoe.Engine;

namespace Plumtoe.Game.Services;

/// <summary>
/// The ad back-end over the mediation SDK: starts it with the three ad units, requests a banner, an
/// interstitial and a rewarded video once it is ready, applies the interstitial time rules, reloads after
/// each use and reports impressions, clicks and rewards to analytics and clicks to the click protection.
/// </summary>
public sealed class AdsManagerImpl_MoPub_Basic : IAdsManagerImpl
{
    public const string TAG = "AdsManagerImpl_MoPub_Basic";
    public const string SHOWN_INTERSTITIAL_KEY = "shown_interstitial";
    /// <summary>Height of every banner, in screen pixels; the fixed-size banner is this wide.</summary>
    public const float BannerHeight = 50f, FixedBannerWidth = 320f;

    /// <summary>
    /// Each array holds exactly one unit, before and after Init, so the [0] look-ups below stay in
    /// range.
    /// </summary>
    string[] _bannerAdUnits = [""];
    string[] _interstitialAdUnits = [""];
    string[] _rewardedVideoAdUnits = [""];

    // Class-wide times, kept per running game.
    public static long session_start_time
    {
        get => ServiceHub.Current.sessionStartTime;
        set => ServiceHub.Current.sessionStartTime = value;
    }

    public static long last_inter_show_time
    {
        get => ServiceHub.Current.lastInterShowTime;
        set => ServiceHub.Current.lastInterShowTime = value;
    }

    // Rewarded-video notifications for the game; none until the first rewarded request.
    List<Action>? videoRewarded, videoRewardLoaded, videoRewardFailToLoad;

    public string? currentInterstitialAdunitName, currentInterstitialLocation;
    /// <summary>
    /// Set by ShowRewardedAd and read when the reward event arrives, to report where the video was
    /// started.
    /// </summary>
    public string currentRewardedLocation = "";

    static AdMediationSdk Sdk => ServiceHub.Current.Ads;
    string BannerUnit => _bannerAdUnits[0];
    string InterstitialUnit => _interstitialAdUnits[0];
    string RewardedUnit => _rewardedVideoAdUnits[0];

    /// <summary>Whole seconds since 1970 (UTC), from the engine's clock.</summary>
    public long GetCurrentTimestamp() => Time.UnixSeconds;

    /// <summary>
    /// Meant to run once per SDK object: the handlers are added and not removed here, so a second
    /// run would count each click twice. The ids are read only here, so remote values that arrive
    /// later do not change them.
    /// </summary>
    public void Init()
    {
        // Starts the waiting time that ShowInterstitial applies before the first interstitial.
        session_start_time = GetCurrentTimestamp();
        _bannerAdUnits = [AdsManager.getAdUnitId(FirebaseStat.RCKEY_NS_AD_BANNER_ID, AdsManagerParam.banner)];
        _interstitialAdUnits = [AdsManager.getAdUnitId(FirebaseStat.RCKEY_NS_AD_INTERSTITIAL_ID, AdsManagerParam.interstitial)];
        _rewardedVideoAdUnits = [AdsManager.getAdUnitId(FirebaseStat.RCKEY_NS_AD_REWARDED_ID, AdsManagerParam.rewarded)];

        var build = ServiceHub.Current.Build;
        var networks = new List<MediatedNetwork>();
        // The fourth network, index 3, is the one that gets the app key, so the order of
        // mediatedNetworks in the build settings matters. A list of three or fewer passes the key
        // to none.
        for (int i = 0; i < build.mediatedNetworks.Length; i++)
            networks.Add(i == 3
                ? new MediatedNetwork(build.mediatedNetworks[i], new Dictionary<string, string> { ["appKey"] = build.mediatedAppKey })
                : new MediatedNetwork(build.mediatedNetworks[i]));
        var sdk = Sdk;
        // Subscribed before InitializeSdk, so the event that triggers the first ad requests cannot
        // be missed.
        sdk.OnSdkInitializedEvent += OnSdkInitializedEvent;
        sdk.InitializeSdk(new SdkConfiguration(BannerUnit, AllowLegitimateInterest: false, LogLevel: "Debug", networks));
        sdk.EnableLocationSupport(true);

        sdk.LoadBannerPluginsForAdUnits(_bannerAdUnits);
        sdk.OnAdLoadedEvent += (_, _) => LogAdEvent(FirebaseStat.EVENT_NS_AD_IMPRESSION, "format", "banner");
        sdk.OnAdClickedEvent += _ => Clicked("banner");

        sdk.LoadInterstitialPluginsForAdUnits(_interstitialAdUnits);
        sdk.OnInterstitialLoadedEvent += unit => Log.Info("OnInterstitialLoadedEvent " + unit);
        // Only logged, with no retry here: the next ShowInterstitial that passes its time rules
        // finds nothing ready and requests again.
        sdk.OnInterstitialFailedEvent += (unit, _) => Log.Info("OnInterstitialFailedEvent " + unit);
        // Loads the next interstitial as soon as one is dismissed, so that it can be ready when
        // the time rules next allow a show.
        sdk.OnInterstitialDismissedEvent += unit => RequestInterstitial(unit);
        sdk.OnInterstitialClickedEvent += _ => Clicked("interstitial");
        sdk.OnInterstitialShownEvent += _ => LogAdEvent(FirebaseStat.EVENT_NS_AD_IMPRESSION, "format", "interstitial");

        sdk.LoadRewardedVideoPluginsForAdUnits(_rewardedVideoAdUnits);
        sdk.OnRewardedVideoLoadedEvent += unit => { Log.Info("OnRewardedVideoLoadedEvent " + unit); Call(videoRewardLoaded); };
        // The game's listener hears of the failure; no new request is made here.
        sdk.OnRewardedVideoFailedEvent += (unit, _) => { Log.Info("OnRewardedVideoFailedEvent " + unit); Call(videoRewardFailToLoad); };
        sdk.OnRewardedVideoExpiredEvent += unit => Log.Info("OnRewardedVideoExpiredEvent " + unit);
        sdk.OnRewardedVideoShownEvent += unit =>
        {
            Log.Info("OnRewardedVideoShownEvent " + unit);
            LogAdEvent(FirebaseStat.EVENT_NS_AD_IMPRESSION, "format", "rewarded");
            FirebaseStat.Instance?.LogSimpleEvent(FirebaseStat.EVENT_NS_AD_SHOW_REWARDED);
        };
        sdk.OnRewardedVideoClickedEvent += unit => { Log.Info("OnRewardedVideoClickedEvent " + unit); Clicked("rewarded"); };
        sdk.OnRewardedVideoFailedToPlayEvent += (unit, _) => Log.Info("OnRewardedVideoFailedToPlayEvent " + unit);
        sdk.OnRewardedVideoReceivedRewardEvent += (unit, _, _) =>
        {
            Log.Info("OnRewardedVideoReceivedRewardEvent " + unit);
            LogAdEvent(FirebaseStat.EVENT_NS_AD_EARN_REWARDED, "location", currentRewardedLocation);
            // Runs the game's reward listener on the reward event, not on close, so the reward
            // does not depend on how the video is closed.
            Call(videoRewarded);
        };
        sdk.OnRewardedVideoClosedEvent += unit => { Log.Info("OnRewardedVideoClosedEvent " + unit); RequestRewarded(); };
        sdk.OnRewardedVideoLeavingApplicationEvent += unit => Log.Info("OnRewardedVideoLeavingApplicationEvent " + unit);
    }

    void OnSdkInitializedEvent(string adUnitId)
    {
        Log.Info("OnSdkInitializedEvent " + adUnitId);
        RequestBanner();
        RequestInterstitial(InterstitialUnit);
        RequestRewarded();
    }

    void RequestBanner()
    {
        if (!FirebaseStat.GetValueBoolean(FirebaseStat.RCKEY_NS_AD_BANNER_ENABLED)) return;
        // Case does not matter. "banner" gives the fixed 320 pixels; any other value, an empty one
        // included, gives the full screen width.
        float width = FirebaseStat.GetValueStr(FirebaseStat.RCKEY_NS_AD_BANNER_SIZE).ToLowerInvariant() == "banner" ? FixedBannerWidth : Screen.width;
        // Only "top", in any case, puts the banner at the top; everything else means the bottom.
        var position = FirebaseStat.GetValueStr(FirebaseStat.RCKEY_NS_AD_BANNER_POSITION).ToLowerInvariant() == "top"
            ? BannerPosition.TopCenter : BannerPosition.BottomCenter;
        Sdk.RequestBanner(BannerUnit, position, width, BannerHeight, "");
    }

    public void RemoveAds() => Sdk.DestroyBanner(BannerUnit);
    public void ShowBannerAd() => Sdk.ShowBanner(BannerUnit, true);
    public void HideBannerAd() => Sdk.ShowBanner(BannerUnit, false);
    public void RemoveBanner() => Sdk.DestroyBanner(BannerUnit);

    public void RequestInterstitial(string unit)
    {
        Log.Info(TAG + ".RequestInterstitial interstitialAdUnitId=" + unit);
        // Skips the request while an interstitial is already loaded for the unit.
        if (!Sdk.IsInterstitialReady(unit)) Sdk.RequestInterstitialAd(unit);
    }

    /// <summary>
    /// Shows an interstitial only if the name, the first-show wait, the interval since the last
    /// show and readiness all allow it; otherwise it returns without telling the caller. The name
    /// serves as a filter only, since all accepted names share one ad unit.
    /// </summary>
    public void ShowInterstitial(string ad_unit_name, string location)
    {
        Log.Info(TAG + ".ShowInterstitial ad_unit_name=" + ad_unit_name);
        if (ad_unit_name == null) return;
        string lower = ad_unit_name.ToLowerInvariant();
        // "Level" and "PHASE" pass whatever their case; any other name, "startup" included, ends
        // here.
        if (lower != AdsManager.INTERSTITIAL_ADUNIT_NAME_LEVEL && lower != AdsManager.INTERSTITIAL_ADUNIT_NAME_PHASE) return;
        long now = GetCurrentTimestamp();
        Log.Info("curtime=" + now + " ,session_start_time=" + session_start_time);
        // The wait from session start applies only until an interstitial has been recorded as
        // shown. With a start at 1000 and a wait of 60, calls up to 1059 return and 1060 goes on.
        if (!Settings.HasKey(SHOWN_INTERSTITIAL_KEY)
            && now < session_start_time + FirebaseStat.GetValueInt(FirebaseStat.RCKEY_NS_AD_INTERSTITIAL_FIRST_SHOW_SEC)) return;
        Log.Info("curtime=" + now + " ,last_inter_show_time=" + last_inter_show_time);
        // Checked even when the first-show wait is skipped. After a show at 2000 with an interval
        // of 30, the next is possible from 2030.
        if (now < last_inter_show_time + FirebaseStat.GetValueInt(FirebaseStat.RCKEY_NS_AD_INTERSTITIAL_NEXT_SHOW_SEC)) return;
        if (!Sdk.IsInterstitialReady(InterstitialUnit))
        {
            // Nothing is shown for this call; the ad requested here can serve a later one.
            RequestInterstitial(InterstitialUnit);
            return;
        }
        Sdk.ShowInterstitialAd(InterstitialUnit);
        // Written without a flush: the engine saves the store when it next saves.
        Settings.SetInt(SHOWN_INTERSTITIAL_KEY, 1);
        // Counted from the moment of showing, so the time the player spends on the ad is part of
        // the interval.
        last_inter_show_time = GetCurrentTimestamp();
    }

    public void RequestRewarded()
    {
        Log.Info(TAG + ".RequestRewarded rewardedAdUnitId=" + RewardedUnit);
        // Created only when missing, so the reload after each closed video keeps the listeners
        // already set.
        videoRewarded ??= new List<Action>();
        videoRewardLoaded ??= new List<Action>();
        videoRewardFailToLoad ??= new List<Action>();
        Sdk.RequestRewardedVideo(RewardedUnit, mediationSettings: null, keywords: null, latitude: 99999, longitude: 99999, customerId: null);
    }

    public bool IsRewardedAdReady() => Sdk.HasRewardedVideo(RewardedUnit);

    public void ShowRewardedAd(string location)
    {
        Log.Info(TAG + ".ShowRewardedAd");
        if (!Sdk.HasRewardedVideo(RewardedUnit)) return;
        // Stored before the video starts, because the reward event reports it.
        currentRewardedLocation = location;
        Sdk.ShowRewardedVideo(RewardedUnit);
    }

    /// <summary>
    /// RequestRewarded must have run once before any of these three setters; until then there is no
    /// list and Replace drops the listener.
    /// </summary>
    public void setVideoRewardedListener(Action call) => Replace(videoRewarded, call);
    public void setVideoRewardLoadedListener(Action call) => Replace(videoRewardLoaded, call);
    public void setVideoRewardFailedToLoadListener(Action call) => Replace(videoRewardFailToLoad, call);

    /// <summary>
    /// Leaves exactly one listener, the latest, although the lists could hold more.
    /// </summary>
    static void Replace(List<Action>? listeners, Action call)
    {
        if (listeners == null) return;
        listeners.Clear();
        listeners.Add(call);
    }

    static void Call(List<Action>? listeners)
    {
        if (listeners == null) return;
        // Iterates over a copy, since a listener may set a new one while it runs; changing the
        // list itself during the loop would throw.
        foreach (var l in listeners.ToArray()) l();
    }

    static void LogAdEvent(string eventName, string key, string value) => FirebaseStat.Instance?.LogNormalEvent(eventName, key, value);

    /// <summary>
    /// Clicks of all three formats feed the same counter, so clicks on rewarded videos also bring
    /// nearer the limit at which the facade hides the banner and stops interstitials.
    /// </summary>
    static void Clicked(string format)
    {
        LogAdEvent(FirebaseStat.EVENT_NS_AD_CLICK, "format", format);
        AdsManager.Instance.addClickCount();
    }
}
