/*
 * Checks the runner's movement: steering and take-off, gliding and landing, junctions, trigger
 * zones and the rivals' own behaviour. Most tests start a race, put a runner into a chosen
 * situation by setting its fields or position, then call a handler directly or tick until the
 * effect shows. On a road the spline follower carries the runner; in the air the follower is
 * disabled until a landing gives it a spline again. Sixty ticks make one second, which the timing
 * tests count on. Way and Zone build the small scene pieces the handlers need.
 */
using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.VedozOziz;

namespace Plumtoe.Game.Tests.VedozOziz;

/// <summary>The runner: steering and the fly button, take-off and landing, junctions, rails, stair zones, blocks, labels.</summary>
public class RunnerTests
{
    static Vector2 Centre => new(Screen.width / 2, Screen.height / 2);

    /// <summary>Holds keys for a run, as the desktop's keyboard would.</summary>
    sealed class Keys(params Key[] held) : IInputSource
    {
        /// <summary>
        /// Can be replaced while the race runs: a test changes or releases keys by assigning a new
        /// array.
        /// </summary>
        public Key[] held = held;
        public void Fill(int frame, ref RawInput raw)
        {
            foreach (var k in held) raw.keys.Set(k, true);
        }
    }

    /// <summary>
    /// The limit itself already shows the button, while a thousandth less does not.
    /// </summary>
    [Theory]
    [InlineData(1.0f, true)]
    [InlineData(0.999f, false)]
    [InlineData(1.5f, true)]
    public void DraggingSteersWithinTheRideLimitAndShowsTheFlyButtonFromTheFlyLimit(float ofFlyLimit, bool shows)
    {
        using var run = new RaceRun(1);
        run.StartRace();
        var p = run.Player;
        // The first touch sets the point from which the drag is measured, so it has to come before
        // the moved pointer.
        run.PointerAtScreen(Centre);
        // Turns the steering formula round, offset = dx * moveCoef / Screen.width. With a limit of
        // 2, a width of 1000 and a moveCoef of 10, the drag would be 200 pixels.
        float dx = p.maxOffsetFly * ofFlyLimit * Screen.width / p.moveCoef;
        for (int i = 0; i < 30; i++) run.PointerAtScreen(Centre + new Vector2(dx, 0));
        Assert.Equal(shows, run.Controller.flyButton!.activeSelf);
        // The drag may ask for more than the ride limit, but the follower's offset is held at
        // maxOffsetRide.
        Assert.InRange(run.Follower.motionOffset.X, 0.1f, p.maxOffsetRide);
        // Letting go keeps the lane and the button as they were.
        float lane = run.Follower.motionOffset.X;
        run.PointerUp();
        run.Tick(10);
        Assert.Equal(lane, run.Follower.motionOffset.X);
        Assert.Equal(shows, run.Controller.flyButton!.activeSelf);
    }

    [Fact]
    public void ArrowKeysSteerAndSpacePressesTheFlyButtonWhileItShows()
    {
        using var run = new RaceRun(1);
        run.StartRace();
        var keys = new Keys(Key.LeftArrow);
        run.Engine.Input.Source = keys;
        run.TickSeconds(0.5f);
        // Left is negative; the further 1.5 seconds below carry the steering on to the fly limit.
        Assert.True(run.Follower.motionOffset.X < -0.5f);
        run.TickSeconds(1.5f);
        Assert.True(run.Controller.flyButton!.activeSelf);
        // Replacing the array lets go of the arrow and presses space at once, while the button
        // still shows.
        keys.held = [Key.Space];
        run.Tick(2);
        Assert.Equal(OrvikPlayerController.CONTROLMODE.FLY, run.Player.controlMode);
        Assert.False(run.Controller.flyButton!.activeSelf);
        Assert.Contains("Start Flying", run.LogTexts);
        Assert.Contains(run.Trace("haptic"), l => l.Contains("light"));
    }

    [Fact]
    public void AGlideFallsEverFasterAndLandsOnTheNearestPointOfAStairWithSteeringDeadForASecond()
    {
        using var run = new RaceRun(1);
        run.StartRace();
        run.TickSeconds(4f);
        var p = run.Player;
        // Remembered because the glide raises the speed and the landing must put this value back.
        float fall = p.fallingSpeed;
        p.StartFlying();
        // The follower would otherwise keep moving the runner along the stair it has just left.
        Assert.False(p.parentFollower!.enabled);
        run.Tick(30);
        Assert.True(p.fallingSpeed > fall);
        // Half a second after take-off the road is still ignored, so the runner cannot land at
        // once on the stair it leaves.
        Assert.False(p.canCheckRoad);
        // Together with the 30 ticks above this makes 1.1 seconds, by when the runner may land
        // again.
        run.TickSeconds(0.6f);
        // Brought just over the middle of the bend, it lands there.
        var bend = run.Engine.FindByName("Stair_Bend")!.GetComponent<SplineComputer>()!;
        p.transform.position = bend.EvaluatePosition(0.5) + new Vector3(0, 0.8f, 0);
        run.TickUntil(() => p.controlMode == OrvikPlayerController.CONTROLMODE.ROAD, 5, "a landing");
        Assert.Same(bend, p.parentFollower!.spline);
        // Percent runs from 0 to 1, so the landing must be within 0.05 of the middle over which
        // the runner was placed.
        Assert.InRange(p.parentFollower.percent, 0.45, 0.55);
        Assert.Equal(fall, p.fallingSpeed);
        Assert.False(p.canFly);
        Assert.True(p.parentFollower.enabled);
        Assert.Same(p.offsetCenter, p.transform.parent);
        // For a second after landing a drag neither steers nor touches the fly button.
        run.PointerAtScreen(Centre);
        for (int i = 0; i < 20; i++) run.PointerAtScreen(Centre + new Vector2(Screen.width, 0));
        // Exactly zero: the landing has put the runner in the middle of its lane, and the drag has
        // not moved it.
        Assert.Equal(0f, run.Follower.motionOffset.X);
        Assert.False(run.Controller.flyButton!.activeSelf);
        run.TickUntil(() => p.canFly, 60, "steering back");
        // The same drag as before now has an effect, which shows that canFly alone was holding it
        // back.
        for (int i = 0; i < 20; i++) run.PointerAtScreen(Centre + new Vector2(Screen.width, 0));
        Assert.True(run.Follower.motionOffset.X > 0.5f);
    }

    [Fact]
    public void ARunnerComingDownOnARoadWithNoStairIsPutOnTheNearestStair()
    {
        using var run = new RaceRun(1);
        run.StartRace();
        run.TickSeconds(1f);
        var p = run.Player;
        // Carries the tag and layer of a road but no spline, so the landing finds ground with
        // nothing to ride on.
        var stray = new GameObject("StrayRoad") { tag = "Road", layer = Layers.NameToLayer(RaceLayers.Road) };
        stray.transform.position = new Vector3(40, 30, 10);
        stray.AddComponent<BoxCollider>().size = new Vector3(4, 0.5f, 4);
        p.StartFlying();
        // Just over a second, so that road checks are on again before the runner is set down.
        run.TickSeconds(1.05f);
        // The box is 0.5 high and centred at 30, so its top is at 30.25 and the runner starts a
        // quarter of a unit above it.
        p.transform.position = new Vector3(40, 30.5f, 10);
        run.Tick(2);
        Assert.Equal(OrvikPlayerController.CONTROLMODE.ROAD, p.controlMode);
        Assert.NotNull(p.parentFollower!.spline);
        Assert.Equal("Stair_Start", p.parentFollower.spline!.name);
    }

    /// <summary>
    /// Builds a way one unit long that points along Z and is turned by yaw degrees, negative to the
    /// left, joined at its point 0.
    /// </summary>
    static SplineConnection Way(float yaw)
    {
        var g = new GameObject("Way" + yaw);
        g.transform.rotation = GameMath.Euler(0, yaw, 0);
        var s = g.AddComponent<SplineComputer>();
        s.SetPoints([Vector3.Zero, Vector3.UnitZ]);
        return new SplineConnection(s, 0);
    }

    /// <summary>
    /// The number expected is an index into the ways. Leaning left among 0, 10 and 25 gives index
    /// 1: 10 is chosen although the way at index 0 lies further left, so the first entry is passed
    /// over. With no lean, -30 wins over 20.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 0, -30 }, -1f, 1)]
    [InlineData(new float[] { 0, -30, 20 }, 0f, 1)]
    [InlineData(new float[] { 0, 20, -30 }, -1f, 2)]
    [InlineData(new float[] { 0, 20, -30 }, 1f, 1)]
    [InlineData(new float[] { 0, -30, 20 }, 1f, 2)]
    [InlineData(new float[] { 0, 10, 25 }, -1f, 1)]
    [InlineData(new float[] { 0, 10, 25, -5 }, 1f, 2)]
    public void AJunctionTakesTheWayTurningFurthestToTheLeanedSide(float[] yaws, float offset, int expected)
    {
        using var run = new RaceRun(1);
        var ways = yaws.Select(Way).ToList();
        Assert.Equal(expected, OrvikPlayerController.ChooseConnection(ways, offset, Vector3.UnitZ));
    }

    [Fact]
    public void ATailWithNoWayOnLaunchesTheRunnerUnlessTheRaceIsComplete()
    {
        using var run = new RaceRun(1);
        run.StartRace();
        var p = run.Player;
        var tail = run.Engine.FindByNameIncludingInactive("Stair_Home run")!.transform.Find("Tail")!;
        // The state is set by hand, and the completed race is tried first because that call leaves
        // the runner on the road for the second one.
        GameController.gameState = GameController.GameState.LEVELCOMPLETE;
        p.HandleNode(tail);
        Assert.Equal(OrvikPlayerController.CONTROLMODE.ROAD, p.controlMode);
        GameController.gameState = GameController.GameState.GAME;
        p.HandleNode(tail);
        Assert.Equal(OrvikPlayerController.CONTROLMODE.FLY, p.controlMode);
    }

    /// <summary>
    /// The handlers go by the tag, so a bare trigger box is enough; tests pass it to them directly
    /// instead of moving the runner into it.
    /// </summary>
    internal static Collider Zone(string tag)
    {
        var g = new GameObject(tag) { tag = tag };
        var b = g.AddComponent<BoxCollider>();
        b.isTrigger = true;
        return b;
    }

    [Fact]
    public void StairZonesHalveOrDoubleTheSetUpSpeedsWithoutStacking()
    {
        using var run = new RaceRun(1);
        run.StartRace();
        var p = run.Player;
        Collider up = Zone("StairMoveUp"), down = Zone("StairMoveDown");
        p.OnTriggerEnter(up);
        // Half of the road speed of 5.
        Assert.Equal(2.5f, run.Follower.followSpeed);
        p.OnTriggerEnter(down);
        // The runner has not left the first zone, yet the result is 5 * 2 = 10 and not 2.5 * 2 =
        // 5: the factor applies to the set-up speed, not to the current one.
        Assert.Equal(10f, run.Follower.followSpeed);
        Assert.Equal(14f, p.slideSpeed);
        p.OnTriggerExit(up);
        // Leaving one zone restores both set-up speeds, even though the other zone was not left.
        Assert.Equal(5f, run.Follower.followSpeed);
        Assert.Equal(7f, p.slideSpeed);
    }

    [Fact]
    public void ABlockSlowsTheRunnerForASecondAndARailRestoresItsSlideAtOnce()
    {
        using var run = new RaceRun(1);
        run.StartRace();
        var p = run.Player;
        p.OnTriggerEnter(Zone("Obstacle"));
        Assert.Equal(2f, run.Follower.followSpeed);
        // The two waits lie on either side of the full second, at 0.9 and 1.1 seconds.
        run.TickSeconds(0.9f);
        Assert.Equal(2f, run.Follower.followSpeed);
        run.TickSeconds(0.2f);
        Assert.Equal(5f, run.Follower.followSpeed);
        var rail = Zone("Rail");
        p.OnTriggerEnter(rail);
        Assert.Equal(7f, run.Follower.followSpeed);
        Assert.True(p.animator!.GetBool("IsSliding"));
        // The block slows the runner on the rail, and the next stay call brings the slide speed of
        // 7 back without waiting for the second to pass.
        p.OnTriggerEnter(Zone("Obstacle"));
        p.OnTriggerStay(rail);
        Assert.Equal(7f, run.Follower.followSpeed);
        p.OnTriggerExit(rail);
        Assert.Equal(5f, run.Follower.followSpeed);
        Assert.False(p.animator.GetBool("IsSliding"));
    }

    [Fact]
    public void EveryBlockHitGivesTheSpeedBackOnTheFrameItsOwnSecondIsOver()
    {
        using var run = new RaceRun(1);
        run.StartRace();
        var p = run.Player;
        p.OnTriggerEnter(Zone("Obstacle"));
        run.Tick(30);
        p.OnTriggerEnter(Zone("Obstacle"));
        // Now 59 ticks after the first hit and 29 after the second, so the speed is still low.
        run.Tick(29);
        Assert.Equal(2f, run.Follower.followSpeed);
        // The first hit's second is over, whatever the second hit still waits for.
        run.Tick();
        Assert.Equal(5f, run.Follower.followSpeed);
        // Lowered by hand, because the first hit has already restored it and the second hit's
        // restoring could not be seen otherwise.
        run.Follower.followSpeed = 2f;
        run.Tick(29);
        Assert.Equal(2f, run.Follower.followSpeed);
        // Tick 90 in all, which is 60 after the second hit at tick 30.
        run.Tick();
        Assert.Equal(5f, run.Follower.followSpeed);
    }

    [Fact]
    public void ProgressNeverGoesDownAndTheNameLabelShowsOnlyBetweenThreeAndThirtyUnitsFromTheCamera()
    {
        using var run = new RaceRun(1);
        run.StartRace();
        run.TickSeconds(2f);
        var p = run.Player;
        float reached = p.finishedPct;
        Assert.True(reached > 0f);
        // Sends the runner back to the start of its stair, where progress worked out afresh would
        // be lower than what it had reached.
        p.parentFollower!.SetPercent(0);
        run.Tick(3);
        Assert.Equal(reached, p.finishedPct);

        var rival = run.Rivals.First();
        var cam = run.Controller.virtualCam!;
        // Switched off so that it stays where the test puts it.
        cam.enabled = false;
        // Each pair lies a tenth of a unit either side of a limit, 3 units near and 30 units far.
        foreach (var (d, shown) in new[] { (2.9f, false), (3.1f, true), (29.9f, true), (30.1f, false) })
        {
            cam.transform.position = rival.transform.position + new Vector3(0, 0, -d);
            run.Tick();
            Assert.Equal(shown, rival.nameText!.enabled);
        }
    }

    /// <summary>
    /// The cases bracket the steps: the jump to a stair begins between 1.5 and 2.5 behind, the
    /// extra 5 between 0.7 and 1.5, and the plain boost between 0.5 and 0.7. At -1 the rival is
    /// ahead and is slowed.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "stair")]
    [InlineData(1.5f, "boost+5")]
    [InlineData(0.7f, "boost")]
    [InlineData(0.5f, "slow")]
    [InlineData(-1f, "slow")]
    public void ARivalIsPulledByHowFarBehindThePlayerItIs(float behind, string expected)
    {
        using var run = new RaceRun(1);
        run.StartRace();
        run.TickSeconds(1f);
        var rival = run.Rivals.First();
        var player = run.Player;
        player.passedStair = run.Engine.FindByName("Stair_Start")!.GetComponent<OrvikStair>();
        // The rival is put halfway along another stair, so being moved to the start of the
        // player's passed stair can be told from staying put.
        rival.parentFollower!.spline = run.Engine.FindByName("Stair_Bend")!.GetComponent<SplineComputer>();
        rival.parentFollower.SetPercent(0.5);
        // Wait for the running boost to end, then start one from the distances set here.
        run.TickUntil(() => rival.canBoost, 600, "the rival's boost to end");
        player.distanceToEnd = 2f;
        // Distances count down to the end, so the larger one is behind: with 2.5 the rival has 4.5
        // to go against the player's 2.
        rival.distanceToEnd = 2f + behind;
        rival.Boost();
        float speed = rival.parentFollower.followSpeed;
        switch (expected)
        {
            case "stair":
                // The furthest rival is not sped up but set at the very start of the stair the
                // player last passed.
                Assert.Equal("Stair_Start", rival.parentFollower.spline!.name);
                Assert.Equal(0.0, rival.parentFollower.percent);
                break;
            case "boost+5": Assert.Equal(rival.boostSpeed + 5f, speed, 0.3f); break;
            case "boost": Assert.Equal(rival.boostSpeed, speed, 0.3f); break;
            default: Assert.Equal(rival.slowSpeed, speed, 0.3f); break;
        }
        // The speed then eases back to the road speed.
        run.TickUntil(() => rival.canBoost, 600, "the boost to ease out");
        // Compared without a tolerance: the easing must end on the road speed itself, not merely
        // near it.
        Assert.Equal(rival.roadSpeed, rival.parentFollower.followSpeed);
    }

    [Fact]
    public void ThePlayersBumpShovesARivalAwayFromItsSide()
    {
        using var run = new RaceRun(1);
        run.StartRace();
        var rival = run.Rivals.First();
        // A boost still running could disturb the shove, so the test waits until it has ended.
        run.TickUntil(() => rival.canBoost, 600, "a quiet moment");
        var player = run.Player.GetComponent<Collider>()!;
        // The player stands on the positive X side, so the rival has to be pushed towards negative
        // X.
        run.Player.transform.position = rival.transform.position + new Vector3(1, 0, 0);
        float before = rival.parentFollower!.motionOffset.X;
        rival.HandleCollideByPlayer(player);
        run.Tick(2);
        Assert.True(rival.parentFollower.motionOffset.X < before - 0.1f);
    }

    [Fact]
    public void ARivalInTheAirTurnsAwayFromThePlayer()
    {
        using var run = new RaceRun(1);
        run.StartRace();
        run.TickSeconds(1f);
        var rival = run.Rivals.First();
        rival.StartFlying();
        run.Player.transform.position = rival.transform.position + rival.transform.right * 2f;
        float yaw = rival.transform.eulerAngles.Y;
        rival.ManageFlying();
        // DeltaAngle gives the signed shortest turn, so passing through 0 degrees does no harm:
        // from 5 to 355 is -10. Negative is a turn to the left, away from the player on the right.
        Assert.True(GameMath.DeltaAngle(yaw, rival.transform.eulerAngles.Y) < 0f);
    }

    [Fact]
    public void TheEarlierComputerRunnerIsNeitherRankedNorStartedRidesOnceStartedAndFliesOffAtItsLimit()
    {
        using var run = new RaceRun(1);
        var centre = new GameObject("OldRunnerCentre");
        var f = centre.AddComponent<SplineFollower>();
        f.spline = run.Engine.FindByName("Stair_Start")!.GetComponent<SplineComputer>();
        f.SetPercent(0.3);
        // The runner's body hangs under the object with the follower, so the ride carries it
        // along.
        var body = centre.CreateChild("OldRunner");
        var rb = body.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var old = body.AddComponent<OrvikAIController>();
        old.offsetCenter = centre.transform;
        run.StartRace();
        Assert.DoesNotContain(run.Controller.followers, r => r.gameObject == body);
        // The start of the race must not set this runner moving; it stays at 0.3 until Go is
        // called.
        Assert.Equal(0.3, f.percent, 3);
        old.Go();
        run.TickSeconds(0.5f);
        Assert.True(f.percent > 0.3);
        old.moveMagnitude = 1000f;
        // A last change so far in the future keeps a new random input from falling due, so the
        // huge sideways push above lasts until the limit is reached.
        old.lastChangeInput = float.MaxValue / 2;
        run.TickUntil(() => old.controlMode == OrvikPlayerController.CONTROLMODE.FLY, 60, "the take-off");
        Assert.False(f.enabled);
    }
}
