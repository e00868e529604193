/*
 * Simulates an ad network inside the game, so that ad flows run with set latencies and fill rates.
 * A request is traced, draws its fill at once and schedules its outcome on the engine's async
 * timers; a load that fills leaves the unit ready until it is shown or, for a rewarded video,
 * expires. Both full-screen formats share one slot, Showing, which a show call takes and
 * PressClose frees. While it is taken, Update must run each frame to offer the close button and
 * count down to the reward. Outcomes reach the game through Raise, which traces them before
 * calling the handlers.
 */
using Plumtoe.Engine;

namespace Plumtoe.Game.Services;

/// <summary>
/// Local stand-in for the ad-mediation SDK. Starting reports initialised after a latency; banners,
/// interstitials and rewarded videos load after their latencies and fill at their rates (build settings).
/// Full-screen ads stay on screen until closed: the close button comes after a delay, a rewarded video counts
/// down and then grants its reward. Every call and event goes to the trace as {"kind":"ad",…}; events are
/// raised on the main thread.
/// </summary>
public sealed class AdMediationSdk
{
    readonly Engine.Engine engine;
    readonly ServiceHub hub;
    // Fill draws have their own source so that ads never shift the game's random sequence.
    readonly Rng fillRandom = new(0xAD5EEDUL);
    /// <summary>
    /// A unit moves from loading to ready when its load fills, and leaves ready when shown. Unit
    /// names are compared ordinally, so their case matters.
    /// </summary>
    readonly HashSet<string> interstitialReady = new(StringComparer.Ordinal);
    readonly HashSet<string> interstitialLoading = new(StringComparer.Ordinal);
    /// <summary>
    /// Maps a ready unit to the generation number of its load, which lets an expiry timer recognise
    /// the video it was started for.
    /// </summary>
    readonly Dictionary<string, int> rewardedReady = new(StringComparer.Ordinal);
    readonly HashSet<string> rewardedLoading = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds a unit's latest requested banner from the request on, loaded or not, until it is
    /// replaced or destroyed.
    /// </summary>
    readonly Dictionary<string, BannerAd> banners = new(StringComparer.Ordinal);
    /// <summary>
    /// Counts rewarded loads that filled, over all units together, so no two loads share a number.
    /// </summary>
    int rewardedGeneration;

    internal AdMediationSdk(Engine.Engine engine, ServiceHub hub)
    {
        this.engine = engine;
        this.hub = hub;
    }

    public bool IsSdkInitialized { get; private set; }
    public SdkConfiguration? Configuration { get; private set; }
    public bool LocationSupport { get; private set; }
    /// <summary>The interstitial or rewarded video on screen, if any.</summary>
    public FullScreenAd? Showing { get; private set; }
    public IReadOnlyDictionary<string, BannerAd> Banners => banners;

    /// <summary>The banner on screen, if any (the SDK shows one banner at a time).</summary>
    public BannerAd? VisibleBanner
    {
        // The first visible banner in the dictionary wins; null when none is visible.
        get
        {
            foreach (var b in banners.Values) if (b.Visible) return b;
            return null;
        }
    }

    // ----- events (MoPub-style names and arguments) -----
    public event Action<string>? OnSdkInitializedEvent;
    /// <summary>
    /// The number passed along is the height given in the request.
    /// </summary>
    public event Action<string, float>? OnAdLoadedEvent;
    public event Action<string, string>? OnAdFailedEvent;
    public event Action<string>? OnAdClickedEvent;
    public event Action<string>? OnInterstitialLoadedEvent;
    public event Action<string, string>? OnInterstitialFailedEvent;
    public event Action<string>? OnInterstitialDismissedEvent;
    public event Action<string>? OnInterstitialClickedEvent;
    public event Action<string>? OnInterstitialShownEvent;
    public event Action<string>? OnRewardedVideoLoadedEvent;
    public event Action<string, string>? OnRewardedVideoFailedEvent;
    public event Action<string>? OnRewardedVideoExpiredEvent;
    public event Action<string>? OnRewardedVideoShownEvent;
    public event Action<string>? OnRewardedVideoClickedEvent;
    public event Action<string, string>? OnRewardedVideoFailedToPlayEvent;
    /// <summary>
    /// Carries the unit, the reward's label and its amount; GrantReward sends "reward" and 1.
    /// </summary>
    public event Action<string, string, float>? OnRewardedVideoReceivedRewardEvent;
    public event Action<string>? OnRewardedVideoClosedEvent;
    public event Action<string>? OnRewardedVideoLeavingApplicationEvent;

    // ----- start -----
    public void InitializeSdk(SdkConfiguration config)
    {
        // The configuration can be read at once, while IsSdkInitialized stays false until the
        // latency has passed.
        Configuration = config;
        Emit("call", "initializeSdk", ("unit", config.AdUnitId), ("networks", config.MediatedNetworks.Select(n => n.name).ToArray()));
        engine.Async.After(hub.Build.adsInitLatency, () =>
        {
            // Set before the event, so a handler that checks the flag already sees true.
            IsSdkInitialized = true;
            Raise("sdkInitialized", config.AdUnitId, () => OnSdkInitializedEvent?.Invoke(config.AdUnitId));
        });
    }

    public void EnableLocationSupport(bool on)
    {
        LocationSupport = on;
        Emit("call", "enableLocationSupport", ("on", on));
    }

    public void LoadBannerPluginsForAdUnits(string[] units) => Emit("call", "loadBannerPlugins", ("units", units));
    public void LoadInterstitialPluginsForAdUnits(string[] units) => Emit("call", "loadInterstitialPlugins", ("units", units));
    public void LoadRewardedVideoPluginsForAdUnits(string[] units) => Emit("call", "loadRewardedVideoPlugins", ("units", units));

    // ----- banner -----
    public void RequestBanner(string unit, BannerPosition position, float width, float height, string keywords = "")
    {
        Emit("call", "requestBanner", ("unit", unit), ("position", position.ToString()), ("width", width), ("height", height));
        var banner = new BannerAd(unit, position, width, height);
        // Replaces an earlier banner of the same unit, which also makes that banner's pending load
        // callback void.
        banners[unit] = banner;
        // Drawn at the request rather than when the load ends, so the draws follow the order of
        // requests whatever the latencies are.
        bool fill = Fills(hub.Build.bannerFillRate);
        engine.Async.After(hub.Build.bannerLatency, () =>
        {
            // Compares the object, not just the unit: if A is requested twice within the latency,
            // the first callback finds the second banner and reports nothing. A destroyed banner
            // is likewise dropped without an event.
            if (!banners.TryGetValue(unit, out var b) || b != banner) return;
            if (fill)
            {
                banner.loaded = true;
                Raise("bannerLoaded", unit, () => OnAdLoadedEvent?.Invoke(unit, height));
            }
            else Raise("bannerFailed", unit, () => OnAdFailedEvent?.Invoke(unit, "no fill"));
        });
    }

    public void ShowBanner(string unit, bool show)
    {
        Emit("call", show ? "showBanner" : "hideBanner", ("unit", unit));
        // Changes just the flag on the stored banner; a unit without one is ignored, though the
        // call is still traced.
        if (banners.TryGetValue(unit, out var b)) b.shown = show;
    }

    public void DestroyBanner(string unit)
    {
        Emit("call", "destroyBanner", ("unit", unit));
        banners.Remove(unit);
    }

    /// <summary>A press on the banner strip.</summary>
    public void ClickBanner(string unit)
    {
        if (!banners.TryGetValue(unit, out var b) || !b.Visible) return;
        Raise("bannerClicked", unit, () => OnAdClickedEvent?.Invoke(unit));
    }

    // ----- interstitial -----
    public void RequestInterstitialAd(string unit)
    {
        Emit("call", "requestInterstitial", ("unit", unit));
        // A unit that is ready or still loading keeps its one load: the repeated request draws no
        // fill and raises no event. Add both tests and marks the unit as loading.
        if (interstitialReady.Contains(unit) || !interstitialLoading.Add(unit)) return;
        bool fill = Fills(hub.Build.interstitialFillRate);
        engine.Async.After(hub.Build.interstitialLatency, () =>
        {
            // Cleared before either event, so that a failure handler can request the unit again
            // straight away.
            interstitialLoading.Remove(unit);
            if (fill)
            {
                // Marked ready before the event, so a handler may show the ad from inside it.
                interstitialReady.Add(unit);
                Raise("interstitialLoaded", unit, () => OnInterstitialLoadedEvent?.Invoke(unit));
            }
            else Raise("interstitialFailed", unit, () => OnInterstitialFailedEvent?.Invoke(unit, "no fill"));
        });
    }

    public bool IsInterstitialReady(string unit) => interstitialReady.Contains(unit);

    public void ShowInterstitialAd(string unit)
    {
        Emit("call", "showInterstitial", ("unit", unit));
        // The order matters: with another ad on screen the test stops before Remove, and the
        // loaded ad stays ready for later. Otherwise Remove uses it up, and the next show needs a
        // new request.
        if (Showing != null || !interstitialReady.Remove(unit)) return;
        Showing = new FullScreenAd(AdFormat.Interstitial, unit, engine.Clock.unscaledTime);
        Raise("interstitialShown", unit, () => OnInterstitialShownEvent?.Invoke(unit));
    }

    // ----- rewarded video -----
    public void RequestRewardedVideo(string unit, object[]? mediationSettings = null, string? keywords = null,
        double latitude = 99999, double longitude = 99999, string? customerId = null)
    {
        Emit("call", "requestRewardedVideo", ("unit", unit), ("latitude", latitude), ("longitude", longitude));
        if (rewardedReady.ContainsKey(unit) || !rewardedLoading.Add(unit)) return;
        bool fill = Fills(hub.Build.rewardedFillRate);
        engine.Async.After(hub.Build.rewardedLatency, () =>
        {
            rewardedLoading.Remove(unit);
            if (!fill)
            {
                Raise("rewardedFailed", unit, () => OnRewardedVideoFailedEvent?.Invoke(unit, "no fill"));
                return;
            }
            // Expiry timers are not cancelled when a video is shown, so each load gets its own
            // number. Say load 1 is shown and the unit loads again as 2: when the timer of load 1
            // fires it finds 2 and leaves the new video alone.
            int generation = ++rewardedGeneration;
            rewardedReady[unit] = generation;
            Raise("rewardedLoaded", unit, () => OnRewardedVideoLoadedEvent?.Invoke(unit));
            engine.Async.After(hub.Build.rewardedExpiry, () =>
            {
                if (!rewardedReady.TryGetValue(unit, out int g) || g != generation) return;
                rewardedReady.Remove(unit);
                Raise("rewardedExpired", unit, () => OnRewardedVideoExpiredEvent?.Invoke(unit));
            });
        });
    }

    public bool HasRewardedVideo(string unit) => rewardedReady.ContainsKey(unit);

    public void ShowRewardedVideo(string unit)
    {
        Emit("call", "showRewardedVideo", ("unit", unit));
        // Unlike an interstitial, a refused rewarded video raises an event, so a waiting caller
        // gets an answer. If the refusal is due to an ad on screen, the loaded video is kept.
        if (Showing != null || !rewardedReady.Remove(unit))
        {
            Raise("rewardedFailedToPlay", unit, () => OnRewardedVideoFailedToPlayEvent?.Invoke(unit, "no video ready"));
            return;
        }
        // The countdown starts at the full duration, and Update lowers it.
        Showing = new FullScreenAd(AdFormat.Rewarded, unit, engine.Clock.unscaledTime) { rewardCountdown = hub.Build.rewardedDuration };
        Raise("rewardedShown", unit, () => OnRewardedVideoShownEvent?.Invoke(unit));
    }

    // ----- the full-screen ad on screen -----
    /// <summary>A press on the ad itself (not on its close button): an ad click.</summary>
    public void PressAd()
    {
        var ad = Showing;
        if (ad == null) return;
        if (ad.format == AdFormat.Interstitial) Raise("interstitialClicked", ad.adUnitId, () => OnInterstitialClickedEvent?.Invoke(ad.adUnitId));
        else
        {
            Raise("rewardedClicked", ad.adUnitId, () => OnRewardedVideoClickedEvent?.Invoke(ad.adUnitId));
            Raise("rewardedLeavingApplication", ad.adUnitId, () => OnRewardedVideoLeavingApplicationEvent?.Invoke(ad.adUnitId));
        }
    }

    /// <summary>A press on the close button; ignored until the button is offered.</summary>
    public void PressClose()
    {
        var ad = Showing;
        // Closing a rewarded video before its countdown has ended forfeits the reward, since
        // Update works on the ad in Showing alone.
        if (ad == null || !ad.canClose) return;
        // The slot is freed before the event, so that a handler can show the next ad at once.
        Showing = null;
        if (ad.format == AdFormat.Interstitial) Raise("interstitialDismissed", ad.adUnitId, () => OnInterstitialDismissedEvent?.Invoke(ad.adUnitId));
        else Raise("rewardedClosed", ad.adUnitId, () => OnRewardedVideoClosedEvent?.Invoke(ad.adUnitId));
    }

    /// <summary>Runs the on-screen ad's clock: offers the close button, counts a rewarded video down.</summary>
    internal void Update(float unscaledDelta)
    {
        var ad = Showing;
        if (ad == null) return;
        // Measured on unscaled time, so a paused or slowed game does not hold the button back. The
        // small tolerance keeps float rounding from costing a frame: with a delay of 5 seconds,
        // 4.99995 is enough.
        if (!ad.canClose && engine.Clock.unscaledTime - ad.shownAt >= hub.Build.adCloseDelay - 1e-4f) ad.canClose = true;
        // Past this point there is just an unpaid rewarded video; the close button above is
        // handled for both formats.
        if (ad.format != AdFormat.Rewarded || ad.rewarded) return;
        ad.rewardCountdown = MathF.Max(0f, ad.rewardCountdown - unscaledDelta);
        // A remainder within the tolerance counts as done: 0.01 left and a frame of 0.016 clamps
        // to 0 and pays now.
        if (ad.rewardCountdown > 1e-4f) return;
        ad.rewardCountdown = 0f;
        // Set before the handlers run, so the reward is granted once even if one of them throws.
        ad.rewarded = true;
        GrantReward(ad.adUnitId);
    }

    // Kept apart from Update so that the lambda's captured unit is only allocated when a reward is granted.
    void GrantReward(string unit) => Raise("rewardedReceivedReward", unit, () => OnRewardedVideoReceivedRewardEvent?.Invoke(unit, "reward", 1f));

    /// <summary>
    /// A rate of 1 or more fills and one of 0 or less fails, both without a draw; at 0.25 a draw of
    /// 0.2 fills and 0.3 does not.
    /// </summary>
    bool Fills(float rate) => rate >= 1f || (rate > 0f && fillRandom.Value < rate);

    void Raise(string name, string unit, Action invoke)
    {
        Emit("event", name, ("unit", unit));
        // A throwing handler is logged and does not stop the SDK's own flow, though handlers
        // subscribed after it to the same event miss that call.
        try { invoke(); }
        catch (Exception e) { engine.Log.Write(LogLevel.Error, $"Exception in the ad event {name}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }

    // A span, so that with the trace off a call builds nothing on the heap.
    void Emit(string what, string name, params ReadOnlySpan<(string key, object? value)> fields)
    {
        var trace = engine.Trace;
        if (!trace.Enabled) return;
        // One extra slot for the leading pair: hiding a banner gives ("call", "hideBanner")
        // followed by ("unit", unit).
        var all = new (string, object?)[fields.Length + 1];
        all[0] = (what, name);
        fields.CopyTo(all.AsSpan(1));
        trace.Emit("ad", all);
    }
}
