using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Plumtoe.Engine;

/// <summary>
/// Runs the physics library's contact code once, in a world of its own, before the first physics world of the
/// engine is made (see <see cref="WarmUp"/>). Parts of that code are always compiled at run time, even
/// in a ReadyToRun build, and compiling them on the frame two bodies first touch stalls that frame for tens of
/// milliseconds. The library hands out body ids from one counter for the whole process; the counter is put
/// back as soon as the throwaway bodies are made, so a warmed process numbers the bodies of its scenes exactly
/// as a cold one would, and a scene's world can be made while the throwaway one still steps.
/// </summary>
static class PhysicsWarmUp
{
    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "_idCounter")]
    static extern ref ulong IdCounter(World? owner);

    /// <summary>
    /// Boxes, balls and a capsule dropped on a floor and on each other, stepped until they rest, then the queries;
    /// false when the id counter cannot be kept. <paramref name="idsBack"/> is called as soon as every body is
    /// made and the counter is back: nothing after that takes an id (only shapes, bodies and constraints do), so
    /// another world may be made while this one steps.
    /// </summary>
    internal static bool Exercise(Action idsBack)
    {
        ulong ids;
        try { ids = IdCounter(null); }
        catch (Exception e) when (e is MissingFieldException or FieldAccessException)
        {
            // Without the counter the warm-up would change body ids, and with them the order contacts solve in.
            return false;
        }
        using (var world = new World())
        {
            world.Gravity = new JVector(0f, -9.81f, 0f);
            world.SolverIterations = (6, 4);
            var floor = world.CreateRigidBody();
            floor.MotionType = MotionType.Static;
            floor.AddShape(new BoxShape(20f, 1f, 20f));
            floor.Position = new JVector(0f, -0.5f, 0f);
            Drop(world, new BoxShape(1f), new JVector(0f, 0.6f, 0f));
            Drop(world, new BoxShape(1f), new JVector(0.2f, 1.8f, 0.1f));
            Drop(world, new SphereShape(0.5f), new JVector(2f, 0.7f, 0f));
            Drop(world, new CapsuleShape(0.3f, 1f), new JVector(-2f, 1f, 0f));
            var ball = Drop(world, new SphereShape(0.4f), new JVector(-2f, 3f, 0f));
            ball.EnableCcd = true;
            // Two boxes sunk deep into each other take the slower way to their contact.
            Drop(world, new BoxShape(1f), new JVector(4f, 0.5f, 0f));
            Drop(world, new BoxShape(1f), new JVector(4.1f, 0.6f, 0.05f));
            IdCounter(null) = ids;
            idsBack();
            for (int i = 0; i < 40; i++) world.Step(0.02f, multiThread: false);
            // The queries: a ray, a ball and a capsule swept down, and a ball and each shape tested for overlap.
            var down = new JVector(0f, -1f, 0f);
            var above = new JVector(0f, 5f, 0f);
            world.DynamicTree.RayCast(above, down, 10f, null, null, out _, out _, out _);
            world.DynamicTree.SweepCastSphere(0.3f, in above, in down, 10f, null, null, out _, out _, out _, out _, out _);
            var upright = JQuaternion.Identity;
            world.DynamicTree.SweepCastCapsule(0.3f, 0.5f, in upright, in above, in down, 10f, null, null, out _, out _, out _, out _, out _);
            var probe = new SupportPrimitives.Sphere(0.5f);
            var at = new JVector(0f, 0.5f, 0f);
            RigidBodyShape? previous = null;
            foreach (RigidBody body in world.RigidBodies)
                foreach (RigidBodyShape shape in body.Shapes)
                {
                    var p = body.Position; var q = body.Orientation;
                    NarrowPhase.Overlap(in probe, in shape, in upright, in q, in at, in p);
                    if (previous != null)
                    {
                        var pp = previous.RigidBody.Position; var pq = previous.RigidBody.Orientation;
                        NarrowPhase.Overlap(in previous, in shape, in pq, in q, in pp, in p);
                    }
                    previous = shape;
                }
        }
        return true;
    }

    static RigidBody Drop(World world, RigidBodyShape shape, JVector at)
    {
        var b = world.CreateRigidBody();
        b.AddShape(shape);
        b.Position = at;
        b.Velocity = new JVector(0.3f, -1f, 0.2f);
        return b;
    }
}
