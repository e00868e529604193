using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.VedozOziz;

namespace Plumtoe.Game.Tests.VedozOziz;

/// <summary>A Vedoz Oziz scene running headless in its own engine, as the hub leaves it (level N stored).</summary>
sealed class RaceRun : IDisposable, IInputSource
{
    public const float Frame = 1f / 60;
    public readonly Engine.Engine engine;
    public bool pressed;
    public Vector2 pointer;
    public readonly HashSet<Key> keys = new();
    int tapFrame = -1;

    public RaceRun(int level, ulong seed = 1, string? scene = null, Action<Engine.Engine>? prepare = null)
    {
        engine = new Engine.Engine(new EngineOptions { LogFile = false, Seed = seed });
        GameBuild.Install(engine);
        prepare?.Invoke(engine);
        string name = scene ?? GameController.LevelName(level);
        GameBuild.PrepareStart(engine, name);
        engine.Settings.SetInt(GameController.PREF_CURRENT_LEVEL, level);
        engine.Input.Source = this;
        engine.Scenes.LoadNow(name);
        Tick();
    }

    public GameController Controller => GameController.Instance ?? throw new InvalidOperationException("no race controller");
    public OrvikPlayerController Player => Controller.playerController!;
    public SplineFollower Follower => Player.parentFollower!;
    public IEnumerable<OrvikAIControllerExtendPlayer> Rivals => Controller.followers.OfType<OrvikAIControllerExtendPlayer>();
    public int Frames => engine.Clock.frameCount;
    public string Scene => engine.Scenes.activeScene.name;

    /// <summary>The stair the player's follower rides now.</summary>
    public string? StairName => OrvikStair.getParentStair(Follower.spline?.transform)?.name;

    /// <summary>How often the ad facade was asked for the "level" interstitial (its back-end logs each ask).</summary>
    public int LevelInterstitials => engine.Log.Lines.Count(static l => l.Text.EndsWith("ad_unit_name=level", StringComparison.Ordinal));

    public void Tick(int frames = 1)
    {
        while (frames-- > 0) engine.Tick(Frame);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="maxFrames"/>; whether it came to hold.</summary>
    public bool TickUntil(Func<bool> done, int maxFrames)
    {
        int left = maxFrames;
        while (!done() && left-- > 0) Tick();
        return done();
    }

    /// <summary>Presses and lets go over a named element, then lets a frame pass.</summary>
    public void Tap(string name)
    {
        var g = engine.FindByName(name) ?? throw new InvalidOperationException($"no active object {name}");
        pointer = engine.LocateOnScreen(g) ?? throw new InvalidOperationException($"{name} is not on screen");
        tapFrame = Frames + 1;
        Tick(2);
    }

    /// <summary>Taps start and runs the count-down out.</summary>
    public void StartRace()
    {
        Tap("StartButton");
        TickUntil(() => GameController.gameState == GameController.GameState.GAME, 200);
    }

    void IInputSource.Fill(int frame, ref RawInput raw)
    {
        if (frame == tapFrame) { raw.pointerPressed = true; raw.pointerPosition = pointer; }
        else if (frame == tapFrame + 1) { raw.pointerPressed = false; raw.pointerPosition = pointer; }
        else { raw.pointerPressed = pressed; raw.pointerPosition = pointer; }
        foreach (var k in keys) raw.keys.Set(k, true);
    }

    public void Dispose() => engine.Dispose();
}
