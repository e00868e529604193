/*
 * Checks that a physics scene replays to exactly the same poses, that an instantiated crate gets a
 * body of its own, and that particles age, fall, fade and push what they hit. Each test creates a
 * disposable engine first, then builds objects with the fixture's builders, which take no engine
 * argument, and advances time with Run or single ticks. RunPile returns plain pose values, so two
 * runs can be compared after their engines are gone. HitCounter turns particle hits into an
 * impulse on the crate that carries it.
 */
using System.Numerics;
using static Plumtoe.Engine.Tests.Physics.PhysicsFixture;

namespace Plumtoe.Engine.Tests.Physics;

public class DeterminismAndParticleTests
{
    /// <summary>A seeded pile of boxes and balls on a floor with a hinged chain; returns every pose after 10 s.</summary>
    static List<(Vector3, Quaternion)> RunPile()
    {
        using var e = NewEngine();
        // The fixed seed gives both runs the same draws in the same order. Adding or moving a draw
        // changes every later body, though equally in both runs.
        var rng = new Rng(42);
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
        var bodies = new List<Transform>();
        for (int i = 0; i < 40; i++)
        {
            // Heights climb from 1 to 24.4 (1 + 39 * 0.6), so the bodies arrive one after another
            // and pile up.
            var at = new Vector3(rng.Range(-3f, 3f), 1f + i * 0.6f, rng.Range(-3f, 3f));
            var g = i % 2 == 0 ? Box("b" + i, at, new Vector3(rng.Range(0.4f, 1f)), dynamic: true) : Ball("s" + i, at, rng.Range(0.2f, 0.5f), dynamic: true);
            g.transform.rotation = GameMath.Euler(new Vector3(rng.Range(0f, 90f), rng.Range(0f, 90f), 0));
            bodies.Add(g.transform);
        }
        Rigidbody? prev = null;
        for (int i = 0; i < 8; i++)
        {
            var link = Box("link" + i, new Vector3(8 + i, 5, 0), new Vector3(1, 0.2f, 0.5f), dynamic: true);
            // Each anchor is the link's left end, at x = 7.5 + i, where the previous link's right
            // end lies. The first link has no previous body and hangs from the world.
            var h = link.AddComponent<HingeJoint>(); h.anchor = new Vector3(-0.5f, 0, 0); h.axis = Vector3.UnitZ; h.connectedBody = prev;
            prev = link.GetComponent<Rigidbody>();
            bodies.Add(link.transform);
        }
        Run(e, 10f);
        // ToList reads the poses now, while the engine is alive; a lazy query would read the
        // transforms after it is disposed.
        return bodies.Select(t => (t.position, t.rotation)).ToList();
    }

    [Fact]
    public void TwoIdenticalRunsEndInIdenticalPoses()
    {
        var first = RunPile();
        // Something else in between, so that the library's internal ids differ between the runs.
        using (var other = NewEngine()) { Box("noise", Vector3.Zero, Vector3.One, dynamic: true); Run(other, 0.5f); }
        var second = RunPile();
        // Compares element by element without tolerance, so a difference in a single coordinate
        // fails.
        Assert.Equal(first, second);
        Assert.Contains(first, p => p.Item1.Y < 3f);
    }

    [Fact]
    public void CopiedBodiesGetTheirOwnPhysics()
    {
        using var e = NewEngine();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
        var original = Box("crate", new Vector3(0, 3, 0), Vector3.One, dynamic: true);
        // The crate has 2.5 to fall and covers about half of it in this time, so it is copied in
        // mid-flight.
        Run(e, 0.5f);
        var copy = Component.Instantiate(original, new Vector3(5, 3, 0), Quaternion.Identity);
        Run(e, 2f);
        // The floor's top is at y = 0, so a unit crate at rest has its centre at 0.5.
        Assert.InRange(original.transform.position.Y, 0.45f, 0.55f);
        Assert.InRange(copy.transform.position.Y, 0.45f, 0.55f);
        Assert.Equal(5f, copy.transform.position.X, 1);
        Assert.NotSame(original.GetComponent<Rigidbody>()!.body, copy.GetComponent<Rigidbody>()!.body);
    }

    /// <summary>
    /// Must sit on an object with a Rigidbody, and source must be set before the first hit, since
    /// both are used without a null check. The push keeps adding up over callbacks, and each
    /// impulse is taken from that running total.
    /// </summary>
    sealed class HitCounter : Component
    {
        public int hits;
        public readonly List<ParticleCollisionEvent> events = new();
        public ParticleSystem? source;
        public Vector3 push;
        public override void OnParticleCollision(GameObject other)
        {
            hits++;
            source!.GetCollisionEvents(gameObject, events);
            foreach (var ev in events) push += ev.velocity;
            GetComponent<Rigidbody>()!.AddForce(push * 0.01f, ForceMode.Impulse);
        }
    }

    [Fact]
    public void ParticlesLiveFallFadeAndPushWhatTheyHit()
    {
        using var e = NewEngine();
        var emitter = new GameObject("emitter");
        var ps = emitter.AddComponent<ParticleSystem>();
        // Without automatic play, only the Emit call makes particles, so the count of exactly 20
        // holds.
        ps.playOnAwake = false;
        ps.startLifetime = 1f; ps.startSpeed = 10f; ps.shapeAngle = 0f; ps.gravityModifier = 1f;
        ps.useColorOverLifetime = true; ps.colorOverLifetimeStart = Color.white; ps.colorOverLifetimeEnd = Color.clear;
        ps.useSizeOverLifetime = true; ps.sizeOverLifetimeStart = 1f; ps.sizeOverLifetimeEnd = 0f;
        ps.collision = true;
        e.Tick(Frame);

        ps.Emit(20);
        Assert.Equal(20, ps.particleCount);
        Assert.True(ps.isPlaying);
        Run(e, 0.5f);
        var p = ps.particles[0];
        // Half of the one-second life has passed, so size (1 to 0) and alpha (1 to 0) are both at
        // 0.5.
        Assert.Equal(0.5f, p.normalizedAge, 1);
        Assert.Equal(0.5f, p.size, 1);
        Assert.Equal(0.5f, p.color.a, 1);
        Assert.True(p.velocity.Y < -4f, "gravity pulls them down");
        // A shape angle of 0 sends particles straight along z: 10 * 0.5 s = 5.
        Assert.Equal(5f, p.position.Z, 1);
        // Brings the total to 1.1 s, past the lifetime, so the system empties and stops by itself.
        Run(e, 0.6f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);

        // A crate ahead: a burst reaches it, tells it, and it is pushed along the particles' flight.
        var crate = Box("crate", new Vector3(0, 0, 3), Vector3.One, dynamic: true);
        // Without gravity the crate stays in the line of flight. Particles reach its near face (z
        // = 2.5) after 0.25 s, having dropped about 0.3, still within its half height of 0.5.
        crate.GetComponent<Rigidbody>()!.useGravity = false;
        var counter = crate.AddComponent<HitCounter>();
        counter.source = ps;
        e.Tick(Frame);
        ps.Emit(30);
        Run(e, 0.5f);
        Assert.True(counter.hits > 0);
        Assert.True(counter.push.Z > 0f);
        Assert.True(crate.GetComponent<Rigidbody>()!.velocity.Z > 0.1f);

        // Playing emits at the set rate while it lasts.
        ps.Clear();
        // 30 per second over 0.25 s gives about 7.5 particles. The clear beforehand matters, as
        // the burst is only half a second old and would still be counted.
        ps.emissionRate = 30f; ps.loop = false; ps.duration = 0.5f;
        ps.Play();
        Run(e, 0.25f);
        Assert.InRange(ps.particleCount, 5, 10);
    }
}
