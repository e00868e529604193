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

    public static readonly Dictionary<int, Vector3[][]> Strokes = new()
    {
        [1] =
        [
            [P(0, 3.2f), P(0, 8.2f)],
            [P(0, 22.8f), P(1f, 24.5f), P(1f, 32f)],
            [P(0, 42.8f), P(0, 48.5f), P(-0.9f, 50f), P(0, 51.6f), P(0.9f, 50f)],
            [P(0, 64.8f), P(0, 70.8f)],
        ],
        [2] =
        [
            [P(0, 2.8f), P(-0.6f, 6f), P(-0.6f, 12f), P(1.6f, 12f), P(1.6f, 9.5f)],
            [P(0, 22.8f), P(2.2f, 26f), P(2.2f, 29f), P(-1f, 30.5f), P(0.6f, 33f)],
            [P(0, 44.8f), P(0, 50.8f)],
        ],
        [3] =
        [
            [P(0f, 2.8f), P(-1.05f, 9f), P(1.05f, 10f)],
            [P(0f, 24.8f), P(-1.55f, 31f), P(-1f, 33.5f), P(1.55f, 31f)],
            [P(0f, 46.8f), P(0f, 52.8f)],
        ],
        [4] =
        [
            [P(0f, 2.8f), P(-1.2f, 5.5f), P(-1.05f, 10f), P(0f, 11.5f), P(1.05f, 10f)],
            [P(0f, 24.8f), P(0f, 29f), P(-1.0f, 33f), P(0f, 34.6f), P(1.55f, 35f)],
            [P(0f, 46.8f), P(-2.05f, 52.5f), P(-2.05f, 54f), P(-0.3f, 53.7f)],
        ],
        [5] =
        [
            [P(0f, 2.8f), P(0f, 9f)],
            [P(0f, 24.8f), P(-1.05f, 32f), P(1.05f, 33f)],
            [P(0f, 46.8f), P(-1.55f, 52f), P(0f, 54.8f), P(1.55f, 52f)],
            [P(0f, 68.8f), P(0f, 75.8f)],
        ],
        [6] =
        [
            [P(0f, 2.8f), P(-1.05f, 10f), P(1.05f, 10f)],
            [P(0f, 24.8f), P(-1.55f, 31f), P(-1.0f, 34f)],
            [P(0f, 46.8f), P(1.55f, 52f), P(0f, 53.8f)],
        ],
        [7] =
        [
            [P(0f, 2.8f), P(-1.05f, 11f), P(1.05f, 11f)],
            [P(0f, 24.8f), P(-1.55f, 32f), P(-1.0f, 34f), P(1.55f, 32f)],
            [P(0f, 46.8f), P(0f, 54.8f)],
        ],
        [8] =
        [
            [P(0f, 2.8f), P(1.05f, 12f), P(-1.05f, 11f)],
            [P(0f, 24.8f), P(-1.55f, 31f), P(-1.0f, 34f), P(1.55f, 31f)],
            [P(0f, 46.8f), P(-1.55f, 54f), P(0f, 54.8f)],
        ],
        [9] =
        [
            [P(0f, 2.8f), P(-1.05f, 11f), P(1.05f, 11f)],
            [P(0f, 24.8f), P(-1.55f, 32f), P(-1.0f, 35f), P(1.55f, 32f)],
            [P(0f, 46.8f), P(1.55f, 53f), P(0f, 54.8f)],
        ],
        [10] =
        [
            [P(0f, 2.8f), P(-1.2f, 5.5f), P(-1.55f, 10f), P(-1.0f, 12f), P(1.55f, 10f)],
            [P(0f, 24.8f), P(-1.05f, 34f), P(1.05f, 34f)],
            [P(0f, 46.8f), P(-1.55f, 53f), P(-1.0f, 57f), P(1.55f, 53f)],
            [P(0f, 68.8f), P(-1.55f, 76f), P(0f, 76.8f)],
        ],
    };

    /// <summary>Finger travel per frame while drawing, in world units.</summary>
    const float FingerStep = 0.3f;

    public static string SolutionPath(string directory, int level) =>
        Path.Combine(directory, OrvikGameController.LevelName(level) + ".solution.jsonl");

    static string V(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"[{v.X:0.###},{v.Y:0.###},{v.Z:0.###}]");

    public static List<string> Record(int level)
    {
        var lines = new List<string>();
        using var run = new LevelRun(level);
        var strokes = Strokes[level];
        for (int g = 0; g < strokes.Length; g++)
        {
            bool ready = run.TryTickUntil(() => run.Controller.state == GameState.WAITING && OrvikGameController.isDrawReady
                && run.Controller.StartPanel!.activeSelf, 60 * 20);
            if (!ready)
                throw new InvalidOperationException($"level {level}: group {g + 1} never became ready; alive: "
                    + string.Join(" ", run.Enemies.Where(e => !e.isdead).Select(e => $"{e.groupId}@{e.transform.position}"))
                    + $" hero at {run.Hero.transform.position}, nodes {run.Follower.nodes.Count}");
            run.Tick(10);
            void At(string kind, Vector3 world)
            {
                int frame = run.Frames + 1;
                lines.Add(kind == "up"
                    ? $"{{\"frame\":{frame},\"pointer\":\"up\"}}"
                    : $"{{\"frame\":{frame},\"pointer\":\"{kind}\",\"world\":{V(world)}}}");
                run.PointerAtScreen(run.Screen(world), kind != "up");
            }
            var hero = run.Hero.transform.position + new Vector3(0, 1, 0);
            At("down", hero);
            At("move", hero);
            var last = strokes[g][0];
            At("move", last);
            for (int i = 1; i < strokes[g].Length; i++)
            {
                var to = strokes[g][i];
                int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(last, to) / FingerStep));
                for (int k = 1; k <= steps; k++) At("move", Vector3.Lerp(last, to, (float)k / steps));
                last = to;
            }
            At("up", last);
        }
        if (!run.TryTickUntil(() => run.Controller.Winpanel!.activeSelf, 60 * 20))
            throw new InvalidOperationException($"level {level}: no win; alive: "
                + string.Join(" ", run.Enemies.Where(e => !e.isdead).Select(e => $"{e.groupId}@{e.transform.position}"))
                + $" hero at {run.Hero.transform.position}, hits {run.Hero.attackCount}");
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
