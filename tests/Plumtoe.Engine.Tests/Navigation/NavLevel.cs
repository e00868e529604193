using System.Numerics;

namespace Plumtoe.Engine.Tests;

/// <summary>
/// Small levels for the navigation tests: a 10 × 6 m floor (x −5..5, z −3..3, top at y 0), optionally split
/// by a wall along x = 0 with a 1.2 m doorway (z −0.6..0.6) and a door leaf hung at z −0.6 that swings open
/// by turning its hinge 90° about y.
/// </summary>
sealed class NavLevel : IDisposable
{
    public const float Frame = 1f / 60f;
    public readonly Engine Engine;
    public NavigationSurface Surface = null!;
    public Transform? Hinge;
    readonly string dir;

    NavLevel(Action<NavLevel> build)
    {
        dir = TestRig.NewDir();
        Engine = new Engine(new EngineOptions { DataDirectory = dir, LogFile = false, Seed = 7 });
        Engine.Scenes.SetBuild([new SceneDefinition("Nav", _ => build(this))]);
        Engine.Scenes.LoadNow("Nav");
        Engine.Tick(Frame);
    }

    public static NavLevel Rooms(bool withDoor, float doorAngle = 0f, Action<NavLevel>? extra = null) => new(l =>
    {
        l.Floor(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 6));
        l.Box(NavigationAreaKind.Obstacle, new Vector3(0, 1.25f, -1.8f), new Vector3(0.2f, 2.5f, 2.4f));
        l.Box(NavigationAreaKind.Obstacle, new Vector3(0, 1.25f, 1.8f), new Vector3(0.2f, 2.5f, 2.4f));
        if (withDoor) l.Door(doorAngle);
        l.AddSurface();
        extra?.Invoke(l);
    });

    public static NavLevel Open(float size, Action<NavLevel>? extra = null) => new(l =>
    {
        l.Floor(new Vector3(0, -0.5f, 0), new Vector3(size, 1, size));
        l.AddSurface();
        extra?.Invoke(l);
    });

    /// <summary>
    /// Four 6 m rooms on a 12 m floor, split by walls along x = 0 and z = 0, each half-wall with a 1.2 m doorway
    /// at its middle; with <paramref name="cutOff"/> the two doorways of the north-east room are walled up.
    /// Ten crates stand about.
    /// </summary>
    public static NavLevel FourRooms(bool cutOff = true, Action<NavLevel>? extra = null) => Open(12f, l =>
    {
        void Wall(float cx, float cz, float sx, float sz) =>
            l.Box(NavigationAreaKind.Obstacle, new Vector3(cx, 1.25f, cz), new Vector3(sx, 2.5f, sz));
        foreach (float side in new[] { -1f, 1f })
        {
            Wall(0, side * 4.8f, 0.2f, 2.4f); Wall(0, side * 1.2f, 0.2f, 2.4f);
            Wall(side * 4.8f, 0, 2.4f, 0.2f); Wall(side * 1.2f, 0, 2.4f, 0.2f);
        }
        if (cutOff)
        {
            Wall(0, 3f, 0.2f, 1.2f);
            Wall(3f, 0, 1.2f, 0.2f);
        }
        var rng = new Random(3);
        for (int i = 0; i < 10; i++)
            l.Box(NavigationAreaKind.Obstacle, new Vector3(rng.Next(-5, 6), 0.5f, rng.Next(-5, 6)), new Vector3(0.8f, 1, 0.8f),
                new Vector3(0, rng.Next(0, 90), 0));
        extra?.Invoke(l);
    });

    public void Floor(Vector3 center, Vector3 size) => Box(NavigationAreaKind.Walkable, center, size);

    public GameObject Box(NavigationAreaKind kind, Vector3 center, Vector3 size, Vector3 euler = default) =>
        NavigationArea.CreateBox(kind.ToString(), kind, center, size, euler).gameObject;

    void Door(float angle)
    {
        var hinge = new GameObject("Hinge");
        hinge.transform.position = new Vector3(0, 0, -0.6f);
        var leaf = hinge.CreateChild("Leaf");
        leaf.transform.localPosition = new Vector3(0, 1, 0.6f);
        var a = leaf.AddComponent<NavigationArea>();
        a.kind = NavigationAreaKind.Obstacle;
        a.size = new Vector3(0.1f, 2f, 1.2f);
        hinge.transform.eulerAngles = new Vector3(0, angle, 0);
        Hinge = hinge.transform;
    }

    public NavigationSurface AddSurface(string name = "Surface")
    {
        var s = new GameObject(name).AddComponent<NavigationSurface>();
        s.agentRadius = 0.3f;
        s.cellSize = 0.25f;
        if (name == "Surface") Surface = s;
        return s;
    }

    public NavigationAgent Agent(string name, Vector3 at, int priority = 50, float radius = 0.3f)
    {
        var g = new GameObject(name);
        g.transform.position = at;
        var a = g.AddComponent<NavigationAgent>();
        a.avoidancePriority = priority;
        a.radius = radius;
        return a;
    }

    public void Run(int frames, Action<int>? each = null)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Tick(Frame);
            each?.Invoke(i);
        }
    }

    public void Dispose()
    {
        Engine.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
