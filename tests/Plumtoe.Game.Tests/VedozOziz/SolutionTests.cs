/*
 * Replays a recorded input script for each planned level and checks that the player finishes first
 * and moves on to the next level. ScriptFor picks the shipped script or, when the environment
 * variable is set, records one from the level's plan through Solutions.Record and writes it out
 * before the replay.
 */
using Plumtoe.Engine;
using Plumtoe.Game.VedozOziz;

namespace Plumtoe.Game.Tests.VedozOziz;

public class SolutionTests
{
    public static TheoryData<int> Levels()
    {
        var d = new TheoryData<int>();
        foreach (var level in Solutions.Plans.Keys) d.Add(level);
        return d;
    }

    /// <summary>
    /// Set PLUMTOE_WRITE_SOLUTIONS to the source level folder to record each level's solution script from its
    /// plan before it is replayed.
    /// </summary>
    static string ScriptFor(int level)
    {
        string? target = Environment.GetEnvironmentVariable("PLUMTOE_WRITE_SOLUTIONS");
        if (string.IsNullOrEmpty(target)) return Solutions.SolutionPath(Solutions.LevelsDirectory, level);
        string path = Solutions.SolutionPath(target, level);
        var (lines, rank, finished) = Solutions.Record(level);
        // Checked before writing, so a plan that loses or never finishes does not overwrite an
        // existing script.
        Assert.True(finished && rank == "1", $"level {level}: the plan ends with finished={finished}, rank {rank}");
        File.WriteAllLines(path, lines);
        return path;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EverySolutionWinsFirstPlaceAndNextOpensTheFollowingLevel(int level)
    {
        string path = ScriptFor(level);
        using var run = new RaceRun(level);
        var script = run.PlayScript(path);
        string? rankAtFinish = null;
        for (int f = 0; f < script.LastFrame + 150; f++)
        {
            run.Tick();
            // The state is static and the next level has a controller too, so the scene name ties
            // the reading to this level. The rank is taken once, at the first frame that shows the
            // level complete.
            if (rankAtFinish == null && GameController.Instance is { } c && c.gameObject.Scene!.name == GameController.LevelName(level)
                && GameController.gameState == GameController.GameState.LEVELCOMPLETE)
                rankAtFinish = c.liveRankingText!.text;
        }
        Assert.Equal("1", rankAtFinish);
        // Level 2 leads to 3, but level 5 wraps round to 1.
        int next = level == 5 ? 1 : level + 1;
        Assert.Equal(next, run.Engine.Settings.GetInt(GameController.PREF_CURRENT_LEVEL));
        Assert.Equal(GameController.LevelName(next), run.ActiveScene);
        Assert.Equal(1, run.Interstitials("level"));
        Assert.Empty(script.Problems);
        Assert.Equal(0, run.Engine.Log.ErrorCount);
    }
}
