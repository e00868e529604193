/*
 * Measures two sides of the physics world: stepping a crowded scene, and casting rays and spheres
 * into a scattered one. Each class makes its own engine with a data directory of its own under the
 * temp path, fills the scene from a fixed seed, and warms up before the measurements begin. The
 * step benchmarks change the scene they measure, so each call continues from the last. The cast
 * benchmarks only query, using origins and directions prepared in the setup, so each call repeats
 * the same casts.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Plumtoe.Engine;

namespace Plumtoe.Bench;

/// <summary>
/// One physics step of a busy scene: 200 dynamic boxes and balls on a floor plus a road of 40 hinge-linked
/// blocks pinned at both ends. Sleeping is off so that every body stays in the step. Goal: under 1 ms
/// median, nothing allocated per step.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsStepBench
{
    Engine.Engine engine = null!;
    PhysicsWorld world = null!;
    string dir = "";

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "plumtoe-bench-" + Guid.NewGuid().ToString("N"));
        engine = new Engine.Engine(new EngineOptions { DataDirectory = dir, LogFile = false, Seed = 3 });
        world = engine.GetSystem<PhysicsWorld>();
        world.allowSleep = false;
        var floor = new GameObject("floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(80, 1, 80);
        var rng = new Rng(11);
        for (int i = 0; i < 200; i++)
        {
            var g = new GameObject("body" + i);
            // Two layers of 10 by 10 bodies, 1.5 m apart, with up to 0.2 m of random extra height.
            // Body 123 gets x = -2.5, z = -4 and a base height of 1.7.
            g.transform.position = new Vector3((i % 10) * 1.5f - 7f, 0.5f + (i / 100) * 1.2f + rng.Range(0f, 0.2f), (i / 10 % 10) * 1.5f - 7f);
            if (i % 2 == 0) g.AddComponent<BoxCollider>();
            else g.AddComponent<SphereCollider>();
            g.AddComponent<Rigidbody>();
        }
        Rigidbody? previous = null;
        GameObject? last = null;
        for (int i = 0; i < 40; i++)
        {
            var b = new GameObject("block" + i);
            b.transform.position = new Vector3(i + 0.5f - 20f, 3f, 20f);
            b.AddComponent<BoxCollider>().size = new Vector3(1, 0.2f, 1);
            var rb = b.AddComponent<Rigidbody>();
            var h = b.AddComponent<HingeJoint>();
            // Each block hangs by its left edge on the block before it. The first has no previous
            // body, so its hinge at x = -20 pins the chain's start.
            h.anchor = new Vector3(-0.5f, 0, 0); h.axis = Vector3.UnitZ; h.connectedBody = previous;
            h.useSpring = true; h.spring = new JointSpring { spring = 1e5f, damper = 1e3f };
            previous = rb; last = b;
        }
        // A second hinge on the last block's right edge, at x = 20, has no connected body and so
        // pins the other end.
        var end = last!.AddComponent<HingeJoint>();
        end.anchor = new Vector3(0.5f, 0, 0); end.axis = Vector3.UnitZ;
        // Settle, then warm every pool and cache.
        for (int i = 0; i < 120; i++) engine.Tick(1f / 60f);
    }

    [Benchmark]
    public void Step()
    {
        engine.MakeCurrent();
        // Called directly rather than through a tick, so one call is exactly one step of 0.02 s.
        world.PhysicsStep(0.02f);
    }

    /// <summary>The library's step alone, to show what our syncing and contact reports add.</summary>
    [Benchmark]
    public void LibraryStepOnly() => world.world.Step(0.02f, multiThread: false);

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.Dispose();
        // The engine goes first, then its directory. A missing or locked directory raises an
        // IOException, which is dropped so that leftovers don't fail the run; other exceptions
        // still get out.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

/// <summary>1,000 nearest-hit ray casts (40 m) into 500 scattered boxes, balls and capsules. Goal: under 1 ms, nothing allocated.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsRaycastBench
{
    Engine.Engine engine = null!;
    PhysicsWorld world = null!;
    string dir = "";
    readonly Vector3[] origins = new Vector3[1000];
    readonly Vector3[] directions = new Vector3[1000];

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "plumtoe-bench-" + Guid.NewGuid().ToString("N"));
        engine = new Engine.Engine(new EngineOptions { DataDirectory = dir, LogFile = false, Seed = 3 });
        world = engine.GetSystem<PhysicsWorld>();
        var rng = new Rng(5);
        for (int i = 0; i < 500; i++)
        {
            var g = new GameObject("c" + i);
            g.transform.position = new Vector3(rng.Range(-50f, 50f), rng.Range(0f, 10f), rng.Range(-50f, 50f));
            g.transform.rotation = GameMath.Euler(new Vector3(0, rng.Range(0f, 360f), 0));
            // By remainder this makes 167 boxes, 167 balls and 166 capsules. The single random
            // number gives a box the same size on all three axes.
            switch (i % 3)
            {
                case 0: g.AddComponent<BoxCollider>().size = new Vector3(rng.Range(0.5f, 3f)); break;
                case 1: g.AddComponent<SphereCollider>().radius = rng.Range(0.3f, 1.5f); break;
                default: g.AddComponent<CapsuleCollider>(); break;
            }
        }
        for (int i = 0; i < origins.Length; i++)
        {
            origins[i] = new Vector3(rng.Range(-50f, 50f), rng.Range(0f, 10f), rng.Range(-50f, 50f));
            // The vertical part has a fifth of the horizontal range, which keeps rays leaning
            // towards the level: (1, 0.2, 0) climbs about 11 degrees.
            directions[i] = Vector3.Normalize(new Vector3(rng.Range(-1f, 1f), rng.Range(-0.2f, 0.2f), rng.Range(-1f, 1f)));
        }
        engine.Tick(1f / 60f);
        engine.Tick(1f / 60f);
        // One full round up front, so that the first measured call is not the first cast.
        Casts();
    }

    [Benchmark]
    public int Casts()
    {
        // The returned count gives the loop a result to hand back. The reported time covers all
        // 1,000 casts, not one.
        int hits = 0;
        for (int i = 0; i < origins.Length; i++)
            if (world.Raycast(origins[i], directions[i], out _, 40f)) hits++;
        return hits;
    }

    /// <summary>The same with a ball of radius 0.3 swept along each ray, for comparison.</summary>
    [Benchmark]
    public int SphereCasts()
    {
        int hits = 0;
        for (int i = 0; i < origins.Length; i++)
            if (world.SphereCast(origins[i], 0.3f, directions[i], out _, 40f)) hits++;
        return hits;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
