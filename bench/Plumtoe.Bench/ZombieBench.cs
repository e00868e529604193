using BenchmarkDotNet.Attributes;
using Plumtoe.Engine;
using Plumtoe.Game;
using Plumtoe.Game.Zombie;

namespace Plumtoe.Bench;

/// <summary>
/// Zombie's last level in its two busiest kinds of frame: <see cref="Running"/> is the run with the gun firing
/// ten shots a second (pooled bullets and casings in flight); <see cref="Horde"/> is the finish line's horde,
/// forty zombies chasing on the walkable surface at once with the grenades of the finale in the air.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class ZombieBench
{
    const int Level = 5;
    Engine.Engine engine = null!;

    [IterationSetup(Target = nameof(Running))]
    public void StartRun()
    {
        Open();
        for (int i = 0; i < 240; i++) engine.Tick(1f / 60f);
    }

    [IterationSetup(Target = nameof(Horde))]
    public void StartHorde()
    {
        Open();
        for (int i = 0; i < 60; i++) engine.Tick(1f / 60f);
        OrvikGameManager.instance!.CrossFinishLine();
        for (int i = 0; i < 30; i++) engine.Tick(1f / 60f);
    }

    void Open()
    {
        engine = new Engine.Engine(new EngineOptions { LogFile = false, Seed = 7 });
        GameBuild.Install(engine);
        engine.Settings.SetInt(OrvikGameManager.PREF_LEVEL, Level);
        engine.Scenes.LoadNow(OrvikGameManager.LevelName(Level));
        engine.Tick(1f / 60f);
        OrvikGameManager.instance!.StartGame();
    }

    [IterationCleanup]
    public void Cleanup() => engine.Dispose();

    /// <summary>Sixty frames of the run; a frame is a sixtieth of it.</summary>
    [Benchmark(OperationsPerInvoke = 60)]
    public void Running()
    {
        engine.MakeCurrent();
        for (int i = 0; i < 60; i++) engine.Tick(1f / 60f);
    }

    /// <summary>Sixty frames of the horde closing in.</summary>
    [Benchmark(OperationsPerInvoke = 60)]
    public void Horde()
    {
        engine.MakeCurrent();
        for (int i = 0; i < 60; i++) engine.Tick(1f / 60f);
    }
}
