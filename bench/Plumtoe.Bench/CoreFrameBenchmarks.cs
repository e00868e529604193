using System.Collections;
using BenchmarkDotNet.Attributes;
using Plumtoe.Engine;

namespace Plumtoe.Bench;

/// <summary>
/// One engine frame over 1,000 objects: each with an empty per-frame hook (goal under 0.1 ms and nothing
/// allocated), each with a routine waiting on a long game-time wait, and each with a routine that waits
/// one frame at a time (both goals: nothing allocated per frame).
/// </summary>
[MemoryDiagnoser]
public class CoreFrameBenchmarks
{
    const int Objects = 1000;
    Engine.Engine engine = null!;

    public enum Load { EmptyUpdateHooks, WaitingRoutines, OneFrameRoutines }

    [Params(Load.EmptyUpdateHooks, Load.WaitingRoutines, Load.OneFrameRoutines)]
    public Load Case { get; set; }

    sealed class EmptyUpdate : Component
    {
        public override void Update() { }
    }

    sealed class RoutineHost : Component
    {
        static readonly WaitForSeconds LongWait = new(1e9f);

        public IEnumerator Waiting()
        {
            while (true) yield return LongWait;
        }

        public IEnumerator EveryFrame()
        {
            while (true) yield return null;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine.Engine(new EngineOptions { LogFile = false });
        var load = Case;
        engine.Scenes.SetBuild([new SceneDefinition("Bench", _ =>
        {
            for (int i = 0; i < Objects; i++)
            {
                var g = new GameObject("o" + i);
                if (load == Load.EmptyUpdateHooks) g.AddComponent<EmptyUpdate>();
                else g.AddComponent<RoutineHost>();
            }
        })]);
        engine.Scenes.LoadNow("Bench");
        engine.Tick(1f / 60f);
        if (load != Load.EmptyUpdateHooks)
            foreach (var h in engine.FindObjectsOfType<RoutineHost>())
                h.StartCoroutine(load == Load.WaitingRoutines ? h.Waiting() : h.EveryFrame());
        for (int i = 0; i < 120; i++) engine.Tick(1f / 60f);
    }

    [Benchmark]
    public void Frame() => engine.Tick(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();
}
