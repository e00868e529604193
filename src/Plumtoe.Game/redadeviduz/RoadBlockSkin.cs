using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.vivuruvedur;

/// <summary>
/// Draws a block of the road as part of one rubber band: its top runs from halfway to the previous block's edge
/// to halfway to the next one's, so that a pulled stretch shows as the road bending down instead of a block
/// falling out of it.
/// </summary>
public sealed class RoadBlockSkin : Component
{
    public Transform? previous, next, visual;
    public float width = 1f, height = 0.5f;

    public override void LateUpdate()
    {
        if (visual == null) return;
        var t = transform;
        float hw = width * 0.5f, hh = height * 0.5f;
        var left = t.TransformPoint(new Vector3(-hw, hh, 0f));
        var right = t.TransformPoint(new Vector3(hw, hh, 0f));
        if (previous != null && previous.gameObject.activeInHierarchy) left = (left + previous.TransformPoint(new Vector3(hw, hh, 0f))) * 0.5f;
        if (next != null && next.gameObject.activeInHierarchy) right = (right + next.TransformPoint(new Vector3(-hw, hh, 0f))) * 0.5f;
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
