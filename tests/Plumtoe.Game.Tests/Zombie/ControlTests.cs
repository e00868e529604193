/*
 * Covers how the zombie run answers input and how bodies move in it. The tests steer with a
 * simulated finger or with keys, then read the drive values on the handler, the camera's roll or
 * the player's position. KeyInput takes over as the engine's input source and lets the one it
 * displaced fill the frame before adding its key, so pointer and keys work together. Two tests
 * build a bare controller or a swinging arm of their own, and the last walks the player along a
 * wall and a fence.
 */
using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.Zombie;

namespace Plumtoe.Game.Tests.Zombie;

public class ControlTests
{
    [Fact]
    public void TheFingerSteersByItsLastMoveKeepsSteeringAtRestAndStopsWhenLifted()
    {
        using var run = new ZombieRun(1);
        run.Start();
        run.SteerStart(1);
        Assert.Equal(2f, run.Handler.moveLeft);
        // Twelve units to the right and then no movement at all: the drive must hold at 2 through
        // the ten idle frames.
        run.PointerAtScreen(ZombieRun.Finger + new Vector2(12, 0));
        run.Tick(10);
        Assert.Equal(2f, run.Handler.moveLeft);
        float x = run.Player.transform.position.X;
        run.TickSeconds(0.5f);
        Assert.True(run.Player.transform.position.X > x + 1f, "the body moves to its right");
        // Moving back to the left flips the drive to -2 without the finger being lifted first.
        run.PointerAtScreen(ZombieRun.Finger - new Vector2(30, 0));
        Assert.Equal(-2f, run.Handler.moveLeft);
        run.PointerUp();
        Assert.Equal(0f, run.Handler.moveLeft);
    }

    [Fact]
    public void SteeringRollsTheCameraIntoTheTurnAndLevelsItAgain()
    {
        using var run = new ZombieRun(1);
        run.Start();
        var cam = Camera.main!.transform;
        run.SteerStart(1);
        run.TickSeconds(1f);
        // Euler angles read from 0 to 360 here, so a roll of -10 degrees shows as 350.
        Assert.InRange(cam.eulerAngles.Z, 349f, 351f);
        run.PointerUp();
        run.TickSeconds(1f);
        float roll = cam.eulerAngles.Z;
        // A level camera may read just above 0 or just below 360, so both sides of the wrap count
        // as level.
        Assert.True(roll < 0.5f || roll > 359.5f, $"roll {roll}");
    }

    [Theory]
    [InlineData(Key.D, 2f)]
    [InlineData(Key.RightArrow, 2f)]
    [InlineData(Key.A, -2f)]
    [InlineData(Key.LeftArrow, -2f)]
    public void TheKeysSteerAndStartTheRunToo(Key key, float drive)
    {
        using var run = new ZombieRun(1);
        // No Start call comes first: the held key itself must bring the run to Running.
        var keys = new KeyInput(run.Engine);
        keys.Hold(key);
        run.Tick(2);
        Assert.Equal(State.Running, run.State);
        Assert.Equal(drive, run.Handler.moveLeft);
        keys.Release();
        run.Tick();
        Assert.Equal(0f, run.Handler.moveLeft);
    }

    [Theory]
    [InlineData(Key.G)]
    [InlineData(Key.Mouse1)]
    public void GAndTheRightButtonThrowAGrenade(Key key)
    {
        using var run = new ZombieRun(1);
        run.Start();
        int held = run.Manager.grenadeCount;
        var keys = new KeyInput(run.Engine);
        keys.Hold(key);
        run.Tick(2);
        keys.Release();
        run.TickSeconds(0.5f);
        Assert.Equal(held - 1, run.Manager.grenadeCount);
        Assert.NotNull(run.Engine.FindByName("Grenade(Clone)"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AtTheEndOfTheRunTheDrivesDropAndTheBodyComesToRest(bool fail)
    {
        using var run = new ZombieRun(1);
        run.Start();
        run.SteerStart(1);
        run.TickSeconds(1f);
        if (fail) run.Manager.FailedGame(); else run.Manager.CrossFinishLine();
        run.Tick();
        Assert.Equal(0f, run.Handler.moveLeft);
        Assert.Equal(0f, run.Handler.moveForward);
        Assert.False(run.Handler.isFire);
        run.TickSeconds(0.6f);
        var v = run.Player.GetComponent<Rigidbody>()!.velocity;
        // Only X and Z are measured, so vertical movement does not affect the check.
        Assert.True(new Vector2(v.X, v.Z).Length() < 0.3f, $"still moving at {v}");
    }

    /// <summary>
    /// A bound beyond 90 is clamped, so 100 and 90 become 90 and 90. Bounds that are in range but
    /// crossed are swapped, so 30 and 10 become 10 and 30.
    /// </summary>
    [Theory]
    [InlineData(100f, 90f, 90f, 90f, "Rotation restrictions should be between -90 and 90 degrees.")]
    [InlineData(30f, 10f, 10f, 30f, "maxVerticalAngle should be greater than minVerticalAngle.")]
    public void VerticalLimitsOutOfRangeOrCrossedAreMendedWithAWarning(float min, float max, float minAfter, float maxAfter, string warning)
    {
        using var run = new ZombieRun(1);
        var g = new GameObject("Tester");
        g.AddComponent<Rigidbody>();
        g.AddComponent<CapsuleCollider>();
        var c = g.AddComponent<OrvikFpsControllerLPFP>();
        // The limits go in after AddComponent and before the tick, during which they are checked
        // and mended.
        c.minVerticalAngle = min;
        c.maxVerticalAngle = max;
        run.Tick();
        Assert.Equal(minAfter, c.minVerticalAngle);
        Assert.Equal(maxAfter, c.maxVerticalAngle);
        Assert.Contains(warning, run.LogTexts);
    }

    [Fact]
    public void AnArmRestsSwingsOutRestsAndSwingsBack()
    {
        using var run = new ZombieRun(1);
        var g = new GameObject("Swinger");
        var a = g.AddComponent<arm>();
        a.swingDegree = 30f;
        a.degreePerSecond = 60f;
        a.restTime = 1f;
        run.Tick();
        // Signed yaw, so a swing that ends slightly past zero on the way back reads as -1 and not
        // 359.
        float Yaw() => GameMath.DeltaAngle(0f, g.transform.eulerAngles.Y);
        // A swing of 30 degrees at 60 degrees a second takes 0.5 seconds. The arm rests until
        // about 1.0, swings until 1.5, rests until 2.5 and is back by 3.0; the samples fall near
        // 0.95, 1.55, 2.45 and 3.15.
        run.TickSeconds(0.95f);
        Assert.Equal(0f, Yaw(), 1);
        run.TickSeconds(0.6f);
        Assert.InRange(Yaw(), 29f, 32f);
        Assert.True(a.isResting);
        run.TickSeconds(0.9f);
        Assert.InRange(Yaw(), 29f, 32f);
        run.TickSeconds(0.7f);
        Assert.InRange(Yaw(), -1.5f, 1.5f);
    }
}

/// <summary>Holds keys on top of the run's pointer for the next frames.</summary>
sealed class KeyInput : IInputSource
{
    readonly IInputSource under;
    /// <summary>
    /// last outlives Release, so later frames still write that key, now as up. Before the first
    /// Hold both are null and no key is written.
    /// </summary>
    Key? held, last;

    public KeyInput(Engine.Engine engine)
    {
        // A source must already be set when this is built, and this one stays in charge until
        // another is assigned.
        under = engine.Input.Source!;
        engine.Input.Source = this;
    }

    public void Hold(Key k) => held = last = k;
    public void Release() => held = null;

    public void Fill(int frame, ref RawInput raw)
    {
        // The wrapped source fills first, so this key's state is written over whatever it put
        // there.
        under.Fill(frame, ref raw);
        if (last is Key k) raw.keys.Set(k, held == k);
    }
}

public class BodyTests
{
    [Fact]
    public void TheWalkingBodyStandsOnTheGroundAndSlidesAlongAFenceItSteersInto()
    {
        using var run = new ZombieRun(4);
        run.Tick();
        // ToList gives the loop its own copy while the zombies are switched off, and with them
        // inactive they cannot disturb the walk.
        foreach (var z in run.Zombies.ToList()) z.gameObject.SetActive(false);
        run.Start();
        run.TickSeconds(0.5f);
        Assert.True(run.Player.GetComponent<OrvikFpsControllerLPFP>()!.isGrounded);
        // Along the left wall into the first fence, which reaches in from that side; then steering right slides
        // the body along the fence's face to the gap and on past it.
        float fence = run.Engine.FindByName("Fence")!.transform.position.Z;
        run.SteerStart(-1);
        run.TickUntil(() => run.Player.transform.position.Z > fence - 3f, 900, "the body along the wall up to the fence");
        run.TickSeconds(2f);
        // After two more seconds of pushing forward the body must still be held between 3 and 0.3
        // units short of the fence's position.
        Assert.InRange(run.Player.transform.position.Z, fence - 3f, fence - 0.3f);
        Assert.True(run.Player.transform.position.X < -5f);
        run.PointerUp();
        // The body gets past only if steering right carries it sideways along the fence while it
        // keeps pressing forward.
        run.SteerStart(1);
        run.TickSeconds(2.5f);
        run.PointerUp();
        run.TickSeconds(1f);
        Assert.True(run.Player.transform.position.Z > fence + 2f, $"stuck at {run.Player.transform.position}");
    }
}
