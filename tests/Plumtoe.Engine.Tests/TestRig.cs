/*
 * Gives engine tests a real Engine to drive by hand, and a component that records which hooks ran
 * and in what order. A test builds a rig with its scene definitions, loads one of them through
 * E.Scenes, since the constructor asks for no load, and moves time on with Frames. Disposing the
 * rig closes the engine and then removes its data folder.
 */
namespace Plumtoe.Engine.Tests;

/// <summary>An engine with its own temporary data folder and a build list, ticked at 1/60 s on the test thread.</summary>
sealed class TestRig : IDisposable
{
    public const float Frame = 1f / 60f;
    public readonly Engine E;
    public readonly string Dir;

    public TestRig(params SceneDefinition[] scenes) : this(null, scenes) { }

    public TestRig(string? dir, params SceneDefinition[] scenes)
    {
        // Dispose deletes this folder even when the caller passed it in, so nothing in it outlives
        // the rig.
        Dir = dir ?? NewDir();
        E = new Engine(new EngineOptions { DataDirectory = Dir, LogFile = false, Seed = 7, WallClockStart = 1_700_000_000 });
        E.Scenes.SetBuild(scenes);
    }

    public static string NewDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "plumtoe-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    public static SceneDefinition Scene(string name, Action<Scene>? build = null) => new(name, build ?? (_ => { }));

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) E.Tick(Frame);
    }

    public void Dispose()
    {
        E.Dispose();
        // A folder that cannot be removed, say because a file is still open, must not fail a test
        // that passed.
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

/// <summary>Writes each hook it gets, with its id, to a list it is given.</summary>
sealed class Probe : Component
{
    public List<string> calls = new();
    public string id = "";
    public override void Awake() => calls.Add(id + ".Awake");
    public override void OnEnable() => calls.Add(id + ".OnEnable");
    public override void Start() => calls.Add(id + ".Start");
    public override void Update() => calls.Add(id + ".Update");
    public override void LateUpdate() => calls.Add(id + ".LateUpdate");
    public override void OnDisable() => calls.Add(id + ".OnDisable");
    public override void OnDestroy() => calls.Add(id + ".OnDestroy");
}
