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
        // Runners wait behind the cars: slip past the first pair on the right, the next on the left.
        [2] = [(320, Act.Right), (380, Act.Lift), (440, Act.Left), (500, Act.Lift), (920, Act.Left), (950, Act.Lift)],
        // The handgun fires once a tap: tap all the way while the keys steer round the fence and the car.
        [3] = Tapping([(170, Act.KeysUp), (171, Act.KeyLeft), (200, Act.KeysUp), (350, Act.KeysUp), (351, Act.KeyLeft), (470, Act.KeysUp),
            (500, Act.KeysUp), (501, Act.KeyRight), (530, Act.KeysUp), (531, Act.KeyLeft), (560, Act.KeysUp), (561, Act.KeyRight),
            (650, Act.KeysUp), (680, Act.KeysUp), (681, Act.KeyLeft), (710, Act.KeysUp), (890, Act.KeysUp), (891, Act.KeyLeft),
            (920, Act.KeysUp), (921, Act.KeyRight), (950, Act.KeysUp), (1220, Act.KeysUp), (1221, Act.KeyLeft), (1250, Act.KeysUp)], 24, 1250, 10),
        // Round each fence on the side it leaves open, away from the zombies waiting behind it.
        [4] = [(170, Act.Right), (200, Act.Lift), (410, Act.Left), (440, Act.Lift), (530, Act.Right), (560, Act.Lift), (740, Act.Right),
            (770, Act.Left), (800, Act.Lift), (860, Act.Left), (950, Act.Lift), (980, Act.Right), (1010, Act.Left), (1040, Act.Right),
            (1100, Act.Lift), (1190, Act.Left), (1220, Act.Lift), (1400, Act.Left), (1460, Act.Lift), (1490, Act.Right), (1580, Act.Lift)],
        // The long run: dodge the cluster at the start to the right, then keep to the middle past the cars; a
        // grenade thrown on the way thins the crowd there (one fewer is left for the horde at the finish).
        [5] = [(650, Act.Right), (680, Act.Left), (710, Act.Right), (740, Act.Lift), (1200, Act.Grenade), (1550, Act.Left), (1580, Act.Lift)],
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

    /// <summary>Plays a plan and adds the tap on "next" a little after the success popup shows.</summary>
    public static List<string> Record(int level) => Record(level, Lines(level));

    public static List<string> Record(int level, List<string> lines)
    {
        string file = Path.Combine(Path.GetTempPath(), $"zr-plan-{level}-{Guid.NewGuid():N}.jsonl");
        File.WriteAllLines(file, lines);
        try
        {
            using var run = new ZombieRun(level);
            run.PlayScript(file);
            run.TickUntil(() => run.Manager.popupSuccess!.activeSelf || run.State == State.Fail, 60 * 120, $"level {level}: the end of the plan's run");
            Assert.True(run.State == State.Finish, $"level {level}: the plan's run ended in {run.State} with {run.Player.health} health at z {run.Player.transform.position.Z:0.#}");
            lines.Add($"{{\"frame\":{run.Frames + 20},\"tap\":\"NextButton\"}}");
            return lines;
        }
        finally { File.Delete(file); }
    }
}
