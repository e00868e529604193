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
    [InlineData(3, 5)]
    [InlineData(5, 5)]
    [InlineData(5, 23)]
    public void TheWinningOrderWinsHoweverLongThePlayerWaitsBeforeATap(int level, int frames)
    {
        // A late tap shifts every fight by a little; the group must still get through its doorways
        // (a stickman standing in one once kept a follower out for good) and win its fights.
        using var run = new RescueRun(level);
        var order = RescueRun.InOrder(SolutionTests.Orders[level]);
        Assert.Equal(GameState.Finish, run.Play((r, marked) => { r.Tick(frames); return order(r, marked); }));
        Assert.True(run.M.ourStickman.Count >= 2);
    }
}
