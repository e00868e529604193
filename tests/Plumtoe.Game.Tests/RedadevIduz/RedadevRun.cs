using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.vivuruvedur;

namespace Plumtoe.Game.Tests.RedadevIduz;

/// <summary>
/// The Redadev Iduz scene running headless in its own engine and data folder, opened as the hub opens it, with a
/// finger (the primary pointer) and the keyboard driven by the test.
/// </summary>
sealed class RedadevRun : IDisposable, IInputSource
{
    public const float Frame = 1f / 60f;
    public readonly Engine.Engine engine;
    readonly string data;

    public bool pressed;
    public Vector2 pointer = new(270, 480);
    public bool space = false;

    /// <param name="trace">Whether the trace is captured (it writes a line for every text change, as a player reads them).</param>
    public RedadevRun(ulong seed = 7, Action<Engine.Engine>? before = null, bool trace = true)
    {
        data = Path.Combine(Path.GetTempPath(), "plumtoe-redadev-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        engine = new Engine.Engine(new EngineOptions { DataDirectory = data, Seed = seed, WallClockStart = 1_700_000_000 });
        GameBuild.Install(engine);
        GameBuild.PrepareStart(engine, RedadevIduzModule.SceneName);
        before?.Invoke(engine);
        if (trace) engine.Trace.Capture();
        engine.Input.Source = this;
        engine.Scenes.LoadNow(RedadevIduzModule.SceneName);
        Tick();
    }

    public OrvikGameManager Manager => OrvikGameManager.Instance ?? throw new InvalidOperationException("no manager");
    public OrvikPlayer Player => Manager.player!;
    public UIManager Ui => UIManager.Instance ?? throw new InvalidOperationException("no interface");
    public Vector3 PlayerAt => Player.transform.position;
    public int Frames => engine.Clock.frameCount;

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) engine.Tick(Frame);
    }

    public bool TickUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            engine.Tick(Frame);
        }
        return done();
    }

    /// <summary>The long swipe up that starts the run, let go at once.</summary>
    public void Start(float pixels = 260f)
    {
        pointer = new Vector2(270, 300);
        pressed = true;
        Tick();
        pointer = new Vector2(270, 300 + pixels);
        Tick();
        pressed = false;
        Tick();
    }

    /// <summary>Holds the finger for <paramref name="frames"/> frames, then lets go.</summary>
    public void Hold(int frames)
    {
        pressed = true;
        Tick(frames);
        pressed = false;
        Tick();
    }

    public int LogCount(string text) => engine.Log.Lines.Count(l => l.Text == text);
    public bool Logged(string text) => engine.Log.Lines.Any(l => l.Text == text);
    public IEnumerable<string> Errors => engine.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    void IInputSource.Fill(int frame, ref RawInput raw)
    {
        raw.pointerPressed = pressed;
        raw.pointerPosition = pointer;
        var keys = default(KeySet);
        keys.Set(Key.Space, space);
        raw.keys = keys;
    }

    public void Dispose()
    {
        engine.Dispose();
        try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
