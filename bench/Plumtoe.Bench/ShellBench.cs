using Plumtoe.Game.Common;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Plumtoe.Engine;
using Plumtoe.Game;
using Plumtoe.Game.Services;
using Plumtoe.Game.Shell;

namespace Plumtoe.Bench;

/// <summary>
/// The shell once warm: a frame of the hub (interface layout, the promotion video, the ad canvas), the same
/// with the mouse passing from one game card to another, a pool hand-out and return, and the typed remote
/// reads the ad code makes on every use. None should allocate.
/// </summary>
[MemoryDiagnoser]
public class ShellBench
{
    Engine.Engine engine = null!;
    string dataDirectory = null!;
    ObjectPool pool = null!;
    readonly CrossingPointer pointer = new();

    [GlobalSetup]
    public void Setup()
    {
        dataDirectory = Path.Combine(Path.GetTempPath(), "plumtoe-bench-" + Guid.NewGuid().ToString("N"));
        engine = new Engine.Engine(new EngineOptions { DataDirectory = dataDirectory, LogFile = false, Seed = 1, WallClockStart = 1_700_000_000 });
        GameBuild.Install(engine);
        engine.Scenes.LoadNow("Splash");
        for (int i = 0; i < 600 && engine.Scenes.activeScene.name != "Home"; i++) engine.Tick(1f / 60f);
        for (int i = 0; i < 240; i++) engine.Tick(1f / 60f);
        pointer.a = Centre(engine, "Zombie");
        pointer.b = Centre(engine, "Rescue");
        engine.Input.Source = pointer;
        var ui = engine.GetSystem<InterfaceSystem>();
        engine.Tick(1f / 60f);
        var first = ui.HoveredObject;
        pointer.onB = true;
        engine.Tick(1f / 60f);
        if (first?.name != "Zombie" || ui.HoveredObject?.name != "Rescue") throw new InvalidOperationException("the pointer does not cross the game cards");
        var coin = GameObject.CreateTemplate("Coin");
        coin.CreateChild("Shine");
        pool = new ObjectPool(coin, 10);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.Dispose();
        Directory.Delete(dataDirectory, true);
    }

    [Benchmark]
    public void HubFrame() => engine.Tick(1f / 60f);

    /// <summary>A hub frame with the mouse moved from one game card to the next (the hovered element changes).</summary>
    [Benchmark]
    public void HubFramePointerCrossing()
    {
        pointer.onB = !pointer.onB;
        engine.Tick(1f / 60f);
    }

    [Benchmark]
    public void PoolGetAndReturn()
    {
        engine.MakeCurrent();
        pool.ReturnInstance(pool.GetInstance());
    }

    [Benchmark]
    public int PacingReads()
    {
        engine.MakeCurrent();
        return FirebaseStat.GetValueInt(FirebaseStat.RCKEY_NS_AD_INTERSTITIAL_NEXT_SHOW_SEC)
             + FirebaseStat.GetValueInt(FirebaseStat.RCKEY_NS_AD_CLICK_PROTECT_COUNT)
             + (FirebaseStat.GetValueBoolean(FirebaseStat.RCKEY_NS_AD_BANNER_ENABLED) ? 1 : 0);
    }

    static Vector2 Centre(Engine.Engine engine, string name) =>
        engine.LocateOnScreen(engine.FindByName(name) ?? throw new InvalidOperationException("no " + name))
        ?? throw new InvalidOperationException(name + " is not on screen");

    /// <summary>The mouse, not pressed, resting on one of two points.</summary>
    sealed class CrossingPointer : IInputSource
    {
        public Vector2 a, b;
        public bool onB;

        public void Fill(int frame, ref RawInput raw) => raw.pointerPosition = onB ? b : a;
    }
}

/// <summary>
/// A steady frame once the start-up is over and every ad has loaded, with the persistent services (remote
/// configuration, the ad facade with its canvas and banner, attribution) running: on the hub reached
/// through the start-up screen, on the hub opened directly and on a stand-in game scene opened directly.
/// Goal: nothing allocated.
/// </summary>
[MemoryDiagnoser]
public class ShellSteadyFrameBench
{
    Engine.Engine engine = null!;
    string dataDirectory = null!;

    [Params(ShellBuild.StartupScene, SceneRouting.HomeScene, "SRLevel001")]
    public string StartScene { get; set; } = ShellBuild.StartupScene;

    [GlobalSetup]
    public void Setup()
    {
        dataDirectory = Path.Combine(Path.GetTempPath(), "plumtoe-bench-" + Guid.NewGuid().ToString("N"));
        engine = new Engine.Engine(new EngineOptions { DataDirectory = dataDirectory, LogFile = false, Seed = 1, WallClockStart = 1_700_000_000 });
        GameBuild.Install(engine);
        GameBuild.PrepareStart(engine, StartScene);
        engine.Scenes.LoadNow(StartScene);
        string settlesOn = StartScene == ShellBuild.StartupScene ? SceneRouting.HomeScene : StartScene;
        for (int i = 0; i < 1200 && engine.Scenes.activeScene.name != settlesOn; i++) engine.Tick(1f / 60f);
        // Ten seconds more: past the loads of the banner, the interstitial and the rewarded video.
        for (int i = 0; i < 600; i++) engine.Tick(1f / 60f);
        engine.MakeCurrent();
        var ads = ServiceHub.Current.Ads;
        if (engine.Scenes.activeScene.name != settlesOn || FirebaseStat.Instance == null || AdsManager.Instance.adManagerImpl == null
            || ads.VisibleBanner == null || !ads.IsInterstitialReady(AdsManagerParam.interstitial) || !ads.HasRewardedVideo(AdsManagerParam.rewarded))
            throw new InvalidOperationException($"the services did not come up on {settlesOn}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.Dispose();
        Directory.Delete(dataDirectory, true);
    }

    [Benchmark]
    public void SteadyFrame() => engine.Tick(1f / 60f);
}
