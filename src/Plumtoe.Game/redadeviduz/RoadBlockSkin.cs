using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.vivuruvedur;

/// <summary>
/// Draws a block of the road as part of one rubber band: its top runs from halfway to the previous block's edge
/// to halfway to the next one's, so that a pulled stretch shows as the road bending down instead of a block
/// falling out of it. The visual is the skin's own: it is laid again only when the block or a neighbour moved.
/// </summary>
public sealed class RoadBlockSkin : Component
{
    public Transform? previous, next, visual;
    public float width = 1f, height = 0.5f;

    // What the visual was last laid from: the poses of the block and its neighbours, and the sizes.
    Pose self, before, after;
    float laidWidth, laidHeight;
    bool laid;

    // A block's place in the world (all that its points depend on) and whether it shows.
    readonly struct Pose(Vector3 position, Quaternion rotation, Vector3 scale, bool shown)
    {
        readonly Vector3 position = position, scale = scale;
        readonly Quaternion rotation = rotation;
        public readonly bool shown = shown;

        // To the bit, so that a visual laid again would come out exactly as the one kept.
        public bool Same(in Pose o) =>
            shown == o.shown && Same(position, o.position) && Same(scale, o.scale) && Bits(rotation.X) == Bits(o.rotation.X) &&
            Bits(rotation.Y) == Bits(o.rotation.Y) && Bits(rotation.Z) == Bits(o.rotation.Z) && Bits(rotation.W) == Bits(o.rotation.W);

        static bool Same(Vector3 a, Vector3 b) => Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z);
    }

    static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    static Pose PoseOf(Transform? t) => t == null ? default : new Pose(t.position, t.rotation, t.lossyScale, t.gameObject.activeInHierarchy);

    public override void LateUpdate()
    {
        if (visual == null) return;
        var t = transform;
        Pose now = PoseOf(t), prev = PoseOf(previous), nxt = PoseOf(next);
        if (laid && now.Same(self) && prev.Same(before) && nxt.Same(after) && Bits(width) == Bits(laidWidth) && Bits(height) == Bits(laidHeight)) return;
        self = now; before = prev; after = nxt; laidWidth = width; laidHeight = height; laid = true;
        float hw = width * 0.5f, hh = height * 0.5f;
        var left = t.TransformPoint(new Vector3(-hw, hh, 0f));
        var right = t.TransformPoint(new Vector3(hw, hh, 0f));
        if (previous != null && prev.shown) left = (left + previous.TransformPoint(new Vector3(hw, hh, 0f))) * 0.5f;
        if (next != null && nxt.shown) right = (right + next.TransformPoint(new Vector3(-hw, hh, 0f))) * 0.5f;
        var along = right - left;
        float length = MathF.Sqrt(along.X * along.X + along.Y * along.Y);
        if (length < 1e-4f) return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(along.Y, along.X));
        visual.rotation = turn;
        visual.position = (left + right) * 0.5f - Vector3.Transform(new Vector3(0f, hh, 0f), turn);
        var s = visual.localScale;
        visual.localScale = new Vector3(length * 1.02f, s.Y, s.Z);
    }
}
