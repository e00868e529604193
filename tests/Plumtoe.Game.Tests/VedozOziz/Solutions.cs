using Plumtoe.Game.VedozOziz;
using static Plumtoe.Game.Tests.VedozOziz.Pilot;

namespace Plumtoe.Game.Tests.VedozOziz;

/// <summary>The moves that win each race, and where their recorded scripts are shipped.</summary>
static class Solutions
{
    public static readonly Dictionary<int, Step[]> Plans = new()
    {
        [1] = [Fly("Start", 0.85f)],
        [2] = [Lane("Start", 0.6f, 1.2f), Lane("Rail", 0.05f, 0.6f), Lift("Rail", 0.7f)],
        [3] = [Fly("Start", 0.8f), Fly("Bridge", 0.2f)],
        [4] = [Fly("Start", 0.85f)],
        [5] = [Fly("Start", 0.85f), Lane("Ledge", 0.3f, 1.2f), Lift("Ledge", 0.6f)],
    };

    public static string SolutionPath(string directory, int level) =>
        Path.Combine(directory, GameController.LevelName(level) + ".solution.jsonl");

    public static string LevelsDirectory => VedozOzizModule.Instance.LevelDirectory;

    /// <summary>Plays the plan of a level in a fresh run and returns the script, the player's rank and whether it finished.</summary>
    public static (List<string> lines, string rank, bool finished) Record(int level)
    {
        using var run = new RaceRun(level);
        var pilot = new Pilot(run);
        bool finished = pilot.Play(Plans[level]);
        string rank = run.Controller.liveRankingText!.text;
        if (finished) pilot.Next();
        return (pilot.Lines, rank, finished);
    }
}
