using Plumtoe.Game.Services;
using Plumtoe.Game.Shell;

namespace Plumtoe.Game.Tests.Shell;

public class StartupSequenceTests
{
    /// <summary>The splash's progress and the active scene at every frame until the hub shows.</summary>
    static List<(float time, uint progress, float fill, string scene)> RunSplash(GameRun run)
    {
        run.Engine.Scenes.LoadNow("Splash");
        var splash = run.Engine.FindObjectOfType<SplashScene>()!;
        var samples = new List<(float, uint, float, string)>();
        for (int i = 0; i < 1200 && run.ActiveScene != "Home"; i++)
        {
            run.Tick();
            if (run.ActiveScene == "Splash") samples.Add((run.Engine.Clock.time, splash._nowprocess, splash.processBar!.fillAmount, run.ActiveScene));
        }
        Assert.Equal("Home", run.ActiveScene);
        return samples;
    }

    [Fact]
    public void WithoutRemoteValuesTheBarStepsToFiftyThenAdsStartAndTheHubOpensAtOneHundred()
    {
        using var run = new GameRun();
        var samples = RunSplash(run);

        // While polling, the bar shows 5 × the poll count, one step each 0.3 s.
        var polling = samples.Where(s => s.progress <= 50).Select(s => s.progress).Distinct().ToList();
        Assert.Equal([5u, 10, 15, 20, 25, 30, 35, 40, 45, 50], polling);
        float firstAt10 = samples.First(s => s.progress == 10).time, firstAt50 = samples.First(s => s.progress == 50).time;
        Assert.InRange(firstAt50 - firstAt10, 8 * 0.3f - 0.02f, 8 * 0.3f + 0.02f);

        // Then the event, then the ad back-end, in that order.
        int failed = run.LogIndex("LogSimpleEvent ns_config_failed");
        int ads = run.LogIndex("AdsManager.Init() FirebaseStat.RCKEY_NS_AD_ADMANAGER_IMPL=mopub_basic");
        Assert.True(failed >= 0 && ads > failed, "ns_config_failed is logged before the ads start");
        Assert.DoesNotContain("LogSimpleEvent ns_config_success", run.LogTexts);
        Assert.Contains(run.Trace("analytics"), l => l.Contains("\"event\":\"ns_config_failed\""));
        Assert.IsType<AdsManagerImpl_MoPub_Basic>(AdsManager.Instance.adManagerImpl);

        // After 80 the bar climbs one step a frame, never backwards, and the hub shows once it reached 100.
        var climb = samples.SkipWhile(s => s.progress < 80).Select(s => s.progress).ToList();
        Assert.Equal(100u, climb[^1]);
        for (int i = 1; i < climb.Count; i++) Assert.InRange(climb[i] - climb[i - 1], 0u, 1u);
        Assert.Equal(Enumerable.Range(80, 21).Select(i => (uint)i), climb.Distinct());
        // The bar is drawn from the progress each frame, before the routine moves it on: it lags a frame at most.
        for (int i = 1; i < samples.Count; i++)
            Assert.True(MathF.Abs(samples[i].fill - samples[i].progress / 100f) < 1e-5f || MathF.Abs(samples[i].fill - samples[i - 1].progress / 100f) < 1e-5f,
                $"frame {i}: fill {samples[i].fill} for progress {samples[i].progress}");

        // The services came along to the hub.
        Assert.NotNull(FirebaseStat.Instance);
        Assert.Equal("FirebaseStat", FirebaseStat.Instance!.name);
        Assert.Equal("AdsManager", AdsManager.Instance.name);
        Assert.False(run.Engine.FindByNameIncludingInactive("MaskPanel")!.activeSelf);
    }

    [Fact]
    public void WithRemoteValuesSuccessIsLoggedAndTheFetchedValuesAreInForce()
    {
        using var run = new GameRun(dir => File.WriteAllText(Path.Combine(dir, "remote-config.json"),
            """{"ns_ad_admanager_impl":"none","ns_ad_interstitial_next_show_sec":40,"ns_ad_banner_position":"top"}"""));
        RunSplash(run);

        Assert.Contains("LogSimpleEvent ns_config_success", run.LogTexts);
        Assert.DoesNotContain("LogSimpleEvent ns_config_failed", run.LogTexts);
        Assert.Contains("Fetch completed successfully!", run.LogTexts);
        Assert.Contains(run.LogTexts, l => l.StartsWith("Remote data loaded and ready (last fetch time ", StringComparison.Ordinal));
        Assert.Contains("AdsManager.Init() FirebaseStat.RCKEY_NS_AD_ADMANAGER_IMPL=none", run.LogTexts);
        Assert.IsType<AdsManagerImpl_Dummy>(AdsManager.Instance.adManagerImpl);
        Assert.Equal(40, FirebaseStat.GetValueInt("ns_ad_interstitial_next_show_sec"));
        Assert.Equal("top", FirebaseStat.GetValueStr("ns_ad_banner_position"));
        Assert.Equal(5, FirebaseStat.GetValueInt("ns_ad_click_protection_count"));
    }

    [Fact]
    public void AFetchThatLandsDuringTheTenthWaitStillCountsAsMissing()
    {
        // The fetch is delivered at about 2.9 s; the tenth wait runs from 2.7 s to 3.0 s.
        using var run = new GameRun(dir => File.WriteAllText(Path.Combine(dir, "remote-config.json"), "{}"),
            b => { b.dependencyCheckLatency = 0f; b.remoteConfigFetchLatency = 2.88f; });
        RunSplash(run);
        Assert.True(FirebaseStat.Instance!.remoteFetched);
        Assert.Contains("LogSimpleEvent ns_config_failed", run.LogTexts);
        Assert.DoesNotContain("LogSimpleEvent ns_config_success", run.LogTexts);
    }

    [Fact]
    public void TheSocialSdkAndAttributionReportTheAppStart()
    {
        using var run = new GameRun(build: b => b.socialSdkAvailable = false);
        run.BootToHome();
        Assert.Contains("Failed to Initialize the social SDK", run.LogTexts);
        Assert.Equal(1, run.Hub.Attribution.Connects);
        // The attribution key is a secret of the build: the trace never holds it whole.
        Assert.DoesNotContain(run.Engine.Trace.Lines, l => l.Contains(run.Hub.Build.attributionApiKey));
        Assert.Contains(run.Trace("sdk"), l => l.Contains("\"sdk\":\"attribution\"") && l.Contains("\"call\":\"connect\""));
    }
}
