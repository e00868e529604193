using System.Numerics;
using static Plumtoe.Engine.Tests.Physics.PhysicsFixture;

namespace Plumtoe.Engine.Tests.Physics;

public class JointTests
{
    sealed class Puller : Component
    {
        public Vector3 force;
        public override void FixedUpdate() { if (force != Vector3.Zero) GetComponent<Rigidbody>()!.AddForce(force); }
    }

    static float MeanHeight(Engine e, GameObject g, float seconds)
    {
        int frames = (int)(seconds / Frame); float sum = 0;
        for (int i = 0; i < frames; i++) { e.Tick(Frame); sum += g.transform.position.Y; }
        return sum / frames;
    }

    /// <summary>
    /// A road of blocks along x, each hinged to the one before (the first to the world), the last pinned to a
    /// pier. The pier is then moved half a metre in: a road pinned dead straight cannot hang, it needs slack.
    /// </summary>
    static List<GameObject> BuildRoad(Engine e, int count)
    {
        var blocks = new List<GameObject>();
        Rigidbody? previous = null;
        for (int i = 0; i < count; i++)
        {
            var b = Box("block" + i, new Vector3(i + 0.5f, 0, 0), new Vector3(1, 0.2f, 1), dynamic: true);
            Link(b, new Vector3(-0.5f, 0, 0), previous);
            previous = b.GetComponent<Rigidbody>();
            previous!.drag = 0.5f; previous.angularDrag = 0.5f;
            blocks.Add(b);
        }
        var pier = Box("pier", new Vector3(count + 0.5f, 0, 0), Vector3.One, kinematic: true);
        Link(blocks[^1], new Vector3(0.5f, 0, 0), pier.GetComponent<Rigidbody>());
        Run(e, 0.1f);
        pier.transform.position = new Vector3(count, 0, 0);
        return blocks;
    }

    static HingeJoint Link(GameObject block, Vector3 anchor, Rigidbody? to)
    {
        var h = block.AddComponent<HingeJoint>();
        h.anchor = anchor; h.axis = Vector3.UnitZ; h.connectedBody = to;
        h.useSpring = true; h.spring = new JointSpring { spring = 1e4f, damper = 1e3f };
        return h;
    }

    [Fact]
    public void RoadOfHingedBlocksSagsUnderAPullAndSpringsBack()
    {
        using var e = NewEngine();
        // A long chain needs sub-steps and solver passes to hold together.
        e.GetSystem<PhysicsWorld>().substeps = 4;
        e.GetSystem<PhysicsWorld>().solverIterations = 16;
        var road = BuildRoad(e, 40);
        var middle = road[20];
        var pull = middle.AddComponent<Puller>();
        Run(e, 4f);
        float rest = MeanHeight(e, middle, 0.5f);
        pull.force = new Vector3(0, -2000f, 0);
        Run(e, 2f);
        float pulled = MeanHeight(e, middle, 0.5f);
        pull.force = Vector3.Zero;
        Run(e, 4f);
        float back = MeanHeight(e, middle, 0.5f);

        Assert.True(rest < -1f, $"the road hangs: rest {rest}");
        Assert.True(pulled < rest - 0.4f, $"rest {rest}, pulled {pulled}");
        Assert.True(MathF.Abs(back - rest) < 0.15f, $"rest {rest}, back {back}");
        // Both ends stay on their pins.
        Assert.True(Vector3.Distance(road[0].transform.TransformPoint(new Vector3(-0.5f, 0, 0)), Vector3.Zero) < 0.05f);
        Assert.True(Vector3.Distance(road[^1].transform.TransformPoint(new Vector3(0.5f, 0, 0)), new Vector3(39.5f, 0, 0)) < 0.05f);
    }

    /// <summary>
    /// A short chain pinned at both ends: held dead straight by stiff links it cannot sag under a pull, while links
    /// that give along their length let the middle go down, and it springs back when let go.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0.15f)]
    [InlineData(200f, 2f, 0.5f, 5f)]
    public void HingeLinksThatGiveAlongTheirLengthLetAPinnedChainSag(float stretch, float damper, float minSag, float maxSag)
    {
        using var e = NewEngine();
        e.GetSystem<PhysicsWorld>().substeps = 4;
        e.GetSystem<PhysicsWorld>().solverIterations = 16;
        var blocks = new List<GameObject>();
        for (int i = 0; i < 5; i++)
        {
            var b = Box("block" + i, new Vector3(i + 0.5f, 0, 0), new Vector3(1, 0.2f, 1), dynamic: true);
            b.GetComponent<Rigidbody>()!.useGravity = false;
            blocks.Add(b);
        }
        for (int i = 0; i < 5; i++)
        {
            var h = blocks[i].AddComponent<HingeJoint>();
            h.anchor = new Vector3(0.5f, 0, 0); h.axis = Vector3.UnitZ;
            h.connectedBody = i < 4 ? blocks[i + 1].GetComponent<Rigidbody>() : null;
            h.stretchSpring = stretch; h.stretchDamper = damper;
        }
        var pin = blocks[0].AddComponent<HingeJoint>();
        pin.anchor = new Vector3(-0.5f, 0, 0); pin.axis = Vector3.UnitZ;
        var pull = blocks[2].AddComponent<Puller>();
        Run(e, 0.1f);
        pull.force = new Vector3(0, -100f, 0);
        Run(e, 1.5f);
        float sag = -blocks[2].transform.position.Y;
        pull.force = Vector3.Zero;
        Run(e, 3f);
        Assert.InRange(sag, minSag, maxSag);
        Assert.True(MathF.Abs(blocks[2].transform.position.Y) < sag, $"back from {sag} to {blocks[2].transform.position.Y}");
    }

    /// <summary>
    /// The library's own chain of planar blocks (turning about z only, pinned at both ends, springy hinges, a
    /// ball dropped on it), stepped with the hinges' angle parts in force and with them switched off: every pose
    /// and speed is the same to the bit, which is what lets the engine switch them off between such bodies.
    /// </summary>
    [Fact]
    public void BetweenPlanarBodiesTheLibrarysHingeAngleChangesNothingToTheBit()
    {
        static List<float> Play(bool angles)
        {
            using var w = new Jitter2.World { SubstepCount = 4, SolverIterations = (16, 4) };
            var planar = Jitter2.Dynamics.MotionAxes.LinearX | Jitter2.Dynamics.MotionAxes.LinearY | Jitter2.Dynamics.MotionAxes.AngularZ;
            var blocks = new List<Jitter2.Dynamics.RigidBody>();
            for (int i = 0; i < 8; i++)
            {
                var b = w.CreateRigidBody();
                b.AddShape(new Jitter2.Collision.Shapes.BoxShape(1f, 0.3f, 2f));
                b.Position = new Jitter2.LinearMath.JVector(i + 0.5f, 0f, 0f);
                b.SetMassInertia(0.05f);
                b.AllowedMotion = planar;
                blocks.Add(b);
            }
            var axis = Jitter2.LinearMath.JVector.UnitZ;
            var hinges = new List<Jitter2.Dynamics.Constraints.HingeJoint>
            {
                new(w, w.NullBody, blocks[0], new Jitter2.LinearMath.JVector(0f, 0f, 0f), axis, Jitter2.Dynamics.Constraints.JointDrive.Servo),
                new(w, blocks[^1], w.NullBody, new Jitter2.LinearMath.JVector(8f, 0f, 0f), axis, Jitter2.Dynamics.Constraints.JointDrive.Servo),
            };
            for (int i = 0; i + 1 < blocks.Count; i++)
                hinges.Add(new(w, blocks[i], blocks[i + 1], new Jitter2.LinearMath.JVector(i + 1f, 0f, 0f), axis, Jitter2.Dynamics.Constraints.JointDrive.Servo));
            foreach (var h in hinges)
            {
                h.Servo!.Softness = 1f / (0.1f + 1f / 240f); h.Servo.Bias = (1f / 240f) / (0.1f + 1f / 240f);
                h.BallSocket.Softness = 1f / (0.2f + 20f / 240f); h.BallSocket.Bias = (20f / 240f) / (0.2f + 20f / 240f);
                h.HingeAngle.IsEnabled = angles;
            }
            var ball = w.CreateRigidBody();
            ball.AddShape(new Jitter2.Collision.Shapes.SphereShape(0.4f));
            ball.Position = new Jitter2.LinearMath.JVector(3.2f, 3f, 0f);
            var seen = new List<float>();
            for (int f = 0; f < 240; f++)
            {
                if (f < 40) blocks[4].Velocity += new Jitter2.LinearMath.JVector(0f, -0.3f, 0f);
                w.Step(1f / 60f, multiThread: false);
                foreach (var b in blocks.Append(ball))
                    seen.AddRange([b.Position.X, b.Position.Y, b.Orientation.Z, b.Orientation.W, b.Velocity.X, b.Velocity.Y, b.AngularVelocity.Z]);
            }
            return seen;
        }

        var with = Play(angles: true);
        var without = Play(angles: false);
        Assert.True(with.Select(BitConverter.SingleToInt32Bits).SequenceEqual(without.Select(BitConverter.SingleToInt32Bits)), "the chain moved otherwise");
        Assert.True(with.Distinct().Count() > 100, "the chain moved at all");
    }

    /// <summary>
    /// The engine switches a hinge's angle part off only between bodies that can turn about its axis alone, and
    /// back on once a body is unlocked; limits keep it on.
    /// </summary>
    [Fact]
    public void AHingeHoldsItsAngleUnlessItsBodiesCanOnlyTurnAboutItsAxis()
    {
        using var e = NewEngine();
        static Jitter2.Dynamics.Constraints.HingeAngle AngleOf(HingeJoint h) => ((Jitter2.Dynamics.Constraints.HingeJoint)h.handle!).HingeAngle;
        GameObject Block(string name, float x, bool planar)
        {
            var b = Box(name, new Vector3(x, 0, 0), new Vector3(1, 0.2f, 1), dynamic: true);
            b.GetComponent<Rigidbody>()!.useGravity = false;
            if (planar) b.GetComponent<Rigidbody>()!.constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
            return b;
        }
        var a = Block("a", 0.5f, planar: true);
        var b = Block("b", 1.5f, planar: true);
        var free = Block("free", 2.5f, planar: false);
        var planarLink = Link(a, new Vector3(0.5f, 0, 0), b.GetComponent<Rigidbody>());
        var toWorld = Link(a, new Vector3(-0.5f, 0, 0), null);
        var freeLink = Link(b, new Vector3(0.5f, 0, 0), free.GetComponent<Rigidbody>());
        var limited = Link(free, new Vector3(0.5f, 0, 0), null);
        var sideways = b.AddComponent<HingeJoint>();
        sideways.anchor = new Vector3(0, 0.1f, 0); sideways.axis = Vector3.UnitX; sideways.connectedBody = null;
        limited.useLimits = true;
        Run(e, 0.05f);
        Assert.False(AngleOf(planarLink).IsEnabled);
        Assert.False(AngleOf(toWorld).IsEnabled);
        Assert.True(AngleOf(freeLink).IsEnabled);
        Assert.True(AngleOf(limited).IsEnabled);
        Assert.True(AngleOf(sideways).IsEnabled, "a planar body turns about z, not about x");

        b.GetComponent<Rigidbody>()!.constraints = RigidbodyConstraints.None;
        Run(e, 0.05f);
        Assert.True(AngleOf(planarLink).IsEnabled);
        Assert.False(AngleOf(toWorld).IsEnabled);
    }

    [Fact]
    public void ConnectedBodyCanBeChangedWhileRunning()
    {
        using var e = NewEngine();
        // Two segments: the second starts pinned to the world, then is re-linked to the first.
        var first = Box("first", new Vector3(0.5f, 0, 0), new Vector3(1, 0.2f, 1), dynamic: true);
        var pin = first.AddComponent<HingeJoint>(); pin.anchor = new Vector3(-0.5f, 0, 0); pin.axis = Vector3.UnitZ;
        var second = Box("second", new Vector3(1.5f, 0, 0), new Vector3(1, 0.2f, 1), dynamic: true);
        var link = second.AddComponent<HingeJoint>(); link.anchor = new Vector3(-0.5f, 0, 0); link.axis = Vector3.UnitZ;
        Run(e, 1f);
        // Pinned at its own left end, the second one swings about x = 1 and stays clear of the first.
        Assert.True(Vector3.Distance(second.transform.TransformPoint(new Vector3(-0.5f, 0, 0)), new Vector3(1, 0, 0)) < 0.05f);

        var joinAtLink = second.transform.TransformPoint(new Vector3(-0.5f, 0, 0));
        var onFirst = first.transform.InverseTransformPoint(joinAtLink);
        link.connectedBody = first.GetComponent<Rigidbody>();
        Run(e, 2f);
        // The join now rides on the swinging first block instead of staying on its world pin.
        var join = second.transform.TransformPoint(new Vector3(-0.5f, 0, 0));
        Assert.True(Vector3.Distance(first.transform.TransformPoint(onFirst), join) < 0.1f, $"{first.transform.TransformPoint(onFirst)} vs {join}");
        Assert.True(Vector3.Distance(join, new Vector3(1, 0, 0)) > 0.2f, "the join left the old pin");

        // While the first block is switched off the link is gone: the second one falls free.
        first.SetActive(false);
        var secondBody = second.GetComponent<Rigidbody>()!;
        Run(e, 0.1f);
        float fallSpeed = secondBody.velocity.Y;
        Run(e, 0.5f);
        Assert.False(link.isConnected);
        // Nothing holds it: it falls freely (gravity less a little drag).
        Assert.InRange(fallSpeed - secondBody.velocity.Y, 4.5f, 5.1f);
        first.SetActive(true);
        Run(e, 0.05f);
        Assert.True(link.isConnected);

        // Destroyed, it counts as none: the second block is held by the world where its join is now.
        Destroy(first);
        Run(e, 0.05f);
        var pinned = second.transform.TransformPoint(new Vector3(-0.5f, 0, 0));
        Run(e, 1f);
        Assert.True(Vector3.Distance(second.transform.TransformPoint(new Vector3(-0.5f, 0, 0)), pinned) < 0.1f);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(-45f)]
    public void HingeSpringTurnsToItsTargetAndLimitsKeepTheirSide(float target)
    {
        using var e = NewEngine();
        var door = Box("door", new Vector3(0.5f, 1, 0), new Vector3(1, 2, 0.1f), dynamic: true);
        door.GetComponent<Rigidbody>()!.useGravity = false;
        var h = door.AddComponent<HingeJoint>();
        h.anchor = new Vector3(-0.5f, 0, 0); h.axis = Vector3.UnitY;
        h.useSpring = true; h.spring = new JointSpring { spring = 100f, damper = 10f, targetPosition = target };
        Run(e, 3f);
        Assert.Equal(target, h.angle, 0);
        // Positive angles turn the body positively about the axis, as the transform's angles do.
        Assert.Equal(target, GameMath.SignedAngle(Vector3.UnitX, door.transform.right, Vector3.UnitY), 0);

        // A one-sided limit: spun the allowed way it turns, spun the other way it stops near zero.
        var gate = Box("gate", new Vector3(0.5f, 1, 5), new Vector3(1, 2, 0.1f), dynamic: true);
        gate.GetComponent<Rigidbody>()!.useGravity = false;
        var g = gate.AddComponent<HingeJoint>();
        g.anchor = new Vector3(-0.5f, 0, 0); g.axis = Vector3.UnitY;
        g.useLimits = true; g.limits = new JointLimits { min = 0f, max = 60f };
        Run(e, 0.1f);
        gate.GetComponent<Rigidbody>()!.angularVelocity = new Vector3(0, -MathF.Sign(target) * 6f, 0);
        Run(e, 0.3f);
        if (target > 0) Assert.InRange(g.angle, -5f, 5f);
        else Assert.InRange(g.angle, 10f, 65f);
    }

    static void Destroy(GameObject g) => Component.Destroy(g);

    [Fact]
    public void FixedJointCarriesTheOtherBodyAndLimitsStopAHinge()
    {
        using var e = NewEngine();
        var a = Box("a", new Vector3(0, 5, 0), Vector3.One, dynamic: true);
        a.GetComponent<Rigidbody>()!.useGravity = false;
        var b = Box("b", new Vector3(2, 5, 0), Vector3.One, dynamic: true);
        b.AddComponent<FixedJoint>().connectedBody = a.GetComponent<Rigidbody>();
        Run(e, 0.1f);
        a.GetComponent<Rigidbody>()!.velocity = new Vector3(0, 0, 3);
        Run(e, 1f);
        Assert.Equal(2f, Vector3.Distance(a.transform.position, b.transform.position), 1);
        Assert.True(b.transform.position.Z > 1f, "b was carried along");

        // A door hinged at its edge, limited to 30 degrees, pushed hard: it stops at the limit.
        var door = Box("door", new Vector3(0.5f, 1, 10), new Vector3(1, 2, 0.1f), dynamic: true);
        door.GetComponent<Rigidbody>()!.useGravity = false;
        var hinge = door.AddComponent<HingeJoint>();
        hinge.anchor = new Vector3(-0.5f, 0, 0); hinge.axis = Vector3.UnitY;
        hinge.useLimits = true; hinge.limits = new JointLimits { min = -30f, max = 30f };
        Run(e, 0.1f);
        door.GetComponent<Rigidbody>()!.angularVelocity = new Vector3(0, 4, 0);
        Run(e, 1.5f);
        Assert.InRange(MathF.Abs(hinge.angle), 10f, 40f);
    }
}
