/*
 * Loads the room level into an engine, then draws goals, query endpoints and agent positions from
 * the walkable surface and keeps them in fields, so that the benchmarks do no random work
 * themselves. The level must be loaded and ticked before any point is drawn, because the points
 * are sampled from its surface. The path queries write into one shared path object, each replacing
 * the last result. The door and agent benchmarks carry their state from call to call, so a
 * measurement starts where the warm-up or the previous call stopped.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Plumtoe.Engine;

namespace Plumtoe.Bench;

/// <summary>
/// Navigation on a 40 × 40 m level of rooms and doors (<see cref="NavigationBenchLevel"/>): path queries
/// between random walkable points, a full build, the rebuild after one door moved, and 30 agents walking
/// between random points for one frame.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class NavigationBench
{
    const int Queries = 64;
    Engine.Engine engine = null!;
    NavigationSurface surface = null!;
    NavigationSystem system = null!;
    /// <summary>
    /// Filled by the level builder while the scene loads; entry 0 is the door that the rebuild
    /// benchmark turns.
    /// </summary>
    readonly List<Transform> hinges = new();
    readonly NavPath path = new();
    Vector3[] from = [], to = [];
    NavigationAgent[] agents = [];
    Vector3[] goals = [];
    int nextGoal;
    float doorYaw;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine.Engine(new EngineOptions { LogFile = false, Seed = 3 });
        engine.Scenes.SetBuild([new SceneDefinition("Rooms", s => NavigationBenchLevel.Build(s, hinges))]);
        engine.Scenes.LoadNow("Rooms");
        engine.Tick(1f / 60f);
        surface = engine.FindObjectOfType<NavigationSurface>()!;
        system = engine.GetSystem<NavigationSystem>();

        // One seeded generator serves goals, endpoints and agents in turn, so changing a count or
        // the order here moves every point drawn later.
        var rng = new Random(11);
        goals = new Vector3[512];
        for (int i = 0; i < goals.Length; i++) goals[i] = RandomPoint(rng);
        from = new Vector3[Queries]; to = new Vector3[Queries];
        for (int i = 0; i < Queries; i++) { from[i] = RandomPoint(rng); to[i] = RandomPoint(rng); }

        agents = new NavigationAgent[30];
        for (int i = 0; i < agents.Length; i++)
        {
            var g = new GameObject("Agent" + i);
            g.transform.position = RandomPoint(rng);
            agents[i] = g.AddComponent<NavigationAgent>();
            agents[i].radius = 0.3f;
            agents[i].avoidancePriority = 30 + i;
        }
        engine.Tick(1f / 60f);
        FindFarGoal();
        // Warm up: every agent has a path and the query arrays are allocated.
        for (int i = 0; i < 120; i++) Agents();
        PathQuery();
    }

    /// <summary>
    /// Draws x and z from -19 to 19, 1 m inside the floor's edge, and retries until the surface has
    /// a point within 0.5 m. It returns the surface's point, not the drawn one, and would loop
    /// forever on a surface without walkable ground.
    /// </summary>
    Vector3 RandomPoint(Random rng)
    {
        while (true)
        {
            var p = new Vector3((float)rng.NextDouble() * 38f - 19f, 0, (float)rng.NextDouble() * 38f - 19f);
            if (surface.SamplePosition(p, out var hit, 0.5f)) return hit.position;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    /// <summary>
    /// One call runs all 64 queries; dividing by that count makes the reported time that of a
    /// single path.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Queries)]
    public int PathQuery()
    {
        engine.MakeCurrent();
        int complete = 0;
        for (int i = 0; i < Queries; i++)
        {
            Navigation.CalculatePath(from[i], to[i], path);
            if (path.status == NavPathStatus.Complete) complete++;
        }
        return complete;
    }

    /// <summary>Corner room to the far corner room, which closed doors cut off: a partial path, the dearest kind.</summary>
    [Benchmark]
    public NavPathStatus PathQueryAcrossTheLevel()
    {
        engine.MakeCurrent();
        Navigation.CalculatePath(new Vector3(-18, 0, -18), new Vector3(18, 0, 18), path);
        return path.status;
    }

    /// <summary>The longest complete path among the random goals, from the corner room.</summary>
    [Benchmark]
    public NavPathStatus PathQueryLongestComplete()
    {
        engine.MakeCurrent();
        Navigation.CalculatePath(new Vector3(-18, 0, -18), farGoal, path);
        return path.status;
    }

    Vector3 farGoal;

    /// <summary>
    /// Compares walked length, not straight distance, and skips partial paths. Equal lengths keep
    /// the earlier goal, and if no goal is fully reachable the far goal stays at the origin.
    /// </summary>
    void FindFarGoal()
    {
        float longest = 0f;
        foreach (var g in goals)
        {
            Navigation.CalculatePath(new Vector3(-18, 0, -18), g, path);
            if (path.status != NavPathStatus.Complete || path.Length() <= longest) continue;
            longest = path.Length();
            farGoal = g;
        }
        Console.WriteLine($"// longest complete path: {longest:0.0} m to {farGoal}");
    }

    [Benchmark]
    public void FullBuild() => surface.BuildNavMesh();

    [Benchmark]
    public void RebuildAfterOneDoorMoved()
    {
        // The yaw runs 1, 2, ... 80, then drops to 0, so each call leaves the door at a new angle
        // and the rebuild has a change to deal with.
        doorYaw = doorYaw >= 80f ? 0f : doorYaw + 1f;
        hinges[0].eulerAngles = new Vector3(0, doorYaw, 0);
        surface.Rebuild();
    }

    [Benchmark]
    public void Agents()
    {
        engine.MakeCurrent();
        for (int i = 0; i < agents.Length; i++)
        {
            var a = agents[i];
            // Agents without a path or within 0.3 m of their goal take the next one from a list
            // they share, which wraps from 511 to 0.
            if (!a.hasPath || a.remainingDistance < 0.3f)
            {
                a.SetDestination(goals[nextGoal]);
                nextGoal = (nextGoal + 1) % goals.Length;
            }
        }
        system.Step(1f / 60f);
    }
}
