using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.Rescue;

namespace Plumtoe.Game.Tests.Rescue;

/// <summary>What a running level costs a frame: no memory in steady play, and path answers kept only while they hold.</summary>
public class FrameCostTests
{
    [Fact]
    public void WinningOverWhiteOnesAndFightingRedOnesAllocateNothing()
    {
        var allocating = SteadyFrames.AllocatingInBothPlays(PlayBothStretches, 601);
        Assert.True(allocating.Count == 0, "allocated in " + string.Join(", ", allocating));
    }

    // The bytes of each frame of both stretches, one after the other (frame 601 on, the second stretch's frames
    // counted as if they followed the first's), checking that each stretch does what it is there for.
    static long[] PlayBothStretches()
    {
        using var run = new RescueRun(5, trace: false);
        run.PlayScript(Path.Combine(RescueModule.Instance.LevelDirectory, "RescueLevel005.solution.jsonl"));
        run.Tick(600);
        // The blue team walks into the white ones' room and wins three of them over ...
        int blue = run.M.ourStickman.Count;
        var winning = SteadyFrames.Measure(190, () => run.Tick());
        Assert.True(run.M.ourStickman.Count - blue >= 3, $"{run.M.ourStickman.Count - blue} won over");
        // ... and, past the next door's swing and before the next death, runs into a red room and fights there,
        // every stickman looking for its nearest reachable one each physics step.
        run.Tick(1080 - run.Frames);
        int fights = 0;
        var fighting = SteadyFrames.Measure(180, () =>
        {
            run.Tick();
            foreach (var s in run.M.activeStickman) if (s.state == StickmanState.Attack) fights++;
        });
        Assert.True(fights > 0, "no fight in the stretch");
        return [.. winning, .. fighting];
    }

    [Fact]
    public void AKeptReachAnswerGoesAsSoonAsTheDoorBetweenMoves()
    {
        using var run = RescueRun.Fixture(StickmanTests.Room("""{ "color": "white", "at": [5, 1.5] }, { "color": "blue", "at": [1, 1.5] }"""));
        run.Tick(20);
        var door = run.Door(1);
        var from = run.M.leader!.transform.position;
        var across = door.frontPoint!.position.X > 4f ? door.frontPoint.position : door.backPoint!.position;
        Assert.False(run.M.Reaches(from, across));
        Assert.False(run.M.Reaches(from, across));
        // The leaf marked moving and lifted out of the doorway between two questions, with no frame between:
        // the surface follows it on the next question, and the kept answer must not outlive it.
        door.leafArea!.moving = true;
        door.leafArea.transform.position += new Vector3(0, 0, 3f);
        Assert.True(run.M.Reaches(from, across));

        // And in play: every frame of a swing, the kept answer is the one a fresh search gives.
        door.leafArea.transform.position -= new Vector3(0, 0, 3f);
        run.TapNamed("StartPanel");
        run.TapDoor(door);
        var fresh = new NavPath();
        bool opened = false;
        while (door.state != DoorState.Opened)
        {
            run.Tick();
            bool kept = run.M.Reaches(from, across);
            Assert.Equal(Navigation.CalculatePath(from, across, fresh) && fresh.status == NavPathStatus.Complete, kept);
            opened |= kept;
            Assert.True(run.Frames < 600, "the door did not open");
        }
        Assert.True(opened, "the way across never opened while the door swung");
    }
}
