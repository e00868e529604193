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
        if (!string.IsNullOrEmpty(target))
        {
            var lines = Solutions.Record(level);
            File.WriteAllLines(Solutions.SolutionPath(target, level), lines);
            return string.Join('\n', lines);
        }
        return File.ReadAllText(Solutions.SolutionPath(LevelRun.LevelsDirectory, level));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EverySolutionWinsItsLevelAndNextOpensTheFollowingOne(int level)
    {
        var script = new ScriptInput(ScriptFor(level).Split('\n'));
        using var run = new LevelRun(level);
        run.engine.Input.Source = script;
        var ads = AdsManager.Instance;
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
        Assert.Equal(["level"], ads.asked);
        Assert.Equal(0, run.engine.Log.ErrorCount);
    }
}
