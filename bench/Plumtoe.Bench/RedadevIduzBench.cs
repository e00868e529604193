using System.Numerics;
using BenchmarkDotNet.Attributes;
using Plumtoe.Engine;
using Plumtoe.Game;
using Plumtoe.Game.vivuruvedur;

namespace Plumtoe.Bench;

/// <summary>
/// Redadev Iduz in its steady frames: <see cref="Running"/> is the runner on the road with two live segments,
/// their hinges and springs (the physics step included); <see cref="Flying"/> is a long flight, where the
/// runner foresees its whole fall every frame. Neither should allocate.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class RedadevIduzBench
{
    Engine.Engine engine = null!;
    OrvikPlayer player = null!;

    [IterationSetup]
    public void Setup()
    {
        engine = new Engine.Engine(new EngineOptions { LogFile = false, Seed = 7 });
        GameBuild.Install(engine);
        engine.Scenes.LoadNow(RedadevIduzModule.SceneName);
        engine.Tick(1f / 60f);
        player = OrvikGameManager.Instance!.player!;
        UIManager.Instance!.OnStartGame();
        // On past the first segment's middle, so that the next segment is live too.
        player.rb!.position = new Vector3(32f, player.transform.position.Y, 0f);
        for (int i = 0; i < 120; i++) engine.Tick(1f / 60f);
    }

    [IterationCleanup]
    public void Cleanup() => engine.Dispose();

    /// <summary>Sixty frames of running; a frame is a sixtieth of it.</summary>
    [Benchmark(OperationsPerInvoke = 60)]
    public void Running()
    {
        engine.MakeCurrent();
        for (int i = 0; i < 60; i++) engine.Tick(1f / 60f);
    }

    /// <summary>Sixty frames high up, with the whole flight foreseen each frame.</summary>
    [Benchmark(OperationsPerInvoke = 60)]
    public void Flying()
    {
        engine.MakeCurrent();
        player.rb!.position = new Vector3(player.transform.position.X, 150f, 0f);
        player.rb.velocity = new Vector3(player.xSpeed, 20f, 0f);
        for (int i = 0; i < 60; i++) engine.Tick(1f / 60f);
    }
}
