namespace Plumtoe.Engine;

/// <summary>The built-in shapes: sizes follow the phone engine (unit cube, sphere of diameter 1, capsule and
/// cylinder 2 high and 1 across, a 10 × 10 ground plane facing up, a 1 × 1 quad facing −z).</summary>
public enum PrimitiveType
{
    Cube,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
    Quad,
}
