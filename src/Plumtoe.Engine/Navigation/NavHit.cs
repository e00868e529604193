using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>A point found on the walkable surface.</summary>
public struct NavHit
{
    public Vector3 position;
    public float distance;
    public bool hit;
}
