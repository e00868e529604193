/*
 * Gives each physics test a private engine, a fixed frame length and short builders for boxes and
 * balls. A test takes a Rig from NewEngine, builds its scene, then calls Run to tick it forward,
 * and disposing the Rig shuts the engine down and removes its folder. A Recorder can be added to
 * an object to log the physics hooks it receives, for checking once the run is over.
 */
using System.Numerics;

namespace Plumtoe.Engine.Tests.Physics;

/// <summary>Small scene builders shared by the physics tests: every test gets its own engine.</summary>
internal static class PhysicsFixture
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// The caller owns the result and must dispose it, normally with a using declaration.
    /// </summary>
    public static Rig NewEngine() => new();

    /// <summary>An engine with its own data folder, removed again on dispose.</summary>
    public sealed class Rig : IDisposable
    {
        /// <summary>
        /// The fresh GUID keeps engines that are alive at the same time out of each other's folder.
        /// </summary>
        readonly string dir = Path.Combine(Path.GetTempPath(), "plumtoe-physics-" + Guid.NewGuid().ToString("N"));
        public readonly Engine E;
        /// <summary>
        /// The fixed seed starts each engine from the same random state.
        /// </summary>
        public Rig() { E = new Engine(new EngineOptions { DataDirectory = dir, LogFile = false, Seed = 7 }); }
        public void Tick(float seconds) => E.Tick(seconds);
        public T GetSystem<T>() where T : EngineSystem, new() => E.GetSystem<T>();
        /// <summary>
        /// Lets a Rig be passed where an Engine is expected, as in Run(e, 1f). Member access does
        /// not use the conversion, which is why Tick and GetSystem are forwarded by hand.
        /// </summary>
        public static implicit operator Engine(Rig r) => r.E;
        public void Dispose()
        {
            // The engine goes first, so it has finished with the folder before that is deleted.
            E.Dispose();
            // A missing folder or a file still in use raises an IOException and must not fail the
            // test; other exceptions pass through.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    public static void Run(Engine e, float seconds)
    {
        // Rounds because the division can land just under a whole number, where a bare cast would
        // lose a frame. 0.5 s gives 30 ticks and 0.05 s gives 3; less than half a frame gives
        // none.
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) e.Tick(Frame);
    }

    public static GameObject Box(string name, Vector3 position, Vector3 size, bool dynamic = false, bool kinematic = false, bool trigger = false)
    {
        var g = new GameObject(name);
        g.transform.position = position;
        var c = g.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        // With neither flag the box is a bare collider without a body. If both are set, kinematic
        // wins.
        if (dynamic || kinematic) g.AddComponent<Rigidbody>().isKinematic = kinematic;
        return g;
    }

    public static GameObject Ball(string name, Vector3 position, float radius, bool dynamic = false, bool trigger = false)
    {
        var g = new GameObject(name);
        g.transform.position = position;
        var c = g.AddComponent<SphereCollider>();
        c.radius = radius;
        c.isTrigger = trigger;
        if (dynamic) g.AddComponent<Rigidbody>();
        return g;
    }

    /// <summary>Writes every physics message it receives as "hook:other".</summary>
    public sealed class Recorder : Component
    {
        public readonly List<string> log = new();
        public readonly List<Collision> collisions = new();
        /// <summary>
        /// Grows with each collision entered, not just the first one.
        /// </summary>
        public readonly List<(Vector3 point, Vector3 normal)> firstContacts = new();
        public float staySeparation;
        public Vector3 stayImpulse;
        public override void OnTriggerEnter(Collider other) => log.Add("TriggerEnter:" + other.name);
        public override void OnTriggerStay(Collider other) => log.Add("TriggerStay:" + other.name);
        public override void OnTriggerExit(Collider other) => log.Add("TriggerExit:" + other.name);
        public override void OnCollisionEnter(Collision c)
        {
            log.Add("CollisionEnter:" + c.gameObject.name);
            for (int i = 0; i < c.contactCount; i++) firstContacts.Add((c.GetContact(i).point, c.GetContact(i).normal));
            enterVelocity = c.relativeVelocity;
        }
        public override void OnCollisionStay(Collision c)
        {
            log.Add("CollisionStay:" + c.gameObject.name);
            // Keeps the value from the last stay that had a contact, while the impulse below is
            // overwritten on every stay.
            if (c.contactCount > 0) staySeparation = c.GetContact(0).separation;
            stayImpulse = c.impulse;
        }
        public override void OnCollisionExit(Collision c) => log.Add("CollisionExit:" + c.gameObject.name);
        public Vector3 enterVelocity;

        /// <summary>The log with runs of the same entry folded into one, so step counts do not matter.</summary>
        public List<string> Folded()
        {
            var r = new List<string>();
            // Folds neighbours only: Enter, Stay, Stay, Exit becomes Enter, Stay, Exit, but stays
            // alternating between two objects remain as they are. The count test comes first
            // because r[^1] throws on an empty list.
            foreach (var s in log) if (r.Count == 0 || r[^1] != s) r.Add(s);
            return r;
        }
    }
}
