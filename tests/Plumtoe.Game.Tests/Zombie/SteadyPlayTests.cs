using Plumtoe.Engine;
using Plumtoe.Game.Zombie;

namespace Plumtoe.Game.Tests.Zombie;

/// <summary>
/// A stretch of a level played by its shipped solution allocates nothing: the walk, zombies turning to face the
/// player and chasing over the walkable surface, their figures posed, the progress bar and counters, the physics
/// step and the ground checks. (A shot builds its bullet's and casing's bodies and a tap writes its log line, so
/// the stretches are ones between shots: the handgun between taps, the automatic gun while it reloads.)
/// </summary>
public class SteadyPlayTests
{
    [Theory]
    [InlineData(3, 1094, 1165)]
    [InlineData(4, 667, 731)]
    [InlineData(5, 1535, 1598)]
    public void AStretchOfTheSolutionAllocatesNothing(int level, int from, int to)
    {
        var allocating = SteadyFrames.AllocatingInBothPlays(() => Stretch(level, from, to), from + 1);
        Assert.True(allocating.Count == 0, $"level {level} allocated in {allocating.Count} frames: {string.Join(", ", allocating.Take(12))}");
    }

    /// <summary>The bytes each frame of the stretch allocated, checking that the level runs and zombies chase throughout.</summary>
    static long[] Stretch(int level, int from, int to)
    {
        using var run = new QuietRun(level);
        var script = run.PlayScript(Path.Combine(ZombieModule.Instance.LevelDirectory, OrvikGameManager.LevelName(level) + ".solution.jsonl"));
        run.Tick(from);
        var manager = OrvikGameManager.instance!;
        Assert.Equal(State.Running, manager.GameState);
        Assert.Contains(ZombieSession.Current!.zombies, z => z.GetComponent<NavigationAgent>() is { enabled: true });
        var bytes = SteadyFrames.Measure(to - from, () => run.Tick());
        Assert.Equal(State.Running, manager.GameState);
        Assert.Empty(script.Problems);
        return bytes;
    }

    /// <summary>The level opened as the hub opens it, the trace off (its lines are the trace's own allocation).</summary>
    sealed class QuietRun : GameRun
    {
        public QuietRun(int level) : base(seed: 7, dataFolder: false, trace: false) => PrepareLevel(ZombieModule.Instance, level, []);
    }
}
