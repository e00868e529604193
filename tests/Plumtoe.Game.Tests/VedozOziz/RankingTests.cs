/*
 * Checks how runners are put in order by distance to the end and how that order reaches the
 * screen. The sort and the rank text are tested through static methods, with distances set by
 * hand. The ranking pass is called once directly for its labels and crown, then counted over a
 * second of ticks for its pace.
 */
using Plumtoe.Engine;
using Plumtoe.Game.VedozOziz;

namespace Plumtoe.Game.Tests.VedozOziz;

/// <summary>The live ranking: its unstable selection sort, its texts, the crown and the player's rank number.</summary>
public class RankingTests
{
    /// <summary>
    /// Ranks 1 to 3 have a leading space and their own endings; the higher ones tried take a space
    /// and "th", even 21.
    /// </summary>
    [Theory]
    [InlineData(1, " 1st")]
    [InlineData(2, " 2nd")]
    [InlineData(3, " 3rd")]
    [InlineData(4, "4 th")]
    [InlineData(11, "11 th")]
    [InlineData(21, "21 th")]
    public void RankTexts(int rank, string text) => Assert.Equal(text, GameController.formatRank(rank));

    /// <summary>
    /// Swapping the smallest to the front can move a runner behind its equals. In the last case D1
    /// changes places with A4, which gives D B C A, where a stable sort would give D A B C.
    /// </summary>
    [Theory]
    [InlineData("A5 B3 C5", "B A C")]
    [InlineData("A5 C5 B3", "B C A")]
    [InlineData("A1 B2 C3", "A B C")]
    [InlineData("A4 B4 C4 D1", "D B C A")]
    public void TiesAreSortedBySelectionSortOrder(string field, string expected)
    {
        using var run = new RaceRun(1);
        var runners = field.Split(' ').Select(s =>
        {
            var r = new GameObject(s[..1]).AddComponent<OrvikPlayerController>();
            r.playerName = s[..1];
            r.distanceToEnd = float.Parse(s[1..], System.Globalization.CultureInfo.InvariantCulture);
            return r;
        }).ToArray();
        GameController.SelectionSort(runners);
        Assert.Equal(expected, string.Join(" ", runners.Select(r => r.playerName)));
    }

    [Fact]
    public void ARankingPassCrownsTheLeaderAndLabelsTheRivals()
    {
        using var run = new RaceRun(1);
        run.StartRace();
        var c = run.Controller;
        var rivals = run.Rivals.ToArray();
        // The rivals get 10, 11, 12, 13 and so on. At 12.5 the player has three of them ahead and
        // is fourth, which makes rivals[3] fifth.
        for (int i = 0; i < rivals.Length; i++) rivals[i].distanceToEnd = 10 + i;
        run.Player.distanceToEnd = 12.5f;
        c.RankPlayers();
        Assert.Equal("4", c.liveRankingText!.text);
        Assert.Equal(" 1st\n" + rivals[0].playerName, rivals[0].nameText!.text);
        Assert.Equal("5 th\n" + rivals[3].playerName, rivals[3].nameText!.text);
        Assert.True(rivals[0].crown!.activeSelf);
        Assert.All(c.followers.Skip(1), f => Assert.False(f.crown!.activeSelf));
        // Passes run ten times a second while the race runs, not every frame.
        int passes = 0;
        // Sixty ticks are one second. A tenth of a second is six ticks, or seven if rounding
        // delays a pass, hence 8 to 10 passes.
        for (int i = 0; i < 60; i++)
        {
            float last = c.lastRankTime;
            run.Tick();
            if (c.lastRankTime != last) passes++;
        }
        Assert.InRange(passes, 8, 10);
    }

    [Fact]
    public void AStairWithNoWayOnRanksItsRunnersBehindAllOthers()
    {
        using var run = new RaceRun(1);
        var c = run.Controller;
        var rivals = run.Rivals.ToArray();
        // Infinity is greater than any finite distance, so even the player at 100 must come before
        // this rival.
        rivals[0].distanceToEnd = float.PositiveInfinity;
        for (int i = 1; i < rivals.Length; i++) rivals[i].distanceToEnd = i;
        run.Player.distanceToEnd = 100f;
        GameController.SelectionSort(c.followers);
        Assert.Same(rivals[0], c.followers[^1]);
    }
}
