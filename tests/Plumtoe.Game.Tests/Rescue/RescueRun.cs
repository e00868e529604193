using System.Globalization;
using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.Rescue;

namespace Plumtoe.Game.Tests.Rescue;

/// <summary>
/// A Rescue level running headless in its own engine, opened as the hub opens it (the level stored first),
/// with a pointer the test moves frame by frame and a log of the input it gave in the script format.
/// </summary>
sealed class RescueRun : IDisposable, IInputSource
{
    public const float Frame = 1f / 60;
    public readonly Engine.Engine engine;
    bool pressed;
    Vector2 position;
    /// <summary>The input given so far, as lines of an input script.</summary>
    public readonly List<string> script = new();

    public RescueRun(int level, ulong seed = 7, Action<Engine.Engine>? before = null, bool firstPlayDone = false)
    {
        engine = new Engine.Engine(new EngineOptions { LogFile = false, Seed = seed });
        GameBuild.Install(engine);
        before?.Invoke(engine);
        GameBuild.PrepareStart(engine, RescueGameManager.LevelName(level));
        engine.Settings.SetInt(RescueGameManager.PREF_CURRENT_LEVEL, level);
        if (firstPlayDone) engine.Settings.SetInt(RescueGameManager.PREF_FIRST_PLAY, 1);
        engine.Input.Source = this;
        engine.Scenes.LoadNow(RescueGameManager.LevelName(level));
    }

    public RescueGameManager M => RescueGameManager.Instance ?? throw new InvalidOperationException("no level controller");
    public int Frames => engine.Clock.frameCount;
    public Door Door(int number) => engine.FindByName("Door" + number.ToString(CultureInfo.InvariantCulture))!.GetComponent<Door>()!;
    public IEnumerable<Stickman> Of(StickmanColor c) => M.activeStickman.Where(s => s.color == c);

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

    /// <summary>Presses and lets go over an interface element or scene object by name (as a script's "tap").</summary>
    public void TapNamed(string name)
    {
        var g = engine.FindByName(name) ?? throw new InvalidOperationException($"no active object {name}");
        var at = engine.LocateOnScreen(g) ?? throw new InvalidOperationException($"{name} is not on screen");
        script.Add($"{{\"frame\":{Frames + 1},\"tap\":\"{name}\"}}");
        Press(at);
    }

    /// <summary>Presses and lets go where the camera sees the middle of a door's leaf.</summary>
    public void TapDoor(Door door)
    {
        var world = door.transform.Find("Leaf")!.position;
        var p = Camera.main!.WorldToScreenPoint(world);
        script.Add(string.Create(CultureInfo.InvariantCulture, $"{{\"frame\":{Frames + 1},\"pointer\":\"down\",\"world\":[{world.X:0.###},{world.Y:0.###},{world.Z:0.###}]}}"));
        script.Add($"{{\"frame\":{Frames + 2},\"pointer\":\"up\"}}");
        Press(new Vector2(p.X, p.Y));
    }

    void Press(Vector2 at)
    {
        position = at;
        pressed = true;
        Tick();
        pressed = false;
        Tick();
    }

    void IInputSource.Fill(int frame, ref RawInput raw)
    {
        raw.pointerPressed = pressed;
        raw.pointerPosition = position;
    }

    /// <summary>The player's move is due: blue turn, nothing opening, something marked.</summary>
    public bool BlueMayTap => M.gameState is GameState.Normal or GameState.Win && M.turnState == TurnState.Blue && !M.isOpeningDoor
        && M.doors.Any(d => d.canOpen && d.state == DoorState.Closed);

    /// <summary>
    /// Taps the start panel, then each time the player may move taps the door <paramref name="choose"/> picks
    /// among the marked ones, until the level is finished or lost (or nothing happens for a long while).
    /// </summary>
    public GameState Play(Func<RescueRun, IReadOnlyList<Door>, Door> choose, int maxMoves = 20)
    {
        Tick(20);
        TapNamed("StartPanel");
        for (int move = 0; move < maxMoves; move++)
        {
            if (!TickUntil(() => BlueMayTap || M.gameState is GameState.Finish or GameState.Lose, 60 * 40)) break;
            if (M.gameState is GameState.Finish or GameState.Lose) break;
            Tick(15);
            var marked = M.doors.Where(d => d.canOpen && d.state == DoorState.Closed).ToList();
            TapDoor(choose(this, marked));
        }
        TickUntil(() => M.gameState is GameState.Finish or GameState.Lose, 60 * 20);
        return M.gameState;
    }

    /// <summary>Taps the doors in the order given by number; once the end door is marked, taps it.</summary>
    public static Func<RescueRun, IReadOnlyList<Door>, Door> InOrder(params int[] numbers)
    {
        int next = 0;
        return (run, marked) =>
        {
            var end = marked.FirstOrDefault(d => d.IsEndDoor);
            if (end != null) return end;
            while (next < numbers.Length)
            {
                var d = run.Door(numbers[next]);
                if (d.state != DoorState.Closed) { next++; continue; }
                if (!marked.Contains(d)) throw new InvalidOperationException($"door {numbers[next]} is not marked; marked: {string.Join(",", marked.Select(m => m.name))}");
                next++;
                return d;
            }
            return marked[0];
        };
    }

    /// <summary>The naive player: always the marked door nearest the leader.</summary>
    public static Door Nearest(RescueRun run, IReadOnlyList<Door> marked)
    {
        var leader = run.M.leader!.transform.position;
        return marked.OrderBy(d => Vector3.Distance(leader, d.transform.Find("Leaf")!.position)).First();
    }

    public string Describe() =>
        $"state {M.gameState}, turn {M.turnState}, opening {M.isOpeningDoor}; " +
        string.Join(" ", M.activeStickman.Select(s => $"{s.name}:{s.color}/{s.state}/{s.health}@{s.transform.position.X:0.##},{s.transform.position.Z:0.##}")) +
        "; doors " + string.Join(" ", M.doors.Select(d => $"{d.name}:{d.state}{(d.canOpen ? "*" : "")}"));

    public void Dispose() => engine.Dispose();
}
