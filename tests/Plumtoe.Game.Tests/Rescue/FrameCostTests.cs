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
        using var run = new RescueRun(5);
        run.PlayScript(Path.Combine(RescueModule.Instance.LevelDirectory, "RescueLevel005.solution.jsonl"));
        run.Tick(600);
        // The blue team walks into the white ones' room and wins three of them over ...
        var (allocated, converted, fights) = Stretch(run, 190);
        Assert.True(converted >= 3, $"{converted} won over");
        Assert.Equal(0, allocated);
        // ... and, past the next door's swing and before the next death, runs into a red room and fights there,
        // every stickman looking for its nearest reachable one each physics step.
        run.Tick(1080 - run.Frames);
        (allocated, _, fights) = Stretch(run, 180);
        Assert.True(fights > 0, "no fight in the stretch");
        Assert.Equal(0, allocated);
    }

    static (long allocated, int converted, int fights) Stretch(RescueRun run, int frames)
    {
        long allocated = 0;
        int converted = 0, fights = 0, blue = run.M.ourStickman.Count;
        for (int f = 0; f < frames; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            run.Tick();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            foreach (var s in run.M.activeStickman) if (s.state == StickmanState.Attack) fights++;
        }
        converted = run.M.ourStickman.Count - blue;
        return (allocated, converted, fights);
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
