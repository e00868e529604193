using System.Globalization;
using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.ReriDoda;

namespace Plumtoe.Game.Tests.ReriDoda;

/// <summary>
/// The strokes that win each level, one per group, as ground points. <see cref="Record"/> plays them in a real
/// run, starting each stroke as soon as its group is ready, and writes the input script that the shipped
/// solution file holds.
/// </summary>
static class Solutions
{
    static Vector3 P(float x, float z) => new(x, 0, z);

    /// <summary>Each level's strokes in the order drawn; a group may take more than one.</summary>
    public static readonly Dictionary<int, Vector3[][]> Strokes = new()
    {
        [1] =
        [
            [P(0, 3.2f), P(0, 8.2f)],
            [P(0, 22.8f), P(1f, 24.5f), P(1f, 32f)],
            [P(-1.2f, 43f), P(-2f, 44.5f), P(-2f, 46.1f)],
            [P(-1.2f, 46.5f), P(0f, 48.5f), P(2f, 50f)],
            [P(0, 64.8f), P(0, 70.8f)],
        ],
        [2] =
        [
            [P(-0.4f, 3f), P(-2f, 8f), P(0f, 10f), P(2f, 12f)],
            [P(2.4f, 28f), P(3.8f, 32.3f), P(1.5f, 34f), P(-0.5f, 35f)],
            [P(-1f, 53f), P(-1f, 58.8f)],
        ],
        [3] =
        [
            [P(-0.4f, 3f), P(-2f, 9f), P(2f, 10f)],
            [P(1f, 25f), P(3.8f, 26.5f)],
            [P(3.5f, 28f), new Vector3(1.5f, 1f, 32f), new Vector3(0f, 1f, 34f)],
            [P(-1.2f, 47f), P(-2.5f, 47.5f), P(-2.5f, 48.6f)],
            [P(-1.6f, 49f), P(0f, 52f), P(0f, 55f)],
        ],
        [4] =
        [
            [P(-0.8f, 3.5f), P(-3.8f, 6f), P(-3.9f, 9f), P(-4f, 12.3f), P(-1f, 10.5f), P(0f, 10f), P(4f, 12.3f)],
            [P(-1f, 25f), P(-4f, 26.5f)],
            [P(0f, 47f), P(0f, 49.2f)],
            [P(-0.8f, 49.5f), P(-3.3f, 52.5f)],
        ],
        [5] =
        [
            [P(-1f, 3f), P(-4.2f, 7.5f), P(-4.2f, 12.6f), P(-1f, 14f), P(0f, 14f)],
            [P(0.3f, 24f), P(1.1f, 27.7f), P(3.5f, 28.1f), P(4.6f, 29f), P(4.6f, 32f), P(1.5f, 36f), P(0f, 37.5f)],
            [P(-0.8f, 47f), P(-3.6f, 51.6f), P(-2f, 54.5f), P(0f, 56f), P(2.5f, 54f), P(3.8f, 52.3f)],
        ],
        [6] =
        [
            [P(0.2f, 3f), P(-0.4f, 6.6f), P(2.5f, 11f)],
            [P(0.4f, 25f), P(1.6f, 30f), P(1.6f, 32f), P(4f, 35f)],
            [P(0.3f, 47f), P(0.9f, 50.4f), P(0.9f, 53f), P(0f, 56f)],
        ],
        [7] =
        [
            [P(-0.6f, 3f), P(-2f, 11f), P(0f, 14f), P(2f, 11.5f)],
            [P(0.8f, 25f), P(4f, 27.6f), P(4f, 29.5f), P(0f, 31f), P(-3f, 33f)],
            [P(0f, 47f), P(0f, 49.5f), new Vector3(-1.2f, -0.8f, 53.5f), new Vector3(-3.5f, -0.8f, 56f), new Vector3(0f, -0.8f, 58f), new Vector3(3.5f, -0.8f, 56f)],
        ],
        [8] =
        [
            [P(0.6f, 3f), P(2f, 12f)],
            [P(-1f, 24f), P(-4.3f, 26.5f)],
            [P(-1f, 46f), P(-3.4f, 49f), P(-3.6f, 50.4f), P(-4.3f, 51.5f)],
            [P(-4f, 52.5f), P(-3.5f, 55f), new Vector3(-1.5f, 1f, 58.5f), new Vector3(0f, 1f, 60f)],
        ],
        [9] =
        [
            [P(0f, 3f), P(0f, 12f), P(-2.5f, 13.5f), P(0f, 16f), P(2.5f, 14f)],
            [P(-0.4f, 25f), P(-3.6f, 28f), P(-3.6f, 30f), P(-2f, 33f), P(0.2f, 34.5f), P(2f, 33.5f)],
            [P(-0.8f, 47f), P(-3f, 50f), P(-3f, 53f), P(-1.4f, 56f), P(0f, 57f)],
        ],
        [10] =
        [
            [P(0.3f, 3f), P(0.9f, 6.9f), P(3.6f, 7.2f), P(3.6f, 11.2f), P(2.5f, 14f)],
            [P(-0.8f, 24.6f), P(-2.5f, 26f), P(-2.5f, 27.7f)],
            [P(-1.8f, 29f), P(1f, 34f)],
            [P(1f, 47f), P(3.8f, 50.5f), P(3.8f, 53.5f), P(3.5f, 55f), P(1.2f, 54.8f), P(0f, 54f)],
            [P(0f, 67f), P(0f, 69.6f), P(0f, 74f), new Vector3(0f, 1f, 77f)],
        ],
    };

    /// <summary>Finger travel per frame while drawing, in world units.</summary>
    const float FingerStep = 0.3f;

    public static string SolutionPath(string directory, int level) =>
        Path.Combine(directory, OrvikGameController.LevelName(level) + ".solution.jsonl");

    static string V(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"[{v.X:0.###},{v.Y:0.###},{v.Z:0.###}]");

    /// <summary>The group each stroke of a level is drawn in; a stroke waits for its group.</summary>
    public static readonly Dictionary<int, int[]> StrokeGroups = new()
    {
        [1] = [1, 2, 3, 3, 4],
        [2] = [1, 2, 3],
        [3] = [1, 2, 2, 3, 3],
        [4] = [1, 2, 3, 3],
        [5] = [1, 2, 3],
        [6] = [1, 2, 3],
        [7] = [1, 2, 3],
        [8] = [1, 2, 3, 3],
        [9] = [1, 2, 3],
        [10] = [1, 2, 2, 3, 4],
    };

    /// <summary>Seconds to wait before some strokes (level, stroke index), for the level's machinery to come round.</summary>
    public static readonly Dictionary<(int level, int stroke), float> Waits = new()
    {
        // Level 7: the first lane's shuttle passes the hero's way just as he would cross it.
        [(7, 0)] = 0.3f,
    };

    /// <summary>The hero can take a new stroke: drawing is allowed and he is not running one (a group waiting shows its panel).</summary>
    public static bool StrokeReady(LevelRun run)
    {
        var c = run.Controller;
        if (!OrvikGameController.isDrawReady || run.Hero.isDead) return false;
        if (run.Follower.currentState is not (OrvikDrawState.Start or OrvikDrawState.Draw)) return false;
        return c.state == GameState.PLAYING || (c.state == GameState.WAITING && c.StartPanel!.activeSelf);
    }

    static string Alive(LevelRun run) =>
        string.Join(" ", run.Enemies.Where(e => !e.isdead).Select(e => $"{e.groupId}@{e.transform.position}"))
        + $"; hero at {run.Hero.transform.position}, hits {run.Hero.attackCount}, state {run.Controller.state}, follower {run.Follower.currentState}";

    /// <summary>
    /// Draws a stroke from the hero through <paramref name="points"/> (the first one at once, the rest a finger
    /// step a frame), and lets go. <paramref name="record"/> is told each input as a script line.
    /// </summary>
    public static void Draw(LevelRun run, Vector3[] points, Action<string>? record = null)
    {
        void At(string kind, Vector3 world)
        {
            int frame = run.Frames + 1;
            record?.Invoke(kind == "up"
                ? $"{{\"frame\":{frame},\"pointer\":\"up\"}}"
                : $"{{\"frame\":{frame},\"pointer\":\"{kind}\",\"world\":{V(world)}}}");
            run.PointerAtScreen(run.Screen(world), kind != "up");
        }
        var hero = run.Hero.transform.position + new Vector3(0, 1, 0);
        At("down", hero);
        At("move", hero);
        var last = points[0];
        At("move", last);
        for (int i = 1; i < points.Length; i++)
        {
            var to = points[i];
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(last, to) / FingerStep));
            for (int k = 1; k <= steps; k++) At("move", Vector3.Lerp(last, to, (float)k / steps));
            last = to;
        }
        At("up", last);
    }

    /// <summary>
    /// Plays the level's strokes, each as soon as the hero can take it, and returns the input script they make.
    /// <paramref name="won"/> looks at the run once the win panel shows.
    /// </summary>
    public static List<string> Record(int level, Action<LevelRun>? won = null)
    {
        var lines = new List<string>();
        using var run = new LevelRun(level);
        var strokes = Strokes[level];
        var hits = new List<string>();
        for (int i = 0; i < strokes.Length; i++)
        {
            int group = StrokeGroups[level][i];
            bool Ready() => StrokeReady(run) && run.Controller.currentGroup == group;
            if (!run.TryTickUntil(() => Ready() || run.Controller.state == GameState.FINISHED, 60 * 20) || !Ready())
                throw new InvalidOperationException($"level {level}: stroke {i + 1} never became possible; alive: {Alive(run)}");
            run.Tick(10);
            if (Waits.TryGetValue((level, i), out float wait)) run.TickSeconds(wait);
            Draw(run, strokes[i], lines.Add);
            hits.Add($"{i + 1}:{run.Hero.attackCount}@{run.Frames}");
        }
        if (!run.TryTickUntil(() => run.Controller.Winpanel!.activeSelf || run.Controller.lostpanel!.activeSelf, 60 * 20)
            || !run.Controller.Winpanel!.activeSelf)
            throw new InvalidOperationException($"level {level}: no win; alive: {Alive(run)}; hits after strokes {string.Join(" ", hits)}");
        won?.Invoke(run);
        // The level's interstitial may cover the panel: close it once its close button is offered.
        if (run.TryTickUntil(() => run.Engine.FindByName("AdClose") != null, 60 * 5))
        {
            run.Tick(10);
            lines.Add($"{{\"frame\":{run.Frames + 1},\"tap\":\"AdClose\"}}");
        }
        lines.Add($"{{\"frame\":{run.Frames + 30},\"tap\":\"NextButton\"}}");
        return lines;
    }
}
