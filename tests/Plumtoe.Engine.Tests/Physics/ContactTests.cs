using System.Numerics;
using static Plumtoe.Engine.Tests.Physics.PhysicsFixture;

namespace Plumtoe.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void DroppedBoxReportsContactsOnBothSides()
    {
        using var e = NewEngine();
        var ground = Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var box = Box("box", new Vector3(0, 2, 0), Vector3.One, dynamic: true);
        var onGround = ground.AddComponent<Recorder>();
        var onBox = box.AddComponent<Recorder>();
        Run(e, 2f);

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
        Assert.All(onGround.firstContacts, c => Assert.Equal(-Vector3.UnitY, c.normal, new Vec3Tolerance(1e-3f)));
        // Fell about 1.5 m: the ground comes up at the box at about sqrt(2 g h).
        Assert.InRange(onBox.enterVelocity.Y, 4.5f, 6f);
        Assert.InRange(onGround.enterVelocity.Y, -6f, -4.5f);

        // Thrown up, it leaves the ground: both sides get the exit.
        box.GetComponent<Rigidbody>()!.AddForce(new Vector3(0, 10, 0), ForceMode.VelocityChange);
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
        e.GetSystem<PhysicsWorld>().IgnoreLayerCollision(ghosts, Layers.Default, ignore);
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var box = Box("box", new Vector3(0, 1, 0), Vector3.One, dynamic: true);
        box.layer = ghosts;
        Run(e, 1.5f);
        Assert.Equal(rests, box.transform.position.Y > 0.4f);
    }

    [Fact]
    public void ChildColliderReportsToItsBodyObjectToo()
    {
        using var e = NewEngine();
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var car = new GameObject("car");
        car.transform.position = new Vector3(0, 2, 0);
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
