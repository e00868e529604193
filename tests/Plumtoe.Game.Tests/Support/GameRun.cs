using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.Services;

namespace Plumtoe.Game.Tests.Support;

/// <summary>
/// A headless run of the real game: seeded, fixed 1/60 s frames, a fixed wall clock, the trace captured, and a
/// pointer the test moves by hand (taps on interface elements by name, presses and drags at screen or world
/// points) or a script that moves it. By default every file goes to a fresh data folder that is deleted at the end.
/// </summary>
public class GameRun : IDisposable, IInputSource
{
    public const float Frame = 1f / 60f;
    /// <summary>A fixed wall clock, so that ad times repeat.</summary>
    public const long WallClockStart = 1_700_000_000;
    /// <summary>The seed a level opened by a test plays with unless the test asks for another.</summary>
    public const ulong TestSeed = 7;

    public readonly Engine.Engine Engine;
    readonly string? folder;

    /// <summary>The run's data folder (a run opened with no data folder keeps everything in memory).</summary>
    public string DataDirectory => folder ?? throw new InvalidOperationException("this run keeps its data in memory");

    bool pressed;
    Vector2 position;

    /// <summary>
    /// A run of the game on an engine of its own. <paramref name="trace"/> false leaves the trace off, as a player's
    /// run has it: a run that counts what the game allocates must not count the trace's lines.
    /// </summary>
    public GameRun(Action<string>? prepareData = null, Action<BuildSettings>? build = null, Action<Engine.Engine>? install = null,
        ulong seed = 1, bool dataFolder = true, bool trace = true)
    {
        if (dataFolder)
        {
            folder = Path.Combine(Path.GetTempPath(), "plumtoe-test-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            try { prepareData?.Invoke(folder); }
            catch
            {
                DeleteFolder();
                throw;
            }
        }
        Engine = new Engine.Engine(new EngineOptions
        {
            DataDirectory = folder, LogFile = dataFolder, Seed = seed, WallClockStart = WallClockStart,
        });
        try
        {
            if (install != null) install(Engine); else GameBuild.Install(Engine);
            var settings = BuildSettings.Embedded();
            build?.Invoke(settings);
            Engine.GetSystem<ServiceHub>().Build = settings;
            if (trace) Engine.Trace.Capture();
            Engine.Input.Source = this;
        }
        catch
        {
            // A run that never reaches its test still leaves no engine or folder behind.
            Dispose();
            throw;
        }
    }

    /// <summary>
    /// Opens level <paramref name="level"/> of <paramref name="module"/> as the hub leaves it: its progress stored,
    /// the start-up services up, the level's scene active. <paramref name="store"/> adds other stored progress.
    /// </summary>
    public static GameRun OpenLevel(GameModule module, int level, ulong seed = TestSeed, Action<Engine.Engine>? install = null,
        params (string key, int value)[] store)
    {
        var run = new GameRun(install: install, seed: seed, dataFolder: false);
        try
        {
            run.PrepareLevel(module, level, store);
            return run;
        }
        catch
        {
            run.Dispose();
            throw;
        }
    }

    /// <summary>Stores the progress of a level and opens it, with the services a direct start brings up.</summary>
    protected void PrepareLevel(GameModule module, int level, (string key, int value)[] store)
    {
        string scene = module.LevelScene(level);
        GameBuild.PrepareStart(Engine, scene);
        if (module.ProgressKey != null) Engine.Settings.SetInt(module.ProgressKey, level);
        foreach (var (key, value) in store) Engine.Settings.SetInt(key, value);
        Engine.Scenes.LoadNow(scene);
    }

    public ServiceHub Hub => Engine.GetSystem<ServiceHub>();
    public string ActiveScene => Engine.Scenes.activeScene.name;
    public int Frames => Engine.Clock.frameCount;

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Tick(Frame);
    }

    public void TickSeconds(float seconds) => Tick((int)MathF.Ceiling(seconds / Frame - 1e-3f));

    /// <summary>Ticks until <paramref name="done"/> holds; fails the test, saying what did not happen, after <paramref name="maxFrames"/>.</summary>
    public void TickUntil(Func<bool> done, int maxFrames = 3600, string? what = null)
    {
        if (!TryTickUntil(done, maxFrames))
            Assert.Fail($"not reached in {maxFrames} frames: {what ?? "condition"} (scene {ActiveScene})");
    }

    /// <summary>Ticks until <paramref name="done"/> holds or <paramref name="maxFrames"/> have passed; says whether it held.</summary>
    public bool TryTickUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Tick();
        }
        return done();
    }

    /// <summary>Starts at the start-up scene and runs until the hub is showing.</summary>
    public void BootToHome()
    {
        Engine.Scenes.LoadNow("Splash");
        TickUntil(() => ActiveScene == "Home", 1200, "the hub");
        Tick();
    }

    /// <summary>Presses and releases the pointer over the named element, then lets a frame pass.</summary>
    public void Tap(string objectName)
    {
        var g = Engine.FindByName(objectName) ?? throw new InvalidOperationException($"no active object {objectName}");
        var at = Engine.LocateOnScreen(g) ?? throw new InvalidOperationException($"{objectName} is not on screen");
        TapScreen(at);
    }

    public void TapScreen(Vector2 at)
    {
        Engine.Input.Source = this;
        PointerAtScreen(at);
        PointerUp();
        Tick();
    }

    /// <summary>Puts the pointer at a screen point (pixels, origin bottom-left), held or not, and runs a frame.</summary>
    public void PointerAtScreen(Vector2 at, bool held = true)
    {
        position = at;
        pressed = held;
        Tick();
    }

    /// <summary>Puts the pointer where the main camera sees <paramref name="world"/>, held or not, and runs a frame.</summary>
    public void PointerAt(Vector3 world, bool held = true) => PointerAtScreen(Screen(world), held);

    /// <summary>Lets go of the pointer where it is and runs a frame.</summary>
    public void PointerUp()
    {
        pressed = false;
        Tick();
    }

    public Vector2 PointerPosition => position;
    public bool PointerHeld => pressed;

    /// <summary>Where the main camera sees a world point, in screen pixels.</summary>
    public Vector2 Screen(Vector3 world)
    {
        var p = (Camera.main ?? throw new InvalidOperationException("no main camera")).WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Feeds the input script at <paramref name="path"/> from the next frame on (its frames are engine frames).</summary>
    public ScriptInput PlayScript(string path)
    {
        var script = ScriptInput.Load(Engine, path);
        Engine.Input.Source = script;
        return script;
    }

    void IInputSource.Fill(int frame, ref RawInput raw)
    {
        raw.pointerPressed = pressed;
        raw.pointerPosition = position;
    }

    public IEnumerable<string> LogTexts => Engine.Log.Lines.Select(l => l.Text);

    public int LogIndex(string text)
    {
        var lines = Engine.Log.Lines;
        for (int i = 0; i < lines.Count; i++) if (lines[i].Text == text) return i;
        return -1;
    }

    /// <summary>How many times the ad facade was asked for an interstitial of this name (its back-end says so in the log).</summary>
    public int Interstitials(string adUnit) =>
        Engine.Log.Lines.Count(l => l.Text.EndsWith("ShowInterstitial ad_unit_name=" + adUnit, StringComparison.Ordinal));

    public List<string> Trace(string kind) => Engine.Trace.Lines.Where(l => l.Contains($"\"kind\":\"{kind}\"")).ToList();

    public void Dispose()
    {
        Engine.Dispose();
        DeleteFolder();
        GC.SuppressFinalize(this);
    }

    void DeleteFolder()
    {
        if (folder == null) return;
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
