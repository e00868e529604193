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
