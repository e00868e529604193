using System.Globalization;
using Plumtoe.Engine;
using Plumtoe.Game.Zombie;

namespace Plumtoe.Game.Tests.Zombie;

/// <summary>
/// How each shipped level is won, as steering plans: from a frame on the finger steers left (-1), right (+1)
/// or lets go (0); "tap" presses once where the finger is (the handgun fires on each press) and "grenade"
/// presses the grenade button. Played from frame 1, the plan ends with "next" on the success popup.
/// </summary>
static class Solutions
{
    public enum Act { Left = -1, Lift = 0, Right = 1, Tap = 2, Grenade = 3, KeyLeft = 4, KeyRight = 5, KeysUp = 6 }

    public static readonly Dictionary<int, (int frame, Act act)[]> Plans = new()
    {
        // The first street is gentle: the gun alone clears the way.
        [1] = [],
        // Runners wait behind the cars and chase whoever walks past them: slip over to the right early and shoot
        // the way clear from there.
        [2] = [(60, Act.Right), (120, Act.Lift)],
        // The handgun fires once a tap: tap all the way while the keys keep right of the fence, then left of the
        // car, then weave through the last runners.
        [3] = Tapping([(90, Act.KeysUp), (91, Act.KeyRight), (120, Act.KeysUp), (480, Act.KeysUp), (481, Act.KeyLeft), (540, Act.KeysUp),
            (960, Act.KeysUp), (961, Act.KeyRight), (990, Act.KeysUp), (991, Act.KeyLeft), (1050, Act.KeysUp)], 24, 1400, 10),
        // Keep to the gap the fences leave in the middle, where the grenades lie, with a nudge now and then to stay
        // off the fences' ends, and throw the grenades as they come: each blast clears the zombies waiting behind
        // the next fences before they close in.
        [4] = [(15, Act.Right), (17, Act.Lift), (90, Act.Grenade), (300, Act.Left), (302, Act.Lift), (984, Act.Grenade), (1174, Act.Grenade),
            (1267, Act.Left), (1273, Act.Lift), (1404, Act.Right), (1407, Act.Lift), (1622, Act.Grenade)],
        // The long run: dodge the cluster at the start to the right, weave past the first cars, throw a grenade on
        // the way into the middle stretch and another before the last cars, so that the runners waiting there are
        // gone before they close in, and swerve right once more on the last stretch, with health left for the horde.
        [5] = [(15, Act.Right), (45, Act.Lift), (90, Act.Left), (120, Act.Lift), (120, Act.Right), (150, Act.Lift), (210, Act.Left),
            (240, Act.Lift), (360, Act.Left), (390, Act.Lift), (851, Act.Grenade), (1297, Act.Grenade), (1388, Act.Right), (1418, Act.Lift)],
    };

    /// <summary>A plan with a tap every <paramref name="every"/> frames from <paramref name="from"/> to <paramref name="to"/>, clear of its other steps.</summary>
    static (int frame, Act act)[] Tapping((int frame, Act act)[] steer, int from, int to, int every)
    {
        var plan = new List<(int frame, Act act)>(steer);
        for (int f = from; f < to; f += every)
            if (!steer.Any(p => Math.Abs(p.frame - f) < 3)) plan.Add((f, Act.Tap));
        return [.. plan];
    }

    /// <summary>Frames the finger rests before the run starts: down on 10, still on 11 (the level starts), up on 12.</summary>
    const int StartFrame = 10;

    public static string SolutionPath(string directory, int level) => Path.Combine(directory, OrvikGameManager.LevelName(level) + ".solution.jsonl");

    static string Screen(System.Numerics.Vector2 p) => "[" + p.X.ToString(CultureInfo.InvariantCulture) + "," + p.Y.ToString(CultureInfo.InvariantCulture) + "]";

    /// <summary>The script lines of a plan up to (not including) the tap on "next".</summary>
    public static List<string> Lines(int level) => Lines(Plans[level]);

    public static List<string> Lines(IEnumerable<(int frame, Act act)> plan)
    {
        var f = ZombieRun.Finger;
        var lines = new List<string>
        {
            $"{{\"frame\":{StartFrame},\"pointer\":\"down\",\"screen\":{Screen(f)}}}",
            $"{{\"frame\":{StartFrame + 2},\"pointer\":\"up\"}}",
        };
        foreach (var (frame, act) in plan.OrderBy(p => p.frame))
            switch (act)
            {
                case Act.Lift: lines.Add($"{{\"frame\":{frame},\"pointer\":\"up\"}}"); break;
                case Act.Tap:
                    lines.Add($"{{\"frame\":{frame},\"pointer\":\"down\",\"screen\":{Screen(f)}}}");
                    lines.Add($"{{\"frame\":{frame + 1},\"pointer\":\"up\"}}");
                    break;
                case Act.Grenade: lines.Add($"{{\"frame\":{frame},\"tap\":\"GrenadeButton\"}}"); break;
                case Act.KeyLeft: lines.Add($"{{\"frame\":{frame},\"key\":\"A\",\"state\":\"down\"}}"); break;
                case Act.KeyRight: lines.Add($"{{\"frame\":{frame},\"key\":\"D\",\"state\":\"down\"}}"); break;
                case Act.KeysUp:
                    lines.Add($"{{\"frame\":{frame},\"key\":\"A\",\"state\":\"up\"}}");
                    lines.Add($"{{\"frame\":{frame},\"key\":\"D\",\"state\":\"up\"}}");
                    break;
                default:
                    lines.Add($"{{\"frame\":{frame},\"pointer\":\"down\",\"screen\":{Screen(f)}}}");
                    lines.Add($"{{\"frame\":{frame + 1},\"pointer\":\"move\",\"screen\":{Screen(f + new System.Numerics.Vector2((int)act * 12, 0))}}}");
                    break;
            }
        return lines;
    }

    /// <summary>
    /// Seeds a plan must win with: the random parts of a run (zombies' pace, grenades' throws) change with the
    /// seed, and a shipped script is played with whatever seed the command line is given (1 when none is).
    /// </summary>
    public static readonly ulong[] Seeds = [1, 2, 3, 4, 5, 6, GameRun.TestSeed];

    /// <summary>
    /// Plays a plan with each of <see cref="Seeds"/>: each run must bring up the success popup (the game counts
    /// the level won once the finish line is crossed), and the test seed's run must also end on its feet. Adds the
    /// tap on "next" a little after the latest of the popups shows (the popup waits for it).
    /// </summary>
    public static List<string> Record(int level) => Record(level, Lines(level));

    public static List<string> Record(int level, List<string> lines)
    {
        string file = Path.Combine(Path.GetTempPath(), $"zr-plan-{level}-{Guid.NewGuid():N}.jsonl");
        File.WriteAllLines(file, lines);
        try
        {
            int popup = 0;
            foreach (var seed in Seeds)
            {
                using var run = new ZombieRun(level, seed);
                run.PlayScript(file);
                bool crossed = false;
                run.TickUntil(() =>
                {
                    crossed |= run.State == State.Finish;
                    return run.Manager.popupSuccess!.activeSelf || run.State == State.Fail && !crossed;
                }, 60 * 120, $"level {level}, seed {seed}: the end of the plan's run");
                string end = $"level {level}, seed {seed}: the plan's run ended in {run.State} with {run.Player.health} health at z {run.Player.transform.position.Z:0.#}";
                Assert.True(run.Manager.popupSuccess!.activeSelf, end);
                if (seed == GameRun.TestSeed) Assert.True(run.State == State.Finish, end);
                popup = Math.Max(popup, run.Frames);
            }
            lines.Add($"{{\"frame\":{popup + 20},\"tap\":\"NextButton\"}}");
            return lines;
        }
        finally { File.Delete(file); }
    }
}
