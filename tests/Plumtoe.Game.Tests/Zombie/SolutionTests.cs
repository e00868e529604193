using Plumtoe.Game.Zombie;

namespace Plumtoe.Game.Tests.Zombie;

public class SolutionTests
{
    internal static string ModuleName => ZombieModule.Instance.Name;

    /// <summary>A won level stores the next one, has kept a record and never asked for an interstitial.</summary>
    internal static void AfterSolution(GameRun run, int level)
    {
        Assert.Equal(ZombieModule.Instance.NextLevel(level), run.Engine.Settings.GetInt(OrvikGameManager.PREF_LEVEL));
        Assert.True(run.Engine.Settings.HasKey(OrvikGameManager.PREF_KILL_RECORD));
        Assert.Equal(0, run.Interstitials("level"));
    }

    public static TheoryData<int> Levels()
    {
        var d = new TheoryData<int>();
        foreach (var level in Solutions.Plans.Keys) d.Add(level);
        return d;
    }

    /// <summary>
    /// The shipped scripts are what the plans play. Set PLUMTOE_WRITE_SOLUTIONS to the source level folder to
    /// write them anew from the plans instead.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void TheShippedScriptIsWhatThePlanPlays(int level)
    {
        var lines = Solutions.Record(level);
        string? target = Environment.GetEnvironmentVariable("PLUMTOE_WRITE_SOLUTIONS");
        if (!string.IsNullOrEmpty(target)) File.WriteAllLines(Solutions.SolutionPath(target, level), lines);
        else Assert.Equal(lines, File.ReadAllLines(Solutions.SolutionPath(ZombieModule.Instance.LevelDirectory, level)));
    }
}
