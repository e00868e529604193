using Plumtoe.Game.Rescue;

namespace Plumtoe.Game.Tests.Rescue;

/// <summary>Every level is a puzzle: a wrong door order loses it, and tapping the nearest door is no way through.</summary>
public class PuzzleTests
{
    [Fact]
    public void APlayerWhoAlwaysTapsTheDoorNearestTheLeaderLosesMostLevels()
    {
        var lost = new List<int>();
        for (int level = 1; level <= RescueModule.Instance.LevelCount; level++)
        {
            using var run = new RescueRun(level);
            if (run.Play(RescueRun.Nearest) == GameState.Lose) lost.Add(level);
        }
        // The issue asks for three of the five at least; every level is built to beat it.
        Assert.Equal([1, 2, 3, 4, 5], lost);
    }

    [Theory]
    [InlineData(1, new[] { 2 })]        // straight at the reds, alone
    [InlineData(2, new[] { 2 })]
    [InlineData(3, new[] { 1 })]        // an empty room first: the reds take the white ones
    [InlineData(4, new[] { 1, 2 })]     // the near white ones first: the reds take the far ones
    [InlineData(5, new[] { 1, 2 })]
    public void AWrongDoorOrderLoses(int level, int[] order)
    {
        using var run = new RescueRun(level);
        Assert.Equal(GameState.Lose, run.Play(RescueRun.InOrder(order)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void TheWinningOrderWinsWhateverDoorTheRedSideDraws(int level)
    {
        // The red side draws among its doors at random: the puzzle must not hang on the draw.
        for (ulong seed = 2; seed <= 4; seed++)
        {
            using var run = new RescueRun(level, seed);
            Assert.Equal(GameState.Finish, run.Play(RescueRun.InOrder(SolutionTests.Orders[level])));
        }
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(6)]
    public void TheWinningOrderWinsHoweverLongThePlayerWaitsBeforeATap(int run)
    {
        // Waits of up to a second and a half before each tap shift every fight and crowd a little; in these
        // runs a stickman once stood in a doorway and kept a walking follower out for good, so the turn
        // never passed. The group must still get through and win.
        var waits = new Random(run);
        using var level = new RescueRun(5, (ulong)run);
        var order = RescueRun.InOrder(SolutionTests.Orders[5]);
        Assert.Equal(GameState.Finish, level.Play((r, marked) => { r.Tick(waits.Next(0, 90)); return order(r, marked); }));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void AnyDoorOrderAtAnyPaceEndsTheLevel(int level)
    {
        // Whatever the player taps and however long they wait, the level ends in a finish or a loss: nobody
        // is left walking or fighting for ever with the turn held (doorway jams and stand-offs did that once).
        var rng = new Random(level);
        for (int k = 0; k < 3; k++)
        {
            using var run = new RescueRun(level, (ulong)(k + 1));
            var state = run.Play((r, marked) => { r.Tick(rng.Next(0, 90)); return marked[rng.Next(marked.Count)]; });
            Assert.True(state is GameState.Finish or GameState.Lose, $"level {level}, run {k}: {run.Describe()}");
        }
    }
}
