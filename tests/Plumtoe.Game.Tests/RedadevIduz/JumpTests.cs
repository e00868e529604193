using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.Tests.Shell;
using Plumtoe.Game.vivuruvedur;

namespace Plumtoe.Game.Tests.RedadevIduz;

public class JumpTests
{
    public const string ModuleName = "Redadev Iduz";

    /// <summary>After the shipped solution: the finish was reached with perfect jumps and a new record, and the level interstitial was asked for once.</summary>
    internal static void AfterSolution(GameRun run, int level)
    {
        Assert.Single(run.LogTexts, t => t == "OnGameFinished");
        Assert.Contains("A perfect jump!", run.LogTexts);
        Assert.Equal(1, run.Interstitials("level"));
        var ui = UIManager.Instance!;
        Assert.True(ui.levelCompletePanel!.activeSelf);
        Assert.True(ui.newRecord!.activeSelf);
        Assert.True(run.Engine.Settings.GetInt(UIManager.PREF_RECORD, 0) >= 180, "the solution climbs to the high platforms");
        Assert.Equal("Record :" + ui.recordH, ui.recordText!.text);
    }

    [Fact]
    public void ARunnerWhoNeverPullsReachesTheFinishAtHeightNothing()
    {
        using var run = new RedadevRun();
        run.Start();
        Assert.True(run.TickUntil(() => run.Logged("OnGameFinished"), 60 * 160), "the finish is reached");
        Assert.True(run.Player.highest < 3f, $"highest {run.Player.highest}");
        Assert.Equal("Record :" + run.Ui.recordH, run.Ui.recordText!.text);
        Assert.True(run.Ui.recordH <= 2);
        Assert.DoesNotContain("A perfect jump!", run.engine.Log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void ShortPullsNeverMakeAPerfectJump()
    {
        using var run = new RedadevRun();
        run.Start();
        for (int f = 0; f < 60 * 60; f += 120)
        {
            run.Tick(110);
            run.Hold(6);
        }
        Assert.DoesNotContain("A perfect jump!", run.engine.Log.Lines.Select(l => l.Text));
        Assert.Empty(GameObject.FindGameObjectsWithTag("StepRoad"));
        Assert.Equal(0, run.Player.level);
    }

    /// <summary>
    /// Launch judgements: the runner leaves a platform of a level at a vertical speed, with a run of perfect launches
    /// behind it; what is placed, at which height, and what the run becomes.
    /// </summary>
    [Theory]
    // The third perfect launch in a row from level 1 places a level-2 platform at 120 and starts the count again.
    [InlineData(1, 2, 40f, "StepRoad2", 120f, 0)]
    // A perfect launch that is not the third places the same level's platform.
    [InlineData(1, 0, 40f, "StepRoad1", 60f, 1)]
    // A weak launch from level 1 places nothing (there is no level below to catch it).
    [InlineData(1, 2, 10f, null, 0f, 0)]
    // A weak launch from level 3 places the level-2 platform where the flight comes down to 120.
    [InlineData(3, 1, 10f, "StepRoad2", 120f, 0)]
    // At the top level the step is the road's own height (0): a launch over √(2·g·2) is perfect, and the same level follows.
    [InlineData(4, 2, 8f, "StepRoad4", 240f, 3)]
    public void LaunchesPlacePlatformsByTheRunOfPerfectJumps(int level, int run0, float vy, string? placed, float height, int runAfter)
    {
        using var run = new RedadevRun();
        run.Start();
        run.Tick(30);
        var p = run.Player;
        float h = run.Manager.levelHeights[level];
        var leaving = Component.Instantiate(run.Manager.stepRoads[level - 1], new Vector3(p.transform.position.X, h, 0f), Quaternion.Identity);
        p.rb!.position = new Vector3(p.transform.position.X, h + 2f, 0f);
        p.rb.velocity = new Vector3(p.xSpeed, vy, 0f);
        p.level = level;
        p.continuityPerfect = run0;
        p.canAddStep = true;
        var before = GameObject.FindGameObjectsWithTag("StepRoad").ToHashSet();
        p.OnTriggerExit(leaving.GetComponent<Collider>()!);
        run.Tick();
        var added = GameObject.FindGameObjectsWithTag("StepRoad").Where(g => !before.Contains(g)).ToList();
        Assert.Equal(runAfter, p.continuityPerfect);
        if (placed == null) { Assert.Empty(added); Assert.True(p.canAddStep); return; }
        var platform = Assert.Single(added);
        Assert.StartsWith(placed, platform.name);
        Assert.Equal(height, platform.transform.position.Y, 3);
        Assert.True(platform.transform.position.X > p.transform.position.X + 2f, "the platform is ahead, where the flight comes down");
        Assert.False(p.canAddStep);
    }

    [Fact]
    public void APressOnAPlatformBlockPullsItAndLeavesTheAnchorsAlone()
    {
        using var run = new RedadevRun();
        run.Start();
        run.Tick(240);
        run.Hold(20);
        var anchors = (run.Manager.lastFixed1, run.Manager.lastFixed2);
        Assert.NotNull(anchors.Item1);
        var platform = Component.Instantiate(run.Manager.stepRoads[0], new Vector3(run.PlayerAt.X + 30f, 60f, 0f), Quaternion.Identity);
        run.Tick(2);
        var block = platform.GetComponentsInChildren<RoadBlock>()[3];
        run.Player.nextHit = block;
        run.pressed = true;
        run.Tick(20);
        run.Player.nextHit = block;
        Assert.True(run.Logged("Drag Step Road"));
        Assert.Same(block, run.Manager.currentDrag);
        Assert.True(block.isDrag && block.GetDragOffset() > 0.3f, $"pulled {block.GetDragOffset()}");
        Assert.Same(anchors.Item1, run.Manager.lastFixed1);
        Assert.Same(anchors.Item2, run.Manager.lastFixed2);
    }

    [Fact]
    public void AHeldBlockGainsForceOnlyUntilItIsTwoUnitsBelowItsRest()
    {
        using var run = new RedadevRun();
        run.Start();
        run.Tick(240);
        run.pressed = true;
        run.Tick();
        var block = run.Manager.currentDrag!;
        Assert.True(run.Manager.canSwipe);
        // Still held, a block put just past two units down is left to its spring and comes back up, though the
        // pull alone is stronger than the spring there.
        Assert.True(run.Manager.dragForce > block.spring * 2.2f);
        block.rb!.position = block.orginPos - new Vector3(0f, 2.2f, 0f);
        block.rb.velocity = Vector3.Zero;
        run.Tick(2);
        Assert.True(block.GetDragOffset() < 2.2f, $"at {block.GetDragOffset()}");
        run.pressed = false;
    }
}
