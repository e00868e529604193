using BenchmarkDotNet.Attributes;
using Plumtoe.Engine;
using Plumtoe.Game;
using Plumtoe.Game.Services;
using Plumtoe.Game.Shell;

namespace Plumtoe.Bench;

/// <summary>
/// The shell once warm: a frame of the hub (interface layout, the promotion video, the ad canvas), a pool
/// hand-out and return, and the typed remote reads the ad code makes on every use. None should allocate.
/// </summary>
[MemoryDiagnoser]
public class ShellBench
{
    Engine.Engine engine = null!;
    string dataDirectory = null!;
    ObjectPool pool = null!;

    [GlobalSetup]
    public void Setup()
    {
        dataDirectory = Path.Combine(Path.GetTempPath(), "plumtoe-bench-" + Guid.NewGuid().ToString("N"));
        engine = new Engine.Engine(new EngineOptions { DataDirectory = dataDirectory, LogFile = false, Seed = 1, WallClockStart = 1_700_000_000 });
        GameBuild.Install(engine);
        engine.Scenes.LoadNow("Splash");
        for (int i = 0; i < 600 && engine.Scenes.activeScene.name != "Home"; i++) engine.Tick(1f / 60f);
        for (int i = 0; i < 240; i++) engine.Tick(1f / 60f);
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
}
