using Plumtoe.Engine;

namespace Plumtoe.Game.Zombie;

/// <summary>
/// What a Zombie level shares within one running engine: the level controller, the input handler and the live
/// zombies. Held by the engine rather than in static fields, so that engines side by side (tests) stay apart.
/// </summary>
public sealed class ZombieSession : EngineSystem
{
    public OrvikGameManager? manager;

    /// <summary>The level's controller while it is alive.</summary>
    public OrvikGameManager? Manager => manager is { IsAlive: true } m ? m : null;
    public OrvikInputHandler? input;
    /// <summary>Zombies on active objects, in the order they became active.</summary>
    public readonly List<OrvikZombie> zombies = new(64);

    readonly Dictionary<GameObject, PlacedPool> pools = new();

    // What a level's load leaves for the frames after it: the copies its pools keep waiting and the horde behind
    // the finish line. The frame that loads a level has enough to do; from the next frame on, a few pieces a
    // frame are made until all are there, long before the first shot or the finish line.
    readonly List<(PlacedPool pool, int count)> filling = new();
    ZombieBuild.Horde? horde;
    int leftAt;
    const int CopiesPerFrame = 8, HordePerFrame = 2;

    /// <summary>The pool of copies of a template of the running level.</summary>
    public PlacedPool PoolFor(GameObject template)
    {
        if (!pools.TryGetValue(template, out var pool)) pools[template] = pool = new PlacedPool(template, 0);
        return pool;
    }

    /// <summary>
    /// Fills the pool of a template up to <paramref name="count"/> waiting copies while the level loads, so that
    /// the first volleys take copies rather than make them.
    /// </summary>
    public void Prewarm(GameObject template, int count) => PoolFor(template).FillTo(count);

    /// <summary>
    /// As <see cref="Prewarm"/>, over the frames after the level loads: for copies that take nothing from the
    /// level's random numbers as they are made and switched on (when they are made is then no part of play).
    /// </summary>
    public void PrewarmLater(GameObject template, int count)
    {
        filling.Add((PoolFor(template), count));
        leftAt = Engine.Clock.frameCount;
    }

    /// <summary>Makes a level's horde over the frames after the level loads (<see cref="MakeHordeNow"/> finishes it).</summary>
    internal void MakeLater(ZombieBuild.Horde h)
    {
        horde = h;
        leftAt = Engine.Clock.frameCount;
    }

    /// <summary>The rest of the horde at once, for a finish line crossed before it was all made.</summary>
    public void MakeHordeNow()
    {
        horde?.MakeAll();
        horde = null;
    }

    /// <summary>A new level's templates are new: the pools of the last level went with its scene.</summary>
    public void ClearPools() => pools.Clear();

    protected override void Update(float deltaTime)
    {
        if ((filling.Count == 0 && horde == null) || Engine.Clock.frameCount == leftAt) return;
        int copies = CopiesPerFrame;
        while (copies > 0 && filling.Count > 0)
        {
            var (pool, count) = filling[0];
            int made = Math.Min(copies, count - pool.Count);
            if (made > 0)
            {
                pool.FillTo(pool.Count + made);
                copies -= made;
            }
            if (pool.Count >= count) filling.RemoveAt(0);
        }
        if (horde == null) return;
        for (int i = 0; i < HordePerFrame; i++) horde.MakeNext();
        if (horde.Done) horde = null;
    }

    protected override void SceneUnloading(Scene scene)
    {
        filling.Clear();
        horde = null;
    }

    /// <summary>
    /// A copy of a template that a level spawns over and over (bullets, casings, blood, impacts), from its pool
    /// and put in place before it is switched on: a gun fires ten a second, so copies are reused rather than
    /// made and destroyed each time. Without a running level it is a plain copy.
    /// </summary>
    public static GameObject Spawn(GameObject template, System.Numerics.Vector3 at, System.Numerics.Quaternion rotation)
    {
        if (Current is not { } session) return Component.Instantiate(template, at, rotation);
        var pool = session.PoolFor(template);
        var copy = pool.Take(at, rotation);
        if (copy.GetComponent<BulletScript>() is { } b) b.pool = pool;
        if (copy.GetComponent<CasingScript>() is { } c) c.pool = pool;
        if (copy.GetComponent<ImpactScript>() is { } i) i.pool = pool;
        return copy;
    }

    public static ZombieSession? Current => Plumtoe.Engine.Engine.Current?.GetSystem<ZombieSession>();

    // The log line of a zombie touched by something, by the two names: the same few pairs (a bullet, a casing,
    // the player) come again and again, and the line is the same each time.
    readonly Dictionary<(string, string), string> touched = new();

    internal string Touched(string zombie, string other)
    {
        if (!touched.TryGetValue((zombie, other), out var line))
        {
            line = TouchedLine(zombie, other);
            if (touched.Count < 256) touched[(zombie, other)] = line;
        }
        return line;
    }

    internal static string TouchedLine(string zombie, string other) => "zombie " + zombie + " touched " + other;
}
