/*
 * Tests the enter, stay and exit messages that trigger overlaps send. Scenes are built with the
 * fixture's helpers, Recorder components log what their object hears, and Run advances the engine
 * before the logs are read. The cases cover a body passing through, overlaps with static colliders
 * and other triggers, and one side being removed while the two overlap.
 */
using System.Numerics;
using static Plumtoe.Engine.Tests.Physics.PhysicsFixture;

namespace Plumtoe.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Moves its object along +x through the transform rather than the rigidbody, scaled by frame
    /// time so the speed is in metres a second.
    /// </summary>
    sealed class Walker : Component
    {
        public float speed = 3f;
        public override void Update() => transform.position += new Vector3(speed * Time.deltaTime, 0, 0);
    }

    [Fact]
    public void KinematicBodyMovedByItsTransformEntersStaysAndLeaves()
    {
        using var e = NewEngine();
        var zone = Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var mover = Box("mover", new Vector3(-4, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), kinematic: true);
        mover.AddComponent<Walker>();
        var onZone = zone.AddComponent<Recorder>();
        var onMover = mover.AddComponent<Recorder>();
        // At 3 m/s the mover goes from x=−4 to about 5. With a half width of 0.25 it overlaps the
        // zone from −1.25 to 1.25, for about 0.8 s.
        Run(e, 3f);
        // Folded shows a run of equal messages once; the raw log checked below holds more than ten
        // stays.
        Assert.Equal(new[] { "TriggerEnter:mover", "TriggerStay:mover", "TriggerExit:mover" }, onZone.Folded());
        Assert.Equal(new[] { "TriggerEnter:zone", "TriggerStay:zone", "TriggerExit:zone" }, onMover.Folded());
        Assert.True(onZone.log.Count(s => s == "TriggerStay:mover") > 10);
    }

    [Fact]
    public void TriggersMeetStaticCollidersAndOtherTriggers()
    {
        using var e = NewEngine();
        var zone = Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        Box("rock", new Vector3(0.5f, 0, 0), Vector3.One);
        Ball("aura", new Vector3(-0.8f, 0, 0), 0.5f, trigger: true);
        Box("far", new Vector3(10, 0, 0), Vector3.One);
        var onZone = zone.AddComponent<Recorder>();
        Run(e, 0.1f);
        // Rock and aura reach into the zone, which spans −1 to 1, while the box at x=10 does not.
        // Sorting makes the order of the two enters irrelevant.
        Assert.Equal(new[] { "TriggerEnter:aura", "TriggerEnter:rock" }, onZone.log.Where(s => s.StartsWith("TriggerEnter")).OrderBy(s => s));
    }

    /// <summary>
    /// The flag picks the side removed: true for the zone, false for the ball.
    /// </summary>
    public static TheoryData<string, bool> Removals => new()
    {
        { "deactivate", true }, { "deactivate", false }, { "destroy", true }, { "destroy", false }, { "disable collider", true },
    };

    /// <summary>The removed side never hears of the pair again; the other side gets one exit.</summary>
    [Theory]
    [MemberData(nameof(Removals))]
    public void RemovedWhileOverlappedGivesTheOtherSideAnExit(string how, bool removeTrigger)
    {
        using var e = NewEngine();
        var zone = Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var ball = Ball("ball", Vector3.Zero, 0.3f, dynamic: true);
        // Keeps the ball at the zone's centre, so an exit can come from the removal and not from
        // falling out.
        ball.GetComponent<Rigidbody>()!.useGravity = false;
        var onZone = zone.AddComponent<Recorder>();
        var onBall = ball.AddComponent<Recorder>();
        Run(e, 0.2f);
        // The overlap must be established before the removal, or there would be no pair to end.
        Assert.Equal("TriggerStay:ball", onZone.log[^1]);

        var (gone, stays, goneRec, staysRec) = removeTrigger ? (zone, ball, onZone, onBall) : (ball, zone, onBall, onZone);
        int before = goneRec.log.Count;
        switch (how)
        {
            case "deactivate": gone.SetActive(false); break;
            case "destroy": Component.Destroy(gone); break;
            default: gone.GetComponent<Collider>()!.enabled = false; break;
        }
        Run(e, 0.5f);
        // An unchanged count shows that the removed side got no message, not even an exit.
        Assert.Equal(before, goneRec.log.Count);
        Assert.Equal("TriggerExit:" + gone.name, staysRec.log[^1]);
        Assert.Single(staysRec.log, s => s.StartsWith("TriggerExit"));
        if (how == "deactivate")
        {
            // Back again, the pair starts over with an enter.
            gone.SetActive(true);
            Run(e, 0.2f);
            // Searches from the last exit onwards, because the first enter is still in the log and
            // would satisfy the check by itself.
            Assert.Contains("TriggerEnter:" + gone.name, staysRec.log.Skip(staysRec.log.LastIndexOf("TriggerExit:" + gone.name)));
        }
        _ = stays;
    }
}
