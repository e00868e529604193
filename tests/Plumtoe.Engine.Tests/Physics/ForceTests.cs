/*
 * Checks how forces, torques, constraints, kinematic moves and sleep turn into motion, and that
 * non-finite input does not spread through the world. Most cases use Floating, a ball free of
 * gravity and angular drag, so its velocity can be compared with a value worked out by hand.
 * Pushes are given between ticks and take effect in the Run that follows. The non-finite test uses
 * boxes resting on the ground instead, because contacts are what could carry a bad value to a
 * neighbour.
 */
using System.Numerics;
using static Plumtoe.Engine.Tests.Physics.PhysicsFixture;
using P = Plumtoe.Engine.Physics;

namespace Plumtoe.Engine.Tests.Physics;

public class ForceTests
{
    /// <summary>
    /// The radius of 0.5 is part of the explosion test's arithmetic: surface distance is centre
    /// distance less 0.5.
    /// </summary>
    static Rigidbody Floating(string name, Vector3 at, float mass = 1f)
    {
        var rb = Ball(name, at, 0.5f, dynamic: true).GetComponent<Rigidbody>()!;
        rb.useGravity = false; rb.mass = mass; rb.angularDrag = 0f;
        return rb;
    }

    [Fact]
    public void ExplosionPushesOutwardAndFallsOffWithDistance()
    {
        using var e = NewEngine();
        var centre = new Vector3(0, 0, 0);
        // Surface distances 1, 2.5 and 4 from the centre (ball radius 0.5), the last one beyond the radius.
        var near = Floating("near", new Vector3(1.5f, 0, 0));
        var mid = Floating("mid", new Vector3(0, 0, -3f));
        // (2, 2, 0) has length sqrt(8), so the scaling puts the centre exactly 3 away: the same
        // distance as mid, in a slanted direction.
        var diagonal = Floating("diagonal", new Vector3(2, 2, 0) * (3f / MathF.Sqrt(8f)));
        // The surface is 5.5 away, outside the blast radius of 5, so this body must not move at
        // all.
        var outside = Floating("outside", new Vector3(0, 0, 6f));
        e.Tick(Frame);
        foreach (var rb in new[] { near, mid, diagonal, outside })
            rb.AddExplosionForce(10f, centre, 5f, 0f, ForceMode.Impulse);
        Run(e, 0.05f);

        Assert.Equal(Vector3.UnitX, Vector3.Normalize(near.velocity), new Vec3Tolerance(1e-3f));
        Assert.Equal(-Vector3.UnitZ, Vector3.Normalize(mid.velocity), new Vec3Tolerance(1e-3f));
        Assert.Equal(Vector3.Normalize(new Vector3(1, 1, 0)), Vector3.Normalize(diagonal.velocity), new Vec3Tolerance(1e-3f));
        // Linear fall-off: 10 * (1 - d / 5).
        Assert.Equal(8f, near.velocity.Length(), 2);
        // With mass 1 the impulse equals the speed: 10 * (1 - 2.5 / 5) = 5, while near gets 10 *
        // (1 - 1 / 5) = 8.
        Assert.Equal(5f, mid.velocity.Length(), 2);
        Assert.Equal(5f, diagonal.velocity.Length(), 2);
        Assert.Equal(Vector3.Zero, outside.velocity);

        // An upward modifier lifts bodies level with the blast.
        var level = Floating("level", new Vector3(20, 0, 0));
        e.Tick(Frame);
        // The radius is 0 here, yet the body two units away is expected to be pushed, so zero must
        // not be treated as out of reach. Blast and body are level, so upward speed can only come
        // from the modifier.
        level.AddExplosionForce(10f, new Vector3(18, 0, 0), 0f, 1f, ForceMode.Impulse);
        Run(e, 0.05f);
        Assert.True(level.velocity.Y > 0.3f && level.velocity.X > 0.8f, level.velocity.ToString());
    }

    /// <summary>
    /// For a push of 2 on mass 4, with 0.02 as the physics step: Force gives 0.01, Acceleration
    /// 0.04, Impulse 0.5 and VelocityChange 2. The push is given once while Run covers more than
    /// one step, so a Force that stayed on after its first step would exceed the expected speed.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f * 0.02f / 4f)]
    [InlineData(ForceMode.Acceleration, 2f * 0.02f)]
    [InlineData(ForceMode.Impulse, 2f / 4f)]
    [InlineData(ForceMode.VelocityChange, 2f)]
    public void ForceModesScaleByMassAndStep(ForceMode mode, float expectedSpeed)
    {
        using var e = NewEngine();
        var rb = Floating("b", Vector3.Zero, mass: 4f);
        e.Tick(Frame);
        rb.AddForce(new Vector3(2, 0, 0), mode);
        Run(e, 0.05f);
        Assert.Equal(expectedSpeed, rb.velocity.X, 4);
    }

    [Fact]
    public void NonFiniteInputLeavesTheWorldIntact()
    {
        using var e = NewEngine();
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var bad = Box("bad", new Vector3(0, 0.5f, 0), Vector3.One, dynamic: true);
        // Leaves a gap of only 0.01 to the bad box, close enough for trouble there to reach this
        // one.
        var neighbour = Box("neighbour", new Vector3(1.01f, 0.5f, 0), Vector3.One, dynamic: true);
        // Has no Rigidbody, so it covers a bad pose on a plain collider as well as on a body.
        var wall = Box("wall", new Vector3(5, 0.5f, 0), Vector3.One);
        Run(e, 0.5f);
        var rb = bad.GetComponent<Rigidbody>()!;
        // From here each way in gets a bad value: velocity, force, rotation target and both kinds
        // of transform.
        rb.velocity = new Vector3(float.NaN, 0, 0);
        rb.AddForce(new Vector3(float.PositiveInfinity, 0, 0));
        rb.MoveRotation(new Quaternion(float.NaN, 0, 0, 1));
        bad.transform.position = new Vector3(float.NaN, 0, 0);
        wall.transform.position = new Vector3(float.NaN, 1, 1);
        Run(e, 1f);
        // One NaN or infinite coordinate makes the whole sum non-finite, so a single check covers
        // all three.
        Assert.True(float.IsFinite(neighbour.transform.position.X + neighbour.transform.position.Y + neighbour.transform.position.Z));
        Assert.InRange(neighbour.transform.position.Y, 0.4f, 0.6f);
        Assert.True(float.IsFinite(rb.position.X));
        // Coming from x = 10, the ray meets the wall's face at x = 5.5 first. A hit shows that the
        // wall's collider still stands there although its transform was given NaN.
        Assert.True(P.Raycast(new Vector3(10, 0.5f, 0), -Vector3.UnitX, out var hit));
        Assert.Equal("wall", hit.collider.name);
        Assert.Contains(e.E.Log.Lines, l => l.Text.Contains("non-finite pose"));
    }

    /// <summary>
    /// The four cases share one engine and stand 5 apart along x, so they do not touch.
    /// </summary>
    [Fact]
    public void TorquesFrozenAxesKinematicMovesAndSleep()
    {
        using var e = NewEngine();
        var spinner = Floating("spinner", Vector3.Zero);
        spinner.transform.rotation = GameMath.Euler(new Vector3(0, 90, 0));
        e.Tick(Frame);
        // Own x axis is world -z after the quarter turn about y.
        spinner.AddRelativeTorque(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        Run(e, 0.05f);
        Assert.Equal(-Vector3.UnitZ, Vector3.Normalize(spinner.angularVelocity), new Vec3Tolerance(1e-2f));

        var rail = Floating("rail", new Vector3(5, 0, 0));
        rail.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        // Gravity is turned back on so that only the frozen y axis holds the ball; free, it would
        // drop more than a metre in half a second.
        rail.useGravity = true;
        Run(e, 0.5f);
        Assert.Equal(0f, rail.position.Y, 3);

        var platform = Box("platform", new Vector3(10, 0, 0), Vector3.One, kinematic: true).GetComponent<Rigidbody>()!;
        e.Tick(Frame);
        platform.MovePosition(new Vector3(10, 0, 1));
        Run(e, 0.05f);
        Assert.Equal(new Vector3(10, 0, 1), platform.transform.position, new Vec3Tolerance(1e-3f));

        var sleeper = Floating("sleeper", new Vector3(-5, 0, 0));
        sleeper.Sleep();
        Run(e, 0.1f);
        Assert.True(sleeper.IsSleeping());
        // A push must wake the body and also count: the speed check below fails if the waking push
        // is lost.
        sleeper.AddForce(Vector3.UnitX, ForceMode.VelocityChange);
        Run(e, 0.1f);
        Assert.False(sleeper.IsSleeping());
        Assert.True(sleeper.velocity.X > 0.9f);
    }
}
