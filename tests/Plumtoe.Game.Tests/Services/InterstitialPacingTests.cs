/*
 * Checks when interstitials may appear, which back-end serves ads and how the banner is laid out,
 * by playing the real game headless. Boot prepares the data folder, build settings and clock
 * before start-up; a test then ticks to a chosen session second and asks through Shows, which
 * closes what it opened so that the next question starts from an empty screen. The pacing state
 * sits in static fields of AdsManagerImpl_MoPub_Basic, so it is read after the boot of the run it
 * belongs to.
 */
using Plumtoe.Engine;
using Plumtoe.Game.Services;
using Plumtoe.Game.Tests.Shell;

namespace Plumtoe.Game.Tests.Services;

public class InterstitialPacingTests
{
    /// <summary>
    /// The two files are written in the callback that GameRun invokes before it creates the engine,
    /// so they are in place when the services start. With no arguments the game boots as on a first
    /// launch without a remote file, which leaves the default remote values in force.
    /// </summary>
    static GameRun Boot(string? remote = null, Action<BuildSettings>? build = null, bool shownBefore = false, long? clock = null)
    {
        var run = new GameRun(dir =>
        {
            if (remote != null) File.WriteAllText(Path.Combine(dir, "remote-config.json"), remote);
            if (shownBefore) File.WriteAllText(Path.Combine(dir, "settings.json"), """{"ints":{"shown_interstitial":1}}""");
        }, build);
        // The clock has to move before the boot, since start-up is what records the session start
        // from it.
        if (clock is long c) run.Engine.Clock.wallClockStart = c;
        // The caller's using statement takes over only once this method returns, so a boot that
        // fails must release the engine and the data folder here.
        try { run.BootToHome(); }
        catch
        {
            run.Dispose();
            throw;
        }
        return run;
    }

    static long SessionStart => AdsManagerImpl_MoPub_Basic.session_start_time;

    /// <summary>
    /// The limit of 60 * 120 frames is 120 seconds of game time at 1/60 s a frame, so the seconds
    /// asked for must lie within that.
    /// </summary>
    static void WaitUntilSessionSecond(GameRun run, int second) =>
        run.TickUntil(() => Time.UnixSeconds >= SessionStart + second, 60 * 120, $"session second {second}");

    /// <summary>
    /// Asking has side effects: an ad that appears is closed again, and its show time starts the
    /// gap for the next call. A false result may also mean that nothing was loaded, so tests wait
    /// for a load first when they want to blame a pacing rule.
    /// </summary>
    static bool Shows(GameRun run, string name = "level")
    {
        AdsManager.Instance.ShowInterstitial(name);
        bool shown = run.Hub.Ads.Showing != null;
        if (shown) Close(run);
        return shown;
    }

    /// <summary>
    /// An ad must be showing, because the wait dereferences it. Pressing before canClose holds
    /// would leave the ad up, hence the wait of up to 600 frames, or 10 seconds.
    /// </summary>
    static void Close(GameRun run)
    {
        run.TickUntil(() => run.Hub.Ads.Showing!.canClose, 600, "the close button");
        run.Hub.Ads.PressClose();
        run.Tick();
    }

    /// <summary>
    /// The remote file sets only the first-show delay to 30, so second 20 is refused and second 31
    /// is allowed. The gap is not set and keeps its default of 15 seconds.
    /// </summary>
    [Fact]
    public void OnAFirstLaunchTheFirstShowDelayHoldsThenTheGapApplies()
    {
        using var run = Boot("""{"ns_ad_interstitial_first_show_sec":30}""");
        WaitUntilSessionSecond(run, 20);
        Assert.False(Shows(run));
        // The absent text names the time of the last show, which tells this refusal by the
        // first-show delay from one by the gap.
        Assert.DoesNotContain(run.LogTexts, l => l.Contains(" ,last_inter_show_time="));
        // The stored flag is written when an ad has shown, not when one was asked for; otherwise a
        // refused request would end the first-show delay on the next launch.
        Assert.False(run.Engine.Settings.HasKey("shown_interstitial"));

        WaitUntilSessionSecond(run, 31);
        Assert.True(Shows(run));
        Assert.Equal(1, run.Engine.Settings.GetInt("shown_interstitial"));
        Assert.Contains(run.Trace("analytics"), l => l.Contains("\"event\":\"ns_ad_impression\",\"params\":{\"item_id\":\"interstitial\"}"));
        long shownAt = AdsManagerImpl_MoPub_Basic.last_inter_show_time;

        // Dismissed: a new one is requested; within 15 s of the last nothing shows, after that it does.
        run.TickUntil(() => run.Hub.Ads.IsInterstitialReady(run.Hub.Build.interstitialAdUnit), 600, "the reload");
        // The reload is finished by now, so the refusal 10 seconds after the last show comes from
        // the gap and not from a missing ad.
        run.TickUntil(() => Time.UnixSeconds >= shownAt + 10, 60 * 30);
        Assert.False(Shows(run));
        run.TickUntil(() => Time.UnixSeconds >= shownAt + 15, 60 * 30);
        Assert.True(Shows(run));
    }

    /// <summary>
    /// The largest signed 32-bit value is 2,147,483,647, so the first clock starts 7 seconds short
    /// of it and passes it before the first check at second 20. The second clock is beyond it from
    /// the start.
    /// </summary>
    [Theory]
    [InlineData(2_147_483_640L)]
    [InlineData(4_102_444_800L)]
    public void AClockPast2038KeepsTheFirstShowDelayAndTheGap(long clock)
    {
        // Seconds since 1970 pass what 32 bits hold in January 2038: the first case crosses it in the session.
        using var run = Boot("""{"ns_ad_interstitial_first_show_sec":30}""", clock: clock);
        Assert.Equal(clock, SessionStart);
        WaitUntilSessionSecond(run, 20);
        Assert.False(Shows(run));
        WaitUntilSessionSecond(run, 31);
        Assert.True(Shows(run));
        long shownAt = AdsManagerImpl_MoPub_Basic.last_inter_show_time;
        // A show time cut to 32 bits would wrap to a negative number and fail here.
        Assert.True(shownAt > clock);
        run.TickUntil(() => run.Hub.Ads.IsInterstitialReady(run.Hub.Build.interstitialAdUnit), 600, "the reload");
        run.TickUntil(() => Time.UnixSeconds >= shownAt + 10, 60 * 30);
        Assert.False(Shows(run));
        run.TickUntil(() => Time.UnixSeconds >= shownAt + 15, 60 * 30);
        Assert.True(Shows(run));
    }

    /// <summary>
    /// With shown_interstitial already stored, the 600-second delay does not apply, and as nothing
    /// has shown in this session the gap has nothing to count from. The wait for the load removes
    /// the remaining reason for a refusal.
    /// </summary>
    [Fact]
    public void OnLaterLaunchesOnlyTheGapAppliesAndTheFirstRequestPasses()
    {
        using var run = Boot("""{"ns_ad_interstitial_first_show_sec":600}""", shownBefore: true);
        run.TickUntil(() => run.Hub.Ads.IsInterstitialReady(run.Hub.Build.interstitialAdUnit), 600, "the first load");
        Assert.True(Shows(run));
    }

    /// <summary>
    /// A latency of 5 seconds means nothing is loaded at the first call. Ticking 5.1 seconds covers
    /// the whole of a load requested by that call.
    /// </summary>
    [Fact]
    public void WithNothingLoadedACallRequestsOneAndTheNextShowsIt()
    {
        using var run = Boot(build: b => b.interstitialLatency = 5f);
        AdsManager.Instance.ShowInterstitial("level");
        Assert.Null(run.Hub.Ads.Showing);
        Assert.Contains(run.LogTexts, l => l.StartsWith("AdsManagerImpl_MoPub_Basic.RequestInterstitial interstitialAdUnitId=", StringComparison.Ordinal));
        run.TickSeconds(5.1f);
        Assert.True(Shows(run));
    }

    [Fact]
    public void AnUnfilledInterstitialIsLoggedAndRequestedAgainOnDemand()
    {
        using var run = Boot(build: b => b.interstitialFillRate = 0f);
        run.TickSeconds(2f);
        Assert.Contains(run.LogTexts, l => l.StartsWith("OnInterstitialFailedEvent ", StringComparison.Ordinal));
        // Counted just before the call, so the one extra request below can be put down to
        // ShowInterstitial itself.
        int requests = run.Trace("ad").Count(l => l.Contains("\"call\":\"requestInterstitial\""));
        Assert.False(Shows(run));
        Assert.Equal(requests + 1, run.Trace("ad").Count(l => l.Contains("\"call\":\"requestInterstitial\"")));
    }

    [Theory]
    [InlineData("startup")]
    [InlineData("menu")]
    [InlineData("")]
    public void OnlyLevelAndPhaseNamesAreShown(string name)
    {
        using var run = Boot();
        run.TickSeconds(2f);
        Assert.False(Shows(run, name));
        // The same loaded ad appears once the name fits, which proves that the name caused the
        // refusal above. Upper case also shows that letter case is ignored.
        Assert.True(Shows(run, "PHASE"));
    }

    /// <summary>
    /// Clicks on both formats feed one counter whose default limit is 5: four banner clicks leave
    /// the banner up, and the click on the open interstitial is the fifth. That interstitial is
    /// opened while the count is still 4, as later calls are refused.
    /// </summary>
    [Fact]
    public void FiveAdClicksHideTheBannerAndStopInterstitials()
    {
        using var run = Boot();
        run.TickSeconds(2f);
        var ads = run.Hub.Ads;
        var banner = ads.Banners[run.Hub.Build.bannerAdUnit];
        Assert.True(banner.Visible);
        for (int i = 0; i < 4; i++) ads.ClickBanner(banner.adUnitId);
        Assert.True(banner.Visible);
        AdsManager.Instance.ShowInterstitial("level");
        Assert.NotNull(ads.Showing);
        ads.PressAd();
        Assert.False(banner.Visible);
        Close(run);
        Assert.Equal(5, AdsManager.Instance.clickCount);

        // Sixteen seconds is past the default gap of 15, so the click count is what stops this
        // request.
        run.TickSeconds(16f);
        Assert.False(Shows(run));
        Assert.Contains("ShowInterstitial clickCount=5", run.LogTexts);
        Assert.Equal(5, run.Trace("analytics").Count(l => l.Contains("\"event\":\"ns_ad_click\"")));
    }

    /// <summary>
    /// A value that is not a whole number reads as 0, the same as an explicit zero. The limit is
    /// then reached with no clicks at all, which the logged clickCount=0 confirms.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("none")]
    public void AClickLimitOfZeroOrGarbageBlocksEveryInterstitial(string limit)
    {
        using var run = Boot("{\"ns_ad_click_protection_count\":\"" + limit + "\"}");
        run.TickSeconds(2f);
        Assert.False(Shows(run));
        Assert.Contains("ShowInterstitial clickCount=0", run.LogTexts);
    }

    /// <summary>
    /// The match is case-sensitive: "MoPub_Basic" differs from the known value in case alone and
    /// still falls to the dummy back-end.
    /// </summary>
    [Theory]
    [InlineData("mopub_basic", typeof(AdsManagerImpl_MoPub_Basic))]
    [InlineData("MoPub_Basic", typeof(AdsManagerImpl_Dummy))]
    [InlineData("dummy", typeof(AdsManagerImpl_Dummy))]
    public void TheBackEndIsChosenByTheExactRemoteValue(string impl, Type expected)
    {
        using var run = Boot("{\"ns_ad_admanager_impl\":\"" + impl + "\"}");
        Assert.IsType(expected, AdsManager.Instance.adManagerImpl);
        Assert.Contains("AdsManager.Init() FirebaseStat.RCKEY_NS_AD_ADMANAGER_IMPL=" + impl, run.LogTexts);
        if (expected == typeof(AdsManagerImpl_Dummy))
        {
            run.TickSeconds(2f);
            Assert.False(Shows(run));
            Assert.False(AdsManager.Instance.IsRewardedAdReady());
            // The dummy back-end leaves no ad calls in the trace, even after two seconds of
            // running and a request to show.
            Assert.Empty(run.Trace("ad"));
        }
    }

    /// <summary>
    /// The position "left" falls back to the bottom and "TOP" is accepted in upper case. The
    /// default size and "adaptive_banner" both give a width of 540, while "Banner" gives 320. In
    /// the disabled row the position and width are unused, because the test returns once it has
    /// seen that no banner exists.
    /// </summary>
    [Theory]
    [InlineData("{}", true, BannerPosition.BottomCenter, 540f)]
    [InlineData("""{"ns_ad_banner_position":"TOP"}""", true, BannerPosition.TopCenter, 540f)]
    [InlineData("""{"ns_ad_banner_size":"Banner"}""", true, BannerPosition.BottomCenter, 320f)]
    [InlineData("""{"ns_ad_banner_size":"adaptive_banner","ns_ad_banner_position":"left"}""", true, BannerPosition.BottomCenter, 540f)]
    [InlineData("""{"ns_ad_banner_enabled":"0"}""", false, BannerPosition.BottomCenter, 0f)]
    public void TheBannerFollowsTheRemoteSizeAndPosition(string remote, bool requested, BannerPosition position, float width)
    {
        using var run = Boot(remote);
        run.TickSeconds(2f);
        var banners = run.Hub.Ads.Banners;
        Assert.Equal(requested, banners.Count == 1);
        if (!requested) return;
        var b = banners.Values.Single();
        Assert.Equal((position, width, 50f), (b.position, b.width, b.height));
        Assert.True(b.Visible);
        Assert.Contains(run.Trace("analytics"), l => l.Contains("\"params\":{\"item_id\":\"banner\"}"));
    }

    /// <summary>
    /// Loading a level directly skips the start-up scene, so no back-end has been chosen. The
    /// request must then pass quietly, without an exception in an engine hook.
    /// </summary>
    [Fact]
    public void WithoutTheStartUpServicesAskingForAnInterstitialShowsNothing()
    {
        using var run = new GameRun();
        run.Engine.Scenes.LoadNow("SRLevel001");
        run.Tick();
        AdsManager.Instance.ShowInterstitial(AdsManager.INTERSTITIAL_ADUNIT_NAME_LEVEL);
        run.Tick();
        Assert.Null(AdsManager.Instance.adManagerImpl);
        Assert.Same(AdsManager.Instance, AdsManager.Instance);
        Assert.Equal(0, run.Engine.HookExceptions);
    }
}
