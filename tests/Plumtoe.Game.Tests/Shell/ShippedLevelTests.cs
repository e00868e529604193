using Plumtoe.Engine;

namespace Plumtoe.Game.Tests.Shell;

/// <summary>
/// Every level a game ships is covered by shipping it: its solution script wins it, and random input never
/// breaks it. A game adds checks of its own after a solution in <see cref="AfterSolution"/>.
/// </summary>
public class ShippedLevelTests
{
    /// <summary>What a game also asks of a run that its solution has just won, by module name.</summary>
    static readonly Dictionary<string, Action<GameRun, int>> AfterSolution = new()
    {
        [ReriDoda.SolutionTests.ModuleName] = ReriDoda.SolutionTests.AfterSolution,
        [Zombie.SolutionTests.ModuleName] = Zombie.SolutionTests.AfterSolution,
        [RedadevIduz.JumpTests.ModuleName] = RedadevIduz.JumpTests.AfterSolution,
    };

    static GameModule Module(string name) => GameBuild.Modules.Single(m => m.Name == name);

    /// <summary>
    /// The seeds a solution must win with: the one the command line plays when no --seed is given (as the README
    /// plays a solution) and the one the tests run with. A script that wins by the luck of one seed fails here.
    /// </summary>
    static readonly ulong[] SolutionSeeds = [HostOptions.Parse(["--headless"]).Seed, GameRun.TestSeed];

    public static TheoryData<string, string, ulong> Solutions()
    {
        var d = new TheoryData<string, string, ulong>();
        foreach (var module in GameBuild.Modules)
        {
            if (!Directory.Exists(module.LevelDirectory)) continue;
            foreach (var file in Directory.GetFiles(module.LevelDirectory, "*.solution.jsonl").Order(StringComparer.Ordinal))
                foreach (var seed in SolutionSeeds.Distinct())
                    d.Add(module.Name, Path.GetFileName(file)[..^".solution.jsonl".Length], seed);
        }
        return d;
    }

    public static TheoryData<string, int> Levels()
    {
        var d = new TheoryData<string, int>();
        foreach (var module in GameBuild.Modules)
            for (int n = 1; n <= module.LevelCount; n++) d.Add(module.Name, n);
        return d;
    }

    /// <summary>Frames a solution may take after its last input for the next scene to come up.</summary>
    const int Grace = 90;

    [Theory]
    [MemberData(nameof(Solutions))]
    public void EverySolutionWinsItsLevelAndGoesOn(string moduleName, string scene, ulong seed)
    {
        var module = Module(moduleName);
        int level = module.LevelOf(scene);
        Assert.True(level > 0, $"{scene} is no level of {moduleName}");
        using var run = GameRun.OpenLevel(module, level, seed);
        var script = run.PlayScript(Path.Combine(module.LevelDirectory, scene + ".solution.jsonl"));
        string after = module.SceneAfterSolution(level);
        run.TickUntil(() => run.Frames > script.LastFrame && run.ActiveScene == after, script.LastFrame + Grace,
            $"{scene}: its solution reaching {after} with seed {seed}");
        run.Tick(2);
        Assert.Empty(script.Problems);
        Assert.Equal(0, run.Engine.HookExceptions);
        Assert.DoesNotContain(run.Engine.Log.Lines, l => l.Level == LogLevel.Error);
        if (AfterSolution.TryGetValue(moduleName, out var check)) check(run, level);
    }

    /// <summary>Simulated seconds per level: two minutes unless PLUMTOE_SOAK_SECONDS asks for another length.</summary>
    static int Seconds => int.TryParse(Environment.GetEnvironmentVariable("PLUMTOE_SOAK_SECONDS"), out int s) && s > 0 ? s : 120;

    /// <summary>Random presses, drags, taps and keys; whenever they leave the game's levels (home, next), the level opens again.</summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void RandomInputNeverBreaksALevel(string moduleName, int level)
    {
        var module = Module(moduleName);
        using var run = GameRun.OpenLevel(module, level, seed: (ulong)(100 + level));
        run.Engine.Input.Source = new MonkeyInput(run.Engine, (ulong)level);
        var levels = new HashSet<string>(Enumerable.Range(1, module.LevelCount).Select(module.LevelScene));
        string scene = module.LevelScene(level);
        for (int f = 0; f < 60 * Seconds; f++)
        {
            run.Tick();
            if (!levels.Contains(run.ActiveScene)) run.Engine.Scenes.LoadScene(scene);
        }
        Assert.Equal(0, run.Engine.HookExceptions);
        Assert.DoesNotContain(run.Engine.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
