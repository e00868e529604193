using System.Numerics;
using Plumtoe.Game.ReriDoda;

namespace Plumtoe.Game.Tests.ReriDoda;

/// <summary>
/// The easy way through a level: stroke straight from the hero at the nearest live enemy, again and again. It
/// wins the first levels, which teach the game; from level 4 on the levels are puzzles that it loses.
/// </summary>
public class NaivePlayerTests
{
    /// <summary>Plays <paramref name="level"/> the easy way for at most two simulated minutes; true when it is won.</summary>
    internal static bool PlaysToAWin(int level, out string how)
    {
        using var run = new LevelRun(level);
        run.Tick();
        var c = run.Controller;
        for (int strokes = 0; run.Frames < 60 * 120;)
        {
            if (c.Winpanel!.activeSelf) { how = $"won with {strokes} strokes, {run.Hero.attackCount} hits"; return true; }
            if (c.lostpanel!.activeSelf) { how = $"lost after {strokes} strokes"; return false; }
            if (!Solutions.StrokeReady(run)) { run.Tick(); continue; }
            var hero = run.Hero.transform.position;
            OrvikEnemy? nearest = null;
            foreach (var e in run.Enemies)
                if (!e.isdead && e.gameObject.activeInHierarchy
                    && (nearest == null || Vector3.Distance(e.transform.position, hero) < Vector3.Distance(nearest.transform.position, hero)))
                    nearest = e;
            if (nearest == null) { run.Tick(); continue; }
            var to = nearest.transform.position;
            var d = to - hero;
            d.Y = 0;
            var first = hero + Vector3.Normalize(d) * 0.8f;
            Solutions.Draw(run, [first, to]);
            strokes++;
        }
        how = "still playing after two minutes";
        return false;
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(5, false)]
    [InlineData(6, false)]
    [InlineData(7, false)]
    [InlineData(8, false)]
    [InlineData(9, false)]
    [InlineData(10, false)]
    public void StrokingStraightAtTheNearestEnemyWinsOnlyTheFirstLevels(int level, bool wins)
    {
        bool won = PlaysToAWin(level, out string how);
        Assert.True(won == wins, $"level {level}: the straight-line player {how}");
    }
}
