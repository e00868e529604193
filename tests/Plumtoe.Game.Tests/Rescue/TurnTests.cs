using Plumtoe.Engine;
using Plumtoe.Game.Rescue;

namespace Plumtoe.Game.Tests.Rescue;

/// <summary>Turns and doors: who may open what and when, as a player taps.</summary>
public class TurnTests
{
    // The leader's room between a white one behind door 1 and a red one behind door 2; the exit lies past the red one.
    const string ThreeRooms = """
    {
      "rooms": [ { "min": [0, 0], "max": [3, 2.5] }, { "min": [3, 0], "max": [6, 2.5] }, { "min": [0, 2.5], "max": [3, 5] } ],
      "doors": [ { "at": [3, 1.25] }, { "at": [1.5, 2.5] }, { "at": [1.5, 5], "end": true } ],
      "stickmen": [
        { "color": "white", "at": [4.5, 1.0] },
        { "color": "red", "at": [1.5, 4.0] },
        { "color": "blue", "at": [1.5, 1.0] }
      ]
    }
    """;

    [Fact]
    public void TapsOnAnUnmarkedDoorInTheRedTurnOrWhileADoorOpensDoNothing()
    {
        using var run = RescueRun.Fixture(ThreeRooms);
        run.Tick(20);
        run.TapNamed("StartPanel");
        var (toWhite, toRed, end) = (run.Door(1), run.Door(2), run.Door(3));
        Assert.True(toWhite.canOpen && toRed.canOpen);

        // Not marked: the end door before the win.
        run.TapDoor(end);
        Assert.Equal((DoorState.Closed, false), (end.state, run.M.isOpeningDoor));

        // While a door opens, a second tap is ignored.
        run.TapDoor(toWhite);
        Assert.Equal(DoorState.Opening, toWhite.state);
        run.TapDoor(toRed);
        Assert.Equal(DoorState.Closed, toRed.state);

        // The red side's own opening: its turn, and the player's taps count for nothing in it.
        run.TickUntil(() => run.M.turnState == TurnState.Red && run.M.isOpeningDoor, 60 * 20, "the red side's door");
        Assert.Equal(DoorState.Opening, toRed.state);
        Assert.Equal(DoorState.Closed, end.state);
        run.TapDoor(end);
        Assert.Equal(DoorState.Closed, end.state);
    }

    [Fact]
    public void TheRedSideOpensADoorOnlyWhenAllStandStillAndNothingCanReachTheLeader()
    {
        int redTurns = 0;
        var seen = TurnState.Blue;
        using var run = new RescueRun(2);
        var state = run.Play(RescueRun.InOrder(SolutionTests.Orders[2]), eachFrame: r =>
        {
            var m = r.M;
            if (m.turnState == TurnState.Red && seen == TurnState.WaitingRed)
            {
                redTurns++;
                Assert.True(m.IsAllIdle());
                Assert.True(m.CanChangeTurn());
                Assert.DoesNotContain(m.activeStickman, s => s.color != StickmanColor.BLUE && r.Reaches(s, m.leader!));
            }
            seen = m.turnState;
        });
        Assert.Equal(GameState.Finish, state);
        Assert.True(redTurns >= 1);
    }

    [Fact]
    public void ARedSideWithNoDoorToOpenHandsTheTurnBack()
    {
        // The red one is walled in for good: without a move of its own the turn comes back to the player.
        const string walledIn = """
        {
          "rooms": [ { "min": [0, 0], "max": [3, 2.5] }, { "min": [3, 0], "max": [6, 2.5] }, { "min": [0, 2.5], "max": [3, 5] },
                     { "min": [-3, 0], "max": [0, 2.5] } ],
          "doors": [ { "at": [3, 1.25] }, { "at": [0, 1.25] }, { "at": [6, 1.25], "end": true } ],
          "stickmen": [
            { "color": "white", "at": [4.5, 1.0] },
            { "color": "white", "at": [-1.5, 1.0] },
            { "color": "red", "at": [1.5, 4.0] },
            { "color": "blue", "at": [1.5, 1.0] }
          ]
        }
        """;
        using var run = RescueRun.Fixture(walledIn);
        run.Tick(20);
        run.TapNamed("StartPanel");
        run.TapDoor(run.Door(2));
        run.TickUntil(() => run.M.turnState == TurnState.Red, 60 * 10, "the red turn");
        run.TickUntil(() => run.BlueMayTap, 60 * 5, "the turn back to the player");
        run.TapDoor(run.Door(1));
        Assert.Equal(DoorState.Opening, run.Door(1).state);
    }

    [Fact]
    public void PathsOpenWhileTheDoorSwingsSoTheLeaderSetsOffBeforeItStandsOpen()
    {
        using var run = RescueRun.Fixture(ThreeRooms);
        run.Tick(20);
        run.TapNamed("StartPanel");
        var door = run.Door(1);
        var white = run.M.activeStickman.First(s => s.color == StickmanColor.WHITE);
        run.TapDoor(door);
        Assert.False(run.Reaches(run.M.leader!, white));
        run.TickUntil(() => run.M.leader!.state == StickmanState.Run, 60 * 3, "the leader setting off");
        Assert.Equal(DoorState.Opening, door.state);
        Assert.True(run.Reaches(run.M.leader!, white));
        // The leaf was followed as it moved, not rebuilt by anyone each frame: marked while it swings, unmarked after.
        Assert.True(door.leafArea!.moving);
        run.TickUntil(() => door.state == DoorState.Opened, 60 * 3, "the door standing open");
        Assert.False(door.leafArea.moving);
    }

    [Fact]
    public void AWinWhileADoorStillSwingsLeavesTheEndDoorToOpen()
    {
        // Only the exit room lies behind door 1: the win comes as soon as the gap lets the leader through.
        const string exitBehind = """
        {
          "rooms": [ { "min": [0, 0], "max": [3, 2.5] }, { "min": [3, 0], "max": [6, 2.5] } ],
          "doors": [ { "at": [3, 1.25] }, { "at": [6, 1.25], "end": true } ],
          "stickmen": [ { "color": "blue", "at": [1.5, 1.0] } ]
        }
        """;
        using var run = RescueRun.Fixture(exitBehind);
        run.Tick(20);
        run.TapNamed("StartPanel");
        var (door, end) = (run.Door(1), run.Door(2));
        run.TapDoor(door);
        run.TickUntil(() => run.M.gameState == GameState.Win, 60 * 3, "the win");
        Assert.Equal(DoorState.Opening, door.state);
        run.TickUntil(() => door.state == DoorState.Opened, 60 * 3, "the door standing open");
        Assert.True(end.canOpen);
        Assert.Equal(TurnState.Blue, run.M.turnState);
        run.TapDoor(end);
        run.TickUntil(() => run.M.gameState == GameState.Finish, 60 * 15, "the finish");
    }
}
