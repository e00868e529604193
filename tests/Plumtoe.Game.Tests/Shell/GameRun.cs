using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.Services;

namespace Plumtoe.Game.Tests.Shell;

/// <summary>
/// A headless run of the real game in a fresh data folder: seeded, fixed 1/60 s frames, trace captured,
/// with taps on interface elements by name.
/// </summary>
public sealed class GameRun : IDisposable, IInputSource
{
    public const float Frame = 1f / 60f;
    /// <summary>A fixed wall clock, so that ad times repeat.</summary>
    public const long WallClockStart = 1_700_000_000;

    public readonly Engine.Engine Engine;
    public readonly string DataDirectory;
    Vector2? tapAt;
    int tapFrame = -1;

    public GameRun(Action<string>? prepareData = null, Action<BuildSettings>? build = null, Action<Engine.Engine>? install = null)
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "plumtoe-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        try { prepareData?.Invoke(DataDirectory); }
        catch
        {
            DeleteFolder();
            throw;
        }
        Engine = new Engine.Engine(new EngineOptions { DataDirectory = DataDirectory, Seed = 1, WallClockStart = WallClockStart });
        try
        {
            if (install != null) install(Engine); else GameBuild.Install(Engine);
            var settings = BuildSettings.Embedded();
            build?.Invoke(settings);
            Engine.GetSystem<ServiceHub>().Build = settings;
            Engine.Trace.Capture();
            Engine.Input.Source = this;
        }
        catch
        {
            // A run that never reaches its test still leaves no engine or folder behind.
            Dispose();
            throw;
        }
    }

    public ServiceHub Hub => Engine.GetSystem<ServiceHub>();
    public string ActiveScene => Engine.Scenes.activeScene.name;

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Tick(Frame);
    }

    public void TickSeconds(float seconds) => Tick((int)MathF.Ceiling(seconds / Frame - 1e-3f));

    /// <summary>Ticks until <paramref name="done"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public void TickUntil(Func<bool> done, int maxFrames = 3600, string? what = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return;
            Tick();
        }
        Assert.Fail($"not reached in {maxFrames} frames: {what ?? "condition"} (scene {ActiveScene})");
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
        tapAt = at;
        tapFrame = Engine.Clock.frameCount + 1;
        Tick(3);
    }

    void IInputSource.Fill(int frame, ref RawInput raw)
    {
        if (tapAt is Vector2 p && frame == tapFrame) { raw.pointerPressed = true; raw.pointerPosition = p; }
        else if (frame == tapFrame + 1) { raw.pointerPressed = false; tapAt = null; }
    }

    public IEnumerable<string> LogTexts => Engine.Log.Lines.Select(l => l.Text);

    public int LogIndex(string text)
    {
        var lines = Engine.Log.Lines;
        for (int i = 0; i < lines.Count; i++) if (lines[i].Text == text) return i;
        return -1;
    }

    public List<string> Trace(string kind) => Engine.Trace.Lines.Where(l => l.Contains($"\"kind\":\"{kind}\"")).ToList();

    public void Dispose()
    {
        Engine.Dispose();
        DeleteFolder();
    }

    void DeleteFolder()
    {
        try { Directory.Delete(DataDirectory, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
