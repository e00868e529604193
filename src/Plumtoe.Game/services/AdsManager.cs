using Plumtoe.Engine;

namespace Plumtoe.Game.Services;

/// <summary>
/// The one place through which the game shows ads: picks the back-end from the remote configuration at
/// start-up, guards interstitials and banners with click protection, and forwards the rest. Lives in the
/// start-up scene and survives every scene load.
/// </summary>
public sealed class AdsManager : Component
{
    public const string INTERSTITIAL_ADUNIT_NAME_LEVEL = "level";
    public const string INTERSTITIAL_ADUNIT_NAME_PHASE = "phase";
    public const string INTERSTITIAL_ADUNIT_NAME_STARTUP = "startup";

    public IAdsManagerImpl? adManagerImpl;
    /// <summary>Ad clicks since launch; never stored.</summary>
    public int clickCount;

    static AdsManager? instance
    {
        get => ServiceHub.Current.adsManager;
        set => ServiceHub.Current.adsManager = value;
    }

    /// <summary>
    /// The cached facade, or the first live one of the loaded scenes. A scene run without the start-up
    /// services gets a facade without a back-end, which shows nothing, so that game code never trips on it.
    /// </summary>
    public static AdsManager Instance
    {
        get
        {
            if (instance == null || !instance.IsAlive) instance = FindObjectOfType<AdsManager>();
            if (instance == null)
            {
                Log.Info("AdsManager: none in the loaded scenes; ads stay off until Init()");
                instance = new GameObject(nameof(AdsManager)).AddComponent<AdsManager>();
            }
            return instance;
        }
    }

    /// <summary>The remote value of <paramref name="key"/>, or <paramref name="default_value"/> when it gives no text at all.</summary>
    public static string getAdUnitId(string key, string default_value)
    {
        string v = FirebaseStat.GetValueStr(key);
        return string.IsNullOrEmpty(v) ? default_value : v;
    }

    public override void Awake()
    {
        name = nameof(AdsManager);
        // The ads' own canvas rides along with the facade, so banners and full-screen ads outlive scene loads.
        AdMediationView.Create(transform);
        DontDestroyOnLoad(gameObject);
    }

    public void Init()
    {
        string impl = FirebaseStat.GetValueStr(FirebaseStat.RCKEY_NS_AD_ADMANAGER_IMPL);
        Log.Info("AdsManager.Init() FirebaseStat.RCKEY_NS_AD_ADMANAGER_IMPL=" + impl);
        adManagerImpl = impl == "mopub_basic" ? new AdsManagerImpl_MoPub_Basic() : new AdsManagerImpl_Dummy();
        adManagerImpl.Init();
    }

    static int ClickLimit => FirebaseStat.GetValueInt(FirebaseStat.RCKEY_NS_AD_CLICK_PROTECT_COUNT);

    public void addClickCount()
    {
        clickCount++;
        if (clickCount >= ClickLimit) HideBannerAd();
    }

    public void ShowInterstitial(string ad_unit_name) => ShowInterstitial(ad_unit_name, "");

    public void ShowInterstitial(string ad_unit_name, string location)
    {
        if (clickCount < ClickLimit) adManagerImpl?.ShowInterstitial(ad_unit_name, location);
        else Log.Info("ShowInterstitial clickCount=" + clickCount);
    }

    public void RemoveAds() => adManagerImpl?.RemoveAds();
    public void ShowBannerAd() => adManagerImpl?.ShowBannerAd();
    public void HideBannerAd() => adManagerImpl?.HideBannerAd();
    public void RemoveBanner() => adManagerImpl?.RemoveBanner();
    public void RequestRewarded() => adManagerImpl?.RequestRewarded();
    public bool IsRewardedAdReady() => adManagerImpl?.IsRewardedAdReady() ?? false;
    public void ShowRewardedAd(string location) => adManagerImpl?.ShowRewardedAd(location);
    public void setVideoRewardedListener(Action call) => adManagerImpl?.setVideoRewardedListener(call);
    public void setVideoRewardLoadedListener(Action call) => adManagerImpl?.setVideoRewardLoadedListener(call);
    public void setVideoRewardFailedToLoadListener(Action call) => adManagerImpl?.setVideoRewardFailedToLoadListener(call);
}
