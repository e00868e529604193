using Plumtoe.Engine;
using Plumtoe.Game.ReriDoda;

namespace Plumtoe.Game.Tests.ReriDoda;

public class SolutionTests
{
    public static TheoryData<int> Levels()
    {
        var d = new TheoryData<int>();
        foreach (var level in Solutions.Strokes.Keys) d.Add(level);
        return d;
    }

    /// <summary>
    /// Set PLUMTOE_WRITE_SOLUTIONS to the source level folder to write each level's solution script from its
    /// strokes before it is replayed.
    /// </summary>
    static string ScriptFor(int level)
    {
        string? target = Environment.GetEnvironmentVariable("PLUMTOE_WRITE_SOLUTIONS");
        if (string.IsNullOrEmpty(target)) return Solutions.SolutionPath(LevelRun.LevelsDirectory, level);
        string path = Solutions.SolutionPath(target, level);
        File.WriteAllLines(path, Solutions.Record(level));
        return path;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EverySolutionWinsItsLevelAndNextOpensTheFollowingOne(int level)
    {
        string path = ScriptFor(level);
        using var run = new LevelRun(level);
        var script = ScriptInput.Load(run.engine, path);
        run.engine.Input.Source = script;
        bool won = false;
        int lost = 0;
        for (int f = 0; f < script.LastFrame + 30; f++)
        {
            run.Tick();
            if (OrvikGameController.Instance is { } c && c.gameObject.Scene!.name == OrvikGameController.LevelName(level))
            {
                won |= c.Winpanel!.activeSelf;
                lost = Math.Max(lost, c.player!.attackCount);
            }
        }
        Assert.True(won, $"level {level}: the solution did not reach the win panel");
        Assert.True(lost < OrvikPlayer.MAX_ATTACK);
        int next = level == ReriDodaBuild.LevelCount ? 1 : level + 1;
        Assert.Equal(next, run.engine.Settings.GetInt(OrvikGameController.PREF_CURRENT_LEVEL));
        Assert.Equal(1, run.engine.Settings.GetInt(OrvikGameController.PREF_CURRENT_GROUP));
        Assert.Equal(OrvikGameController.LevelName(next), run.engine.Scenes.activeScene.name);
        Assert.Equal(1, run.LevelInterstitials);
        Assert.Empty(script.Problems);
        Assert.Equal(0, run.engine.Log.ErrorCount);
    }
}
