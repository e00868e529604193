using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>One point of a contact: where, the normal toward the side that sees it, and the gap (negative when overlapping).</summary>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal, float separation);
