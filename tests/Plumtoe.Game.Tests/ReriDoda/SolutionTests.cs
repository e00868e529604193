using Plumtoe.Game.ReriDoda;

namespace Plumtoe.Game.Tests.ReriDoda;

public class SolutionTests
{
    internal static string ModuleName => ReriDodaModule.Instance.Name;

    /// <summary>A won level stores the next one at its first group and showed the "level" interstitial once.</summary>
    internal static void AfterSolution(GameRun run, int level)
    {
        int next = ReriDodaModule.Instance.NextLevel(level);
        Assert.Equal(next, run.Engine.Settings.GetInt(OrvikGameController.PREF_CURRENT_LEVEL));
        Assert.Equal(1, run.Engine.Settings.GetInt(OrvikGameController.PREF_CURRENT_GROUP));
        Assert.Equal(1, run.Interstitials("level"));
    }

    public static TheoryData<int> Levels()
    {
        var d = new TheoryData<int>();
        foreach (var level in Solutions.Strokes.Keys) d.Add(level);
        return d;
    }

    /// <summary>
    /// The shipped scripts are what the strokes play. Set PLUMTOE_WRITE_SOLUTIONS to the source level folder to
    /// write them anew from the strokes instead.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void TheShippedScriptIsWhatTheStrokesPlay(int level)
    {
        var lines = Solutions.Record(level);
        string? target = Environment.GetEnvironmentVariable("PLUMTOE_WRITE_SOLUTIONS");
        if (!string.IsNullOrEmpty(target))
            File.WriteAllLines(Solutions.SolutionPath(target, level), lines);
        else
            Assert.Equal(lines, File.ReadAllLines(Solutions.SolutionPath(LevelRun.LevelsDirectory, level)));
    }

    /// <summary>What each hazard a level file places kills with, as the enemies it kills say.</summary>
    static string? KillsAs(string template) => template switch
    {
        "crate" or "barrel" => "crate",
        "blast" => "keg",
        "trap" => "log",
        "shuttle" => "shuttle",
        "axe" => "axe",
        _ => null,
    };

    /// <summary>Every kind of hazard a level shows kills at least one enemy on the way to its win: none is scenery.</summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void EachSolutionKillsWithEveryKindOfHazardItsLevelShows(int level)
    {
        var data = LevelFile.Load(ReriDodaModule.Instance.LevelPath(OrvikGameController.LevelName(level)));
        var kinds = data.props.Select(p => KillsAs(p.template)).OfType<string>().Distinct().ToList();
        var killedBy = new List<string?>();
        Solutions.Record(level, run => killedBy.AddRange(run.Enemies.Select(e => e.killedBy)));
        Assert.All(kinds, k => Assert.Contains(k, killedBy));
        Assert.DoesNotContain(null, killedBy);
    }
}
