using Plumtoe.Engine;
using Plumtoe.Game.Rescue;

namespace Plumtoe.Game.Tests.Rescue;

public class SolutionTests
{
    /// <summary>The door order that wins each level (the end door is tapped once it is marked).</summary>
    public static readonly Dictionary<int, int[]> Orders = new()
    {
        [1] = [1],
        [2] = [1],
        [3] = [2],
        [4] = [2, 1],
        [5] = [2, 1],
    };

    public static TheoryData<int> Levels()
    {
        var d = new TheoryData<int>();
        foreach (var level in Orders.Keys) d.Add(level);
        return d;
    }

    static string SolutionPath(string directory, int level) => Path.Combine(directory, RescueGameManager.LevelName(level) + ".solution.jsonl");

    /// <summary>
    /// Plays a level with its door order and writes the input it gave, then the tap on next, as a script.
    /// Set PLUMTOE_WRITE_SOLUTIONS to the source level folder to write the shipped solutions this way.
    /// </summary>
    static string ScriptFor(int level)
    {
        string? target = Environment.GetEnvironmentVariable("PLUMTOE_WRITE_SOLUTIONS");
        if (string.IsNullOrEmpty(target)) return SolutionPath(RescueModule.Instance.LevelDirectory, level);
        using var run = new RescueRun(level);
        var state = run.Play(RescueRun.InOrder(Orders[level]));
        if (state != GameState.Finish) throw new InvalidOperationException($"level {level}: {state}; {run.Describe()}");
        run.Tick(40);
        run.TapNamed("NextButton");
        string path = SolutionPath(target, level);
        File.WriteAllLines(path, run.script);
        return path;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EverySolutionFinishesItsLevelAndNextOpensTheFollowingOne(int level)
    {
        string path = ScriptFor(level);
        using var run = new RescueRun(level);
        var script = ScriptInput.Load(run.Engine, path);
        run.Engine.Input.Source = script;
        bool finished = false;
        string scene = RescueGameManager.LevelName(level);
        for (int f = 0; f < script.LastFrame + 30; f++)
        {
            run.Tick();
            if (RescueGameManager.Instance is { } m && m.gameObject.Scene!.name == scene) finished |= m.gameState == GameState.Finish;
        }
        Assert.True(finished, $"level {level}: the solution did not reach the finish");
        int next = RescueModule.Instance.NextLevel(level);
        Assert.Equal(next, run.Engine.Settings.GetInt(RescueGameManager.PREF_CURRENT_LEVEL));
        Assert.Equal(RescueModule.Instance.SceneAfterSolution(level), run.Engine.Scenes.activeScene.name);
        Assert.Empty(script.Problems);
        Assert.Equal(0, run.Engine.Log.ErrorCount);
    }
}
