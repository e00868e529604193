/*
 * Sets up a particle emitter above a floor and near a kinematic crate, and runs it until births
 * and deaths balance. The measured method then advances the particle system alone, without an
 * engine tick, and returns the live count. Each call continues from the particles the last one
 * left, so the setup must reach the steady state first.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Plumtoe.Engine;

namespace Plumtoe.Bench;

/// <summary>
/// One frame of a particle fountain (1,000 live particles, colliding with a floor and a crate, colour and
/// size over life). Goal: nothing allocated per frame once warm.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsParticlesBench
{
    Engine.Engine engine = null!;
    ParticleSystem system = null!;
    string dir = "";

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "plumtoe-bench-" + Guid.NewGuid().ToString("N"));
        engine = new Engine.Engine(new EngineOptions { DataDirectory = dir, LogFile = false, Seed = 3 });
        var floor = new GameObject("floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
        var crate = new GameObject("crate");
        crate.transform.position = new Vector3(0, 0.5f, 3);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>().isKinematic = true;
        var g = new GameObject("fountain");
        g.transform.position = new Vector3(0, 0.5f, 0);
        g.transform.rotation = GameMath.Euler(new Vector3(-60, 0, 0));
        system = g.AddComponent<ParticleSystem>();
        system.maxParticles = 1000;
        // 500 particles a second living 2 seconds each make 1,000 alive at once, exactly the
        // maximum set above.
        system.emissionRate = 500f;
        system.startLifetime = 2f;
        system.startSpeed = 6f;
        system.shapeAngle = 30f;
        system.gravityModifier = 1f;
        system.useColorOverLifetime = true; system.colorOverLifetimeEnd = Color.clear;
        system.useSizeOverLifetime = true; system.sizeOverLifetimeEnd = 0f;
        system.collision = true; system.bounce = 0.3f;
        // 240 ticks are 4 seconds, twice a particle's life, so the count has levelled off before
        // measuring.
        for (int i = 0; i < 240; i++) engine.Tick(1f / 60f);
    }

    [Benchmark]
    public int Frame()
    {
        engine.MakeCurrent();
        system.Simulate(1f / 60f);
        return system.particleCount;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
