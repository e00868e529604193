using Plumtoe.Engine;

namespace Plumtoe.Game.vivuruvedur;

/// <summary>One segment of the road: its two end blocks and its length along x.</summary>
public sealed class Road : Component
{
    public GameObject? head, tail;
    public float length = 50f;

    /// <summary>The tail's link to the next segment's head; off until a next segment is there.</summary>
    public HingeJoint? tailLink;
}
