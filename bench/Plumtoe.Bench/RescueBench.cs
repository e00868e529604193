using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Plumtoe.Engine;
using Plumtoe.Game;
using Plumtoe.Game.Rescue;

namespace Plumtoe.Bench;

/// <summary>
/// A Rescue crowd: a leader going round a long hall winning over nineteen white ones, so that up to twenty
/// stickmen walk at once, while a door in the hall's wall swings to and fro (its leaf marked moving, as a
/// swinging door is). <see cref="Frame"/> is one engine tick of that; <see cref="LocalRebuild"/> is the
/// walkable surface catching up with one step of the swing, the work a swinging door costs a frame.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class RescueBench
{
    Engine.Engine engine = null!;
    Transform hinge = null!;
    NavigationSurface surface = null!;
    NavigationArea leaf = null!;
    float yaw, step = 1.5f;

    static string Hall()
    {
        var men = new StringBuilder();
        for (int i = 0; i < 19; i++)
            men.Append(System.FormattableString.Invariant($"{{ \"color\": \"white\", \"at\": [{0.6 + (i % 10) * 1.05}, {(i < 10 ? 0.7 : 2.4)}] }}, "));
        men.Append("{ \"color\": \"blue\", \"at\": [0.5, 1.5] }");
        return $$"""
        {
          "rooms": [ { "min": [0, 0], "max": [11, 3] }, { "min": [0, 3], "max": [11, 6] } ],
          "doors": [ { "at": [5.5, 3] }, { "at": [11, 1.5], "end": true } ],
          "stickmen": [ {{men}} ]
        }
        """;
    }

    [IterationSetup]
    public void Setup()
    {
        engine = new Engine.Engine(new EngineOptions { LogFile = false, Seed = 7 });
        GameBuild.Install(engine);
        var data = RescueLevelFile.Parse("hall.json", Hall());
        engine.Scenes.SetBuild([new SceneDefinition("Hall", _ => RescueBuild.Build(data))]);
        engine.Scenes.LoadNow("Hall");
        for (int i = 0; i < 30; i++) engine.Tick(1f / 60f);
        var door = engine.FindObjectOfType<Door>()!;
        hinge = door.transform;
        leaf = door.leafArea!;
        leaf.moving = true;
        surface = engine.FindObjectOfType<NavigationSurface>()!;
        // Into the thick of it: the leader is on its round and the group trails it.
        for (int i = 0; i < 240; i++) Swing();
    }

    [IterationCleanup]
    public void Cleanup() => engine.Dispose();

    void Swing()
    {
        yaw += step;
        if (yaw >= 90f || yaw <= 0f) step = -step;
        hinge.eulerAngles = new Vector3(0, yaw, 0);
        engine.Tick(1f / 60f);
    }

    /// <summary>Sixty frames of the crowd walking with the door swinging; a frame is a sixtieth of it.</summary>
    [Benchmark(OperationsPerInvoke = 60)]
    public void Frame()
    {
        engine.MakeCurrent();
        for (int i = 0; i < 60; i++) Swing();
    }

    /// <summary>Sixty steps of the leaf, each followed by the surface's rebuild of the cells it swept.</summary>
    [Benchmark(OperationsPerInvoke = 60)]
    public void LocalRebuild()
    {
        engine.MakeCurrent();
        for (int i = 0; i < 60; i++)
        {
            yaw += step;
            if (yaw >= 90f || yaw <= 0f) step = -step;
            hinge.eulerAngles = new Vector3(0, yaw, 0);
            surface.Rebuild();
        }
    }
}
