/*
 * Checks Transform through the world and local values it reports: reparenting with and without
 * keeping the world pose, conversions between spaces, and world poses that are kept between reads.
 * Each test makes a rig, loads its empty scene, builds a small hierarchy there and changes it,
 * then compares poses with the two Near helpers. Angles are in degrees, and a turn of +90 about Y
 * takes +Z to +X.
 */
using System.Numerics;

namespace Plumtoe.Engine.Tests;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.DistanceSquared(expected, actual) < 1e-8f, $"expected {expected}, got {actual}");

    /// <summary>
    /// q and -q are the same rotation, hence the absolute value. For unit quaternions the dot is
    /// the cosine of half the angle between them, so the limit allows about half a degree.
    /// </summary>
    static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - 1e-5f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentingKeepsTheWorldPoseOrTheLocalValues(bool worldPositionStays)
    {
        using var rig = new TestRig(TestRig.Scene("S"));
        rig.E.Scenes.LoadNow("S");
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(1, 2, 3);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("child").transform;
        child.position = new Vector3(5, 0, 1);
        child.eulerAngles = new Vector3(10, 20, 30);
        var (worldPos, worldRot) = (child.position, child.rotation);
        var (localPos, localRot) = (child.localPosition, child.localRotation);

        child.SetParent(parent, worldPositionStays);

        if (worldPositionStays)
        {
            Near(worldPos, child.position);
            Near(worldRot, child.rotation);
            // The parent's scale of 2 must not reach the child's world scale, so its local scale
            // has to drop to 0.5.
            Near(Vector3.One, child.lossyScale);
            Near(parent.InverseTransformPoint(worldPos), child.localPosition);
        }
        else
        {
            Near(localPos, child.localPosition);
            Near(localRot, child.localRotation);
            // Local (5, 0, 1) is scaled to (10, 0, 2), turned to (2, 0, -10) and moved to (3, 2,
            // -7).
            Near(parent.TransformPoint(localPos), child.position);
        }
        var held = (child.position, child.rotation);
        child.SetParent(null, true);
        Near(held.position, child.position);
        Near(held.rotation, child.rotation);
        Assert.Null(child.parent);
        Assert.Equal(0, parent.childCount);
    }

    [Fact]
    public void ChildFollowsItsParentAndConversionsRoundTrip()
    {
        using var rig = new TestRig(TestRig.Scene("S"));
        rig.E.Scenes.LoadNow("S");
        var parent = new GameObject("parent").transform;
        var child = parent.gameObject.CreateChild("child").transform;
        child.localPosition = new Vector3(0, 0, 1);
        parent.Rotate(0, 90, 0);
        Near(new Vector3(1, 0, 0), child.position);
        parent.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(0, 0, -1), child.position);
        var p = new Vector3(3, -2, 7);
        Near(p, child.TransformPoint(child.InverseTransformPoint(p)));
        Near(Vector3.Normalize(p), child.TransformDirection(child.InverseTransformDirection(Vector3.Normalize(p))));
        // The child is already below the parent, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    // World poses are kept between reads: every change above a transform must still reach it. The expected
    // pose is multiplied out of the local values of the whole chain, independently of the kept ones.
    public static TheoryData<string> Changes => new() { "grandparent moves", "parent turns", "grandparent grows", "child moves", "parent changes", "parent let go", "copied" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AKeptWorldPoseFollowsEveryChangeAboveIt(string change)
    {
        using var rig = new TestRig(TestRig.Scene("S"));
        rig.E.Scenes.LoadNow("S");
        var grand = new GameObject("grand").transform;
        grand.localPosition = new Vector3(1, 2, 3);
        grand.localScale = new Vector3(2, 2, 2);
        var parent = grand.gameObject.CreateChild("parent").transform;
        parent.localPosition = new Vector3(0, 1, 0);
        parent.localRotation = GameMath.Euler(0, 30, 0);
        var child = parent.gameObject.CreateChild("child").transform;
        child.localPosition = new Vector3(0, 0, 2);
        var other = new GameObject("other").transform;
        other.localPosition = new Vector3(-4, 0, 0);
        other.localRotation = GameMath.Euler(0, 0, 45);
        // Read once, so that the pose is kept.
        _ = (child.position, child.rotation, child.lossyScale, child.localToWorldMatrix);

        switch (change)
        {
            case "grandparent moves": grand.position += new Vector3(0, 5, 0); break;
            case "parent turns": parent.Rotate(0, 60, 0); break;
            case "grandparent grows": grand.localScale = new Vector3(3, 3, 3); break;
            case "child moves": child.localPosition = new Vector3(1, 0, 0); break;
            case "parent changes": parent.SetParent(other, worldPositionStays: false); break;
            case "parent let go": grand.DetachChildren(); break;
            case "copied":
                // The copy's own child is followed from here on. It is read once under other, so
                // that the move after it must reach a pose that was already kept.
                child = Component.Instantiate(parent.gameObject, other).transform.GetChild(0);
                _ = child.position;
                other.position += new Vector3(0, 0, 7);
                break;
        }

        // System.Numerics multiplies row vectors from the left, so each local matrix is scale,
        // then rotation, then translation, and the walk goes from the child up to the root. For
        // "grandparent moves" the child's (0, 0, 2) becomes (1, 1, 1.73) under the parent and (3,
        // 9, 6.46) in the world.
        var expected = Matrix4x4.Identity;
        for (var t = child; t != null; t = t.parent)
            expected *= Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
        Near(expected.Translation, child.position);
        // Comparing a scaled axis checks rotation and scale at once. The scales here are uniform,
        // so the chain has no shear that the two could not express.
        Near(Vector3.Transform(Vector3.UnitZ, child.rotation) * child.lossyScale.Z, Vector3.TransformNormal(Vector3.UnitZ, expected));
        Near(expected.Translation, child.localToWorldMatrix.Translation);
    }
}
