/*
 * Checks how colliders and rigidbodies meet: contact reports, layers, ignored pairs, friction,
 * bounce, fast bodies, meshes, sleep and kinematic pushing. A test makes an engine first, places
 * boxes and balls in it through the fixture's helpers, runs simulated time, then reads positions
 * or the events kept by Recorder components. Recorders are added before the run, since they can
 * only note what happens after that. Expected positions are ranges where a body settles under
 * simulation, and exact where nothing should have moved it.
 */
using System.Numerics;
using static Plumtoe.Engine.Tests.Physics.PhysicsFixture;
using P = Plumtoe.Engine.Physics;

namespace Plumtoe.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void DroppedBoxReportsContactsOnBothSides()
    {
        using var e = NewEngine();
        // The ground is 1 m thick and centred at -0.5, so its top is y 0 and a unit box at rest
        // has its centre at 0.5.
        var ground = Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var box = Box("box", new Vector3(0, 2, 0), Vector3.One, dynamic: true);
        var onGround = ground.AddComponent<Recorder>();
        var onBox = box.AddComponent<Recorder>();
        Run(e, 2f);

        // The folded log shows a single Stay, though the box rests on the ground for many steps.
        Assert.Equal(new[] { "CollisionEnter:ground", "CollisionStay:ground" }, onBox.Folded());
        Assert.Equal(new[] { "CollisionEnter:box", "CollisionStay:box" }, onGround.Folded());
        Assert.InRange(box.transform.position.Y, 0.45f, 0.52f);
        // Four corners of the box's bottom face, normals from the other side toward the one that sees them.
        Assert.Equal(4, onBox.firstContacts.Count);
        foreach (var (point, normal) in onBox.firstContacts)
        {
            Assert.Equal(Vector3.UnitY, normal, new Vec3Tolerance(1e-3f));
            Assert.InRange(MathF.Abs(point.X), 0.45f, 0.55f);
            Assert.InRange(MathF.Abs(point.Z), 0.45f, 0.55f);
            Assert.InRange(point.Y, -0.1f, 0.05f);
        }
        // The same contacts seen from the ground: the normal points from the box down toward it,
        // the reverse of what the box sees.
        Assert.All(onGround.firstContacts, c => Assert.Equal(-Vector3.UnitY, c.normal, new Vec3Tolerance(1e-3f)));
        // Fell about 1.5 m: the ground comes up at the box at about sqrt(2 g h).
        Assert.InRange(onBox.enterVelocity.Y, 4.5f, 6f);
        // The velocity is that of the other side relative to the one reporting, so the signs are
        // opposite. A fall of 1.5 m gives sqrt(2 × 9.81 × 1.5), about 5.4 m/s.
        Assert.InRange(onGround.enterVelocity.Y, -6f, -4.5f);
        // Resting, the two sides sink a little into each other, and both see the same gap.
        Assert.InRange(onBox.staySeparation, -0.05f, 0.001f);
        Assert.Equal(onBox.staySeparation, onGround.staySeparation, 4);
        // At rest the ground holds the box up: m g dt per step, upward on the box, downward on the ground.
        Assert.Equal(9.81f * 0.02f, onBox.stayImpulse.Y, 1);
        Assert.Equal(-onBox.stayImpulse, onGround.stayImpulse);

        // Thrown up, it leaves the ground: both sides get the exit.
        box.GetComponent<Rigidbody>()!.AddForce(new Vector3(0, 10, 0), ForceMode.VelocityChange);
        // At 10 m/s upward the box is still rising after 0.3 s, so no second Enter can follow the
        // Exit as the last entry.
        Run(e, 0.3f);
        Assert.Equal("CollisionExit:ground", onBox.Folded()[^1]);
        Assert.Equal("CollisionExit:box", onGround.Folded()[^1]);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void LayerMatrixDecidesWhetherBodiesMeet(bool ignore, bool rests)
    {
        using var e = NewEngine();
        int ghosts = Layers.NameToLayer("ContactGhosts");
        // The flag is passed in both cases, so the false row also checks that a pair can be set to
        // collide.
        e.GetSystem<PhysicsWorld>().IgnoreLayerCollision(ghosts, Layers.Default, ignore);
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var box = Box("box", new Vector3(0, 1, 0), Vector3.One, dynamic: true);
        // The layer is changed before the first step, so the box never meets the ground on its
        // first layer.
        box.layer = ghosts;
        Run(e, 1.5f);
        // A held box rests at 0.5. One that passes through falls about 11 m in 1.5 s, so 0.4 parts
        // the two clearly.
        Assert.Equal(rests, box.transform.position.Y > 0.4f);
    }

    [Fact]
    public void BodiesAddedOrRemovedLaterTakeOverOrReleaseTheirColliders()
    {
        using var e = NewEngine();
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var crate = Box("crate", new Vector3(0, 3, 0), Vector3.One);
        Run(e, 0.5f);
        // A collider with no body is static: it hangs at exactly 3 m with no gravity acting on it.
        Assert.Equal(3f, crate.transform.position.Y);
        Assert.Null(crate.GetComponent<BoxCollider>()!.attachedRigidbody);

        var rb = crate.AddComponent<Rigidbody>();
        Run(e, 2f);
        Assert.InRange(crate.transform.position.Y, 0.45f, 0.55f);
        Assert.Same(rb, crate.GetComponent<BoxCollider>()!.attachedRigidbody);

        // Without its body the crate is static again: it stays where it is put.
        Component.Destroy(rb);
        // Lets the engine take in the loss of the body before the crate is placed elsewhere.
        Run(e, 0.1f);
        crate.transform.position = new Vector3(0, 5, 0);
        Run(e, 1f);
        Assert.Equal(5f, crate.transform.position.Y);
        // P is an alias because in this namespace the plain name Physics would mean the namespace.
        // The ray starts at y 10 and the crate's top is at 5.5, so a distance of 4.5 shows that
        // the collider moved with the transform.
        Assert.True(P.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("crate", hit.collider.name);
        Assert.Equal(4.5f, hit.distance, 2);
    }

    [Fact]
    public void IgnoredColliderPairsPassThroughEachOther()
    {
        using var e = NewEngine();
        var ground = Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var ghost = Box("ghost", new Vector3(0, 1, 0), Vector3.One, dynamic: true);
        var solid = Box("solid", new Vector3(3, 1, 0), Vector3.One, dynamic: true);
        // Only this one pair is ignored. The solid box beside it shows that the ground still holds
        // other bodies up.
        e.GetSystem<PhysicsWorld>().IgnoreCollision(ghost.GetComponent<Collider>()!, ground.GetComponent<Collider>()!);
        Run(e, 1.5f);
        Assert.True(ghost.transform.position.Y < -1f);
        Assert.InRange(solid.transform.position.Y, 0.45f, 0.55f);
    }

    /// <summary>
    /// Friction decides only the ramp half of the test and bounciness only the ball half, which is
    /// why the last two rows share a friction but differ in bounce.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(1f, 0f, false)]
    [InlineData(1f, 0.8f, false)]
    public void SurfacesSlideOrHoldAndBallsBounce(float friction, float bounciness, bool slides)
    {
        using var e = NewEngine();
        // A 20 degree ramp with a box on it.
        var ramp = Box("ramp", new Vector3(0, 0, 0), new Vector3(10, 0.5f, 4));
        // On a slope of 20 degrees a box holds when friction exceeds tan 20, about 0.36, so 1
        // holds and 0 slides.
        ramp.transform.rotation = GameMath.Euler(new Vector3(0, 0, 20));
        ramp.GetComponent<Collider>()!.friction = friction;
        var box = Box("box", new Vector3(0, 0.8f, 0), new Vector3(0.5f, 0.5f, 0.5f), dynamic: true);
        box.transform.rotation = ramp.transform.rotation;
        box.GetComponent<Collider>()!.friction = friction;
        // A ball dropped from 2 m onto a floor far away.
        var floor = Box("floor", new Vector3(30, -0.5f, 0), new Vector3(10, 1, 10));
        floor.GetComponent<Collider>()!.bounciness = bounciness;
        var ball = Ball("ball", new Vector3(30, 2, 0), 0.25f, dynamic: true);
        ball.GetComponent<Collider>()!.bounciness = bounciness;
        float highest = 0f; bool landed = false;
        for (int i = 0; i < 120; i++)
        {
            e.Tick(PhysicsFixture.Frame);
            float y = ball.transform.position.Y;
            // A ball of radius 0.25 rests at 0.25, so a centre below 0.4 means it has all but
            // reached the floor. Heights before that are left out, or the 2 m start would count as
            // the highest bounce.
            if (y < 0.4f) landed = true;
            if (landed) highest = MathF.Max(highest, y);
        }
        // The box starts a little above the ramp and drops about 0.27 m before touching it, so the
        // limit of 0.5 leaves room for that settling.
        Assert.Equal(slides, Vector3.Distance(box.transform.position, new Vector3(0, 0.8f, 0)) > 0.5f);
        // Ideally a bounce of 0.8 returns 0.64 of the 1.75 m drop, lifting the centre to about
        // 1.37. Without bounce it stays near 0.25.
        Assert.Equal(bounciness > 0.5f, highest > 0.9f);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void FastBallsTunnelThroughThinWallsUnlessSweptContinuously(bool continuous, bool stopped)
    {
        using var e = NewEngine();
        Box("wall", new Vector3(0, 0, 5), new Vector3(4, 4, 0.1f));
        var shot = Ball("shot", Vector3.Zero, 0.05f, dynamic: true).GetComponent<Rigidbody>()!;
        shot.useGravity = false;
        shot.continuousCollision = continuous;
        // At 200 m/s the ball covers 4 m in a 0.02 s step, going from z 4 to z 8 with no step at
        // which it overlaps the 0.1 m wall at z 5. Only a sweep between the two places can find
        // the hit.
        shot.velocity = new Vector3(0, 0, 200f);
        Run(e, 0.2f);
        Assert.Equal(stopped, shot.position.Z < 5f);
    }

    [Fact]
    public void ChildColliderReportsToItsBodyObjectToo()
    {
        using var e = NewEngine();
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var car = new GameObject("car");
        car.transform.position = new Vector3(0, 2, 0);
        // The car has a body but no collider of its own; its only shape is the child's sphere.
        // Both objects must still hear of the contact.
        car.AddComponent<Rigidbody>();
        var onCar = car.AddComponent<Recorder>();
        var wheel = car.CreateChild("wheel");
        wheel.transform.localPosition = new Vector3(0, -0.5f, 0);
        wheel.AddComponent<SphereCollider>().radius = 0.5f;
        var onWheel = wheel.AddComponent<Recorder>();
        Run(e, 2f);
        Assert.Equal("CollisionEnter:ground", onWheel.Folded()[0]);
        Assert.Equal("CollisionEnter:ground", onCar.Folded()[0]);
        // The body rests on its child's sphere: wheel centre half a metre above the ground.
        Assert.InRange(wheel.transform.position.Y, 0.45f, 0.55f);
    }
}

/// <summary>
/// Covers the cases where the outcome turns on the kind of collider or the state of the body: hull
/// or bare triangles, asleep or awake, kinematic or dynamic.
/// </summary>
public class MeshAndKinematicContactTests
{
    /// <summary>
    /// A level square of two triangles. Both are wound so that the cross product of their edges
    /// points up; keep that order when changing the corners.
    /// </summary>
    static Mesh Quad(float half, float y) => new()
    {
        vertices = [new(-half, y, -half), new(half, y, -half), new(half, y, half), new(-half, y, half)],
        triangles = [0, 2, 1, 0, 3, 2],
    };

    [Fact]
    public void ConvexMeshesLandOnMeshFloorsAndFlatMeshesPassThroughThem()
    {
        using var e = NewEngine();
        var floor = new GameObject("floor");
        floor.AddComponent<MeshCollider>().sharedMesh = Quad(10f, 0f);

        // A convex hull of a unit cube's corners, on a body: it rests on the floor.
        var cube = new Mesh
        {
            vertices = [new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, -0.5f, 0.5f),
                        new(-0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f)],
            triangles = [0, 1, 2, 0, 2, 3, 4, 6, 5, 4, 7, 6],
        };
        var crate = new GameObject("crate");
        crate.transform.position = new Vector3(0, 2, 0);
        var hull = crate.AddComponent<MeshCollider>();
        // The convex flag is what lets this mesh rest on the floor's triangles; the sheet below
        // goes without it.
        hull.sharedMesh = cube; hull.convex = true;
        crate.AddComponent<Rigidbody>();

        // A flat sheet on a body cannot meet the floor's triangles: it falls through instead of failing the step.
        var sheet = new GameObject("sheet");
        // Well within the floor's 10 m half width, so the sheet falls through the floor and not
        // past its edge, and it is clear of the crate.
        sheet.transform.position = new Vector3(5, 2, 5);
        sheet.AddComponent<MeshCollider>().sharedMesh = Quad(0.5f, 0f);
        sheet.AddComponent<Rigidbody>();

        Run(e, 2f);
        Assert.InRange(crate.transform.position.Y, 0.4f, 0.55f);
        Assert.True(sheet.transform.position.Y < -2f);
        // The mesh pair that cannot collide must be passed over quietly, without an exception
        // being counted.
        Assert.Equal(0, e.E.HookExceptions);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("disable collider")]
    [InlineData("move away")]
    public void SleepingBodyFallsWhenItsSupportGoes(string how)
    {
        using var e = NewEngine();
        var floor = Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var box = Box("box", new Vector3(0, 0.5f, 0), Vector3.One, dynamic: true);
        Run(e, 5f);
        // Sleep has to be proved first: a body still awake would fall anyway, and the test would
        // say nothing about waking.
        Assert.True(box.GetComponent<Rigidbody>()!.IsSleeping());
        switch (how)
        {
            case "destroy": Component.Destroy(floor); break;
            case "disable collider": floor.GetComponent<BoxCollider>()!.enabled = false; break;
            // Takes each label not named above. At -30 the floor is too far down to catch the box
            // within the next second.
            default: floor.transform.position = new Vector3(0, -30, 0); break;
        }
        Run(e, 1f);
        // A free fall of one second is about 4.9 m, from 0.5 to roughly -4.4, well past the limit.
        Assert.True(box.transform.position.Y < -2f, box.transform.position.ToString());
    }

    [Fact]
    public void KinematicPusherMovesDynamicBodiesOutOfItsWay()
    {
        using var e = NewEngine();
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var crate = Box("crate", new Vector3(2, 0.5f, 0), Vector3.One, dynamic: true);
        var pusher = Box("pusher", new Vector3(0, 0.5f, 0), new Vector3(1, 1, 3), kinematic: true).GetComponent<Rigidbody>()!;
        var onCrate = crate.AddComponent<Recorder>();
        Run(e, 0.5f);
        for (int i = 0; i < 90; i++)
        {
            // Each call asks for 0.06 m beyond the body's present position, that is 3 m/s at a
            // step of 0.02 s. Ninety such moves make 5.4 m, enough to close the 1 m gap and push
            // on.
            pusher.MovePosition(pusher.position + new Vector3(3f * 0.02f, 0, 0));
            e.Tick(PhysicsFixture.Frame);
        }
        // Touching, the two centres are 1 m apart; 0.9 allows a small overlap while still ruling
        // out a pusher that went through the crate.
        Assert.True(crate.transform.position.X > pusher.position.X + 0.9f, $"crate {crate.transform.position}, pusher {pusher.position}");
        Assert.True(crate.transform.position.X > 4f);
        // The whole log is searched, as the crate also reports its contact with the ground.
        Assert.Contains("CollisionEnter:pusher", onCrate.log);
    }
}
