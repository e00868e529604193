using System.Globalization;
using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.Rescue;
using Plumtoe.Game.Tests.Support;

namespace Plumtoe.Game.Tests.Rescue;

/// <summary>
/// A Rescue level running headless in its own engine, opened as the hub opens it (the level stored first),
/// with a pointer the test moves frame by frame and a log of the input it gave in the script format.
/// </summary>
sealed class RescueRun : GameRun
{
    /// <summary>The input given so far, as lines of an input script.</summary>
    public readonly List<string> script = new();

    public RescueRun(int level, ulong seed = 7, Action<Engine.Engine>? install = null, bool firstPlayDone = false, bool trace = true)
        : base(install: install, seed: seed, dataFolder: false, trace: trace)
    {
        PrepareLevel(RescueModule.Instance, level, firstPlayDone ? [(RescueGameManager.PREF_FIRST_PLAY, 1)] : []);
    }

    /// <summary>Level 1 made from <paramref name="json"/> instead of its shipped file: a small fixture for one behaviour.</summary>
    public static RescueRun Fixture(string json, ulong seed = 7, bool firstPlayDone = true) =>
        new(1, seed, e =>
        {
            GameBuild.Install(e);
            var scenes = GameBuild.Scenes().Where(d => d.Name != "RescueLevel001").ToList();
            scenes.Add(new SceneDefinition("RescueLevel001", _ => RescueBuild.Build(RescueLevelFile.Parse("fixture.json", json))));
            e.Scenes.SetBuild(scenes);
        }, firstPlayDone);

    public RescueGameManager M => RescueGameManager.Instance ?? throw new InvalidOperationException("no level controller");
    public Door Door(int number) => Engine.FindByName("Door" + number.ToString(CultureInfo.InvariantCulture))!.GetComponent<Door>()!;
    public IEnumerable<Stickman> Of(StickmanColor c) => M.activeStickman.Where(s => s.color == c);

    /// <summary>Presses and lets go over an interface element or scene object by name (as a script's "tap").</summary>
    public void TapNamed(string name)
    {
        script.Add($"{{\"frame\":{Frames + 1},\"tap\":\"{name}\"}}");
        Tap(name);
    }

    /// <summary>Presses and lets go where the camera sees the middle of a door's leaf.</summary>
    public void TapDoor(Door door)
    {
        var world = door.transform.Find("Leaf")!.position;
        script.Add(string.Create(CultureInfo.InvariantCulture, $"{{\"frame\":{Frames + 1},\"pointer\":\"down\",\"world\":[{world.X:0.###},{world.Y:0.###},{world.Z:0.###}]}}"));
        script.Add($"{{\"frame\":{Frames + 2},\"pointer\":\"up\"}}");
        PointerAt(world);
        PointerUp();
    }

    /// <summary>The player's move is due: blue turn, nothing opening, something marked.</summary>
    public bool BlueMayTap => M.gameState is GameState.Normal or GameState.Win && M.turnState == TurnState.Blue && !M.isOpeningDoor
        && M.doors.Any(d => d.canOpen && d.state == DoorState.Closed);

    /// <summary>
    /// Taps the start panel, then each time the player may move taps the door <paramref name="choose"/> picks
    /// among the marked ones, until the level is finished or lost (or nothing happens for a long while).
    /// <paramref name="eachFrame"/> looks at the level after every frame.
    /// </summary>
    public GameState Play(Func<RescueRun, IReadOnlyList<Door>, Door> choose, int maxMoves = 20, Action<RescueRun>? eachFrame = null)
    {
        bool Over() => M.gameState is GameState.Finish or GameState.Lose;
        void Wait(Func<bool> until, int frames) => TryTickUntil(() => { eachFrame?.Invoke(this); return until(); }, frames);
        Wait(() => false, 20);
        TapNamed("StartPanel");
        for (int move = 0; move < maxMoves; move++)
        {
            Wait(() => BlueMayTap || Over(), 60 * 40);
            if (Over() || !BlueMayTap) break;
            Wait(() => false, 15);
            var marked = M.doors.Where(d => d.canOpen && d.state == DoorState.Closed).ToList();
            TapDoor(choose(this, marked));
        }
        Wait(Over, 60 * 20);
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

    readonly NavPath path = new();

    /// <summary>Whether <paramref name="to"/> can be reached from <paramref name="from"/> on the walkable surface now.</summary>
    public bool Reaches(Stickman from, Stickman to) =>
        Navigation.CalculatePath(from.transform.position, to.transform.position, path) && path.status == NavPathStatus.Complete;

    public string Describe() =>
        $"state {M.gameState}, turn {M.turnState}, opening {M.isOpeningDoor}; " +
        string.Join(" ", M.activeStickman.Select(s => $"{s.name}:{s.color}/{s.state}/{s.health}@{s.transform.position.X:0.##},{s.transform.position.Z:0.##}")) +
        "; doors " + string.Join(" ", M.doors.Select(d => $"{d.name}:{d.state}{(d.canOpen ? "*" : "")}"));

}
