using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.Rescue;

namespace Plumtoe.Game.Tests.Rescue;

/// <summary>Stickmen on their own: whom they go for, conversions, fights, the lead and how the group keeps together.</summary>
public class StickmanTests
{
    // One room for the stickmen given, with a closed door to a room holding the exit, so that no win ends the test.
    internal static string Room(string stickmen, string extraRooms = "", string extraDoors = "") => $$"""
    {
      "rooms": [ { "min": [0, 0], "max": [4, 3] }, { "min": [4, 0], "max": [6, 3] } {{extraRooms}} ],
      "doors": [ { "at": [4, 1.5] }, { "at": [6, 1.5], "end": true } {{extraDoors}} ],
      "stickmen": [ {{stickmen}} ]
    }
    """;

    static Stickman Named(RescueRun run, int number) => run.Engine.FindByName("Stickman" + number)!.GetComponent<Stickman>()!;

    [Theory]
    // The toucher's colour is what the white one takes; only a blue one joins the player's group.
    [InlineData("""{ "color": "white", "at": [3, 1.5] }, { "color": "red", "at": [2, 1.5] }, { "color": "blue", "at": [0.5, 0.5], "health": 50 }""", StickmanColor.RED, false)]
    [InlineData("""{ "color": "white", "at": [3, 1.5] }, { "color": "blue", "at": [2, 1.5] }""", StickmanColor.BLUE, true)]
    public void AWhiteOneTakesTheColourOfWhoeverTouchesItFirst(string stickmen, StickmanColor becomes, bool joins)
    {
        using var run = RescueRun.Fixture(Room(stickmen));
        var white = Named(run, 1);
        run.TickUntil(() => white.color != StickmanColor.WHITE, 60 * 3, "the conversion");
        Assert.Equal(becomes, white.color);
        Assert.Equal(joins, run.M.ourStickman.Contains(white));
        Assert.Equal(becomes == StickmanColor.RED ? CharacterBuilder.StickmanRed : CharacterBuilder.StickmanBlue,
            white.meshRenderer!.GetColor(ShapeRole.Body));
    }

    [Fact]
    public void FightersHitOncePerHalfSecondAndAStickmanOfFiveHealthDiesAtItsFifthHit()
    {
        using var run = RescueRun.Fixture(Room("""{ "color": "red", "at": [2.5, 1.5] }, { "color": "blue", "at": [1.5, 1.5], "health": 50 }"""));
        var (red, leader) = (Named(run, 1), Named(run, 2));
        var hits = new List<float>();
        int last = red.health;
        run.TickUntil(() =>
        {
            if (red.IsAlive && red.health != last) { hits.Add(run.Engine.Clock.time); last = red.health; }
            return !red.IsAlive;
        }, 60 * 6, "the red one's death");
        Assert.Equal(4, hits.Count);   // the fifth is its death
        for (int i = 1; i < hits.Count; i++) Assert.InRange(hits[i] - hits[i - 1], 0.49f, 0.51f);
        Assert.InRange(leader.health, 50 - 5, 50 - 4);
        Assert.NotNull(run.Engine.FindByName("SplashRed(Clone)"));
        // The fight over, the survivor stands; with no red one left "Perfect!" shows before any win.
        run.Tick(5);
        Assert.Equal(StickmanState.Idle, leader.state);
        Assert.True(run.M.perfectText!.activeSelf);
        Assert.Equal(GameState.Normal, run.M.gameState);
    }

    [Fact]
    public void AFallenFigureShrinksAwaySoonAfterItsDeathAndThePuddleStays()
    {
        using var run = RescueRun.Fixture(Room("""{ "color": "red", "at": [2.5, 1.5] }, { "color": "blue", "at": [1.5, 1.5], "health": 50 }"""));
        var red = Named(run, 1);
        run.TickUntil(() => !red.IsAlive, 60 * 6, "the red one's death");
        var splash = run.Engine.FindByName("SplashRed(Clone)")!;
        var fallen = splash.transform.Find("Fallen")!.gameObject;
        run.Tick(20);
        Assert.True(fallen.activeInHierarchy);   // it lies a moment where it fell
        run.TickSeconds(1.5f);
        Assert.False(fallen.activeInHierarchy);
        Assert.True(splash.transform.Find("Puddle")!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void TheLeadPassesToTheFirstBlueLeftAndTheLastBlueDeathLoses()
    {
        // The leader wins the two white ones over, then meets a red one far too strong for the three of them.
        using var run = RescueRun.Fixture(Room("""
            { "color": "white", "at": [1.4, 1.5], "health": 2 }, { "color": "white", "at": [1.0, 2.3], "health": 2 },
            { "color": "red", "at": [3.5, 1.5], "health": 50 }, { "color": "blue", "at": [1.0, 1.5], "health": 1 }
            """));
        var (red, leader) = (Named(run, 3), Named(run, 4));
        run.TickUntil(() => run.M.ourStickman.Count == 3, 60 * 5, "both white ones won over");
        var first = run.M.ourStickman[1];
        run.TickUntil(() => !leader.IsAlive, 60 * 5, "the leader's death");
        Assert.Same(first, run.M.leader);
        Assert.True(first.IsLeader);
        Assert.Equal(RescueGameManager.LeaderPriority, first.agent!.avoidancePriority);
        Assert.Same(first.transform, Camera.main!.GetComponent<FollowCamera>()!.target);
        Assert.Equal(GameState.Normal, run.M.gameState);
        run.TickUntil(() => run.M.ourStickman.Count == 0, 60 * 10, "the last blue death");
        Assert.Equal(GameState.Lose, run.M.gameState);
        Assert.True(run.M.losePanel!.activeSelf);
        run.Tick(5);
        Assert.Equal(StickmanState.Idle, red.state);
    }

    [Theory]
    // Two at the same distance: the one listed first.
    [InlineData("""{ "color": "white", "at": [1.0, 1.5] }, { "color": "white", "at": [3.0, 1.5] }, { "color": "blue", "at": [2.0, 1.5] }""", 1)]
    // A red one just past the wall is nearer, but out of reach: the white one across the room it is.
    [InlineData("""{ "color": "red", "at": [4.4, 1.0] }, { "color": "white", "at": [0.5, 2.5] }, { "color": "blue", "at": [3.5, 1.0] }""", 2)]
    public void TheLeaderGoesForTheNearestStickmanItCanReach(string stickmen, int expected)
    {
        using var run = RescueRun.Fixture(Room(stickmen));
        run.Tick(3);
        var target = Named(run, expected);
        Assert.Equal(StickmanState.Run, run.M.leader!.state);
        Assert.True(Vector3.Distance(run.M.leader.agent!.destination, target.transform.position) < 0.05f);
        Assert.Same(target, run.M.leader.FindClosestStickman());
    }

    [Theory]
    // Alone, a follower 1.0 from the leader walks up to it; with another blue one at its side it stays put.
    [InlineData(false)]
    [InlineData(true)]
    public void AFollowerJoinsTheLeaderUnlessItAlreadyStandsWithTheGroup(bool neighbour)
    {
        using var run = RescueRun.Fixture(Room("""
            { "color": "white", "at": [1.4, 1.5] }, { "color": "white", "at": [1.0, 1.9] }, { "color": "blue", "at": [1.0, 1.5] }
            """));
        run.TickUntil(() => run.M.ourStickman.Count == 3 && run.M.IsAllIdle(), 60 * 5, "the group standing together");
        var (follower, other, leader) = (Named(run, 1), Named(run, 2), run.M.leader!);
        follower.agent!.Warp(leader.transform.position + new Vector3(1.0f, 0, 0));
        other.agent!.Warp(neighbour ? leader.transform.position + new Vector3(1.0f, 0, 0.35f) : leader.transform.position + new Vector3(-0.3f, 0, 0.2f));
        var start = follower.transform.position;
        run.TickSeconds(2f);
        float dist = Vector3.Distance(follower.transform.position, leader.transform.position);
        if (neighbour) Assert.True(Vector3.Distance(start, follower.transform.position) < 0.05f, "the follower moved");
        else Assert.True(dist < 0.6f, $"the follower stands {dist} from the leader");
        Assert.Equal(StickmanState.Idle, follower.state);
    }

    [Fact]
    public void TheBadgeShowsOverTheLeaderOnlyAndFacesTheCamera()
    {
        using var run = RescueRun.Fixture(Room("""{ "color": "white", "at": [1.4, 1.5] }, { "color": "blue", "at": [1.0, 1.5] }"""));
        run.TickUntil(() => run.M.ourStickman.Count == 2, 60 * 3, "the white one won over");
        run.Tick(2);
        var (follower, leader) = (Named(run, 1), Named(run, 2));
        Assert.False(follower.canvas!.activeSelf);
        Assert.True(leader.canvas!.activeSelf);
        Assert.Equal("Player", leader.memberCount!.text);
        Assert.True(MathF.Abs(Quaternion.Dot(Camera.main!.transform.rotation, leader.canvas.transform.rotation)) > 0.9999f);
    }
}
