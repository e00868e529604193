using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Plumtoe.Engine;
using Plumtoe.Game;
using Plumtoe.Game.ReriDoda;

namespace Plumtoe.Bench;

/// <summary>
/// A Reri Doda level playing its shipped solution, from the load to the win panel: the time of one whole
/// run (divide by the frame count the run prints for a frame's share) and what it allocates; most of the
/// allocation is what each drawn node makes (marker, skid mesh) and each shot (path, bullet).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 2, iterationCount: 10, invocationCount: 1)]
public class ReriDodaBench
{
    [Params(1, 5, 10)]
    public int Level;

    Engine.Engine engine = null!;
    string script = "";
    int frames;

    [GlobalSetup]
    public void Setup()
    {
        script = Path.Combine(ReriDodaBuild.LevelDirectory, OrvikGameController.LevelName(Level) + ".solution.jsonl");
        frames = LastFrame(script);
    }

    // Script frames count from the engine's start, so every run gets a fresh engine with the level loaded.
    [IterationSetup]
    public void Load()
    {
        engine = new Engine.Engine(new EngineOptions { LogFile = false });
        GameBuild.Install(engine);
        engine.Settings.SetInt(OrvikGameController.PREF_CURRENT_LEVEL, Level);
        engine.Settings.SetInt(OrvikGameController.PREF_CURRENT_GROUP, 1);
        engine.Scenes.LoadNow(OrvikGameController.LevelName(Level));
        engine.Input.Source = ScriptInput.Load(engine, script);
    }

    static int LastFrame(string path)
    {
        var last = File.ReadLines(path).Last();
        int i = last.IndexOf("\"frame\":", StringComparison.Ordinal) + 8;
        int j = last.IndexOf(',', i);
        return int.Parse(last[i..j], System.Globalization.CultureInfo.InvariantCulture);
    }

    [IterationCleanup]
    public void Unload() => engine.Dispose();

    /// <summary>Up to the frame before the next button is tapped.</summary>
    [Benchmark]
    public int PlaySolution()
    {
        engine.MakeCurrent();
        while (engine.Clock.frameCount < frames - 1) engine.Tick(1f / 60);
        return engine.Clock.frameCount;
    }
}
