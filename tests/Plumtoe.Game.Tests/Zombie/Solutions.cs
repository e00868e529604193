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
    public enum Act { Left = -1, Lift = 0, Right = 1, Tap = 2, Grenade = 3 }

    public static readonly Dictionary<int, (int frame, Act act)[]> Plans = new()
    {
        // The first street is gentle: the gun alone clears the way.
        [1] = [],
    };

    /// <summary>Frames the finger rests before the run starts: down on 10, still on 11 (the level starts), up on 12.</summary>
    const int StartFrame = 10;

    public static string SolutionPath(string directory, int level) => Path.Combine(directory, OrvikGameManager.LevelName(level) + ".solution.jsonl");

    static string Screen(System.Numerics.Vector2 p) => "[" + p.X.ToString(CultureInfo.InvariantCulture) + "," + p.Y.ToString(CultureInfo.InvariantCulture) + "]";

    /// <summary>The script lines of a plan up to (not including) the tap on "next".</summary>
    public static List<string> Lines(int level)
    {
        var f = ZombieRun.Finger;
        var lines = new List<string>
        {
            $"{{\"frame\":{StartFrame},\"pointer\":\"down\",\"screen\":{Screen(f)}}}",
            $"{{\"frame\":{StartFrame + 2},\"pointer\":\"up\"}}",
        };
        foreach (var (frame, act) in Plans[level])
            switch (act)
            {
                case Act.Lift: lines.Add($"{{\"frame\":{frame},\"pointer\":\"up\"}}"); break;
                case Act.Tap:
                    lines.Add($"{{\"frame\":{frame},\"pointer\":\"down\",\"screen\":{Screen(f)}}}");
                    lines.Add($"{{\"frame\":{frame + 1},\"pointer\":\"up\"}}");
                    break;
                case Act.Grenade: lines.Add($"{{\"frame\":{frame},\"tap\":\"GrenadeButton\"}}"); break;
                default:
                    lines.Add($"{{\"frame\":{frame},\"pointer\":\"down\",\"screen\":{Screen(f)}}}");
                    lines.Add($"{{\"frame\":{frame + 1},\"pointer\":\"move\",\"screen\":{Screen(f + new System.Numerics.Vector2((int)act * 12, 0))}}}");
                    break;
            }
        return lines;
    }

    /// <summary>Plays a plan and adds the tap on "next" a little after the success popup shows.</summary>
    public static List<string> Record(int level)
    {
        var lines = Lines(level);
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
