/*
 * Turns the object every frame in proportion to frame time, so its speed holds at any frame rate.
 */
using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.Common;

/// <summary>Spins about one world axis.</summary>
public sealed class OrvikRotate : Component
{
    public enum Axis { x = 0, y = 1, z = 2 }

    public float degreePerSecond;
    public Axis axis;

    public override void Update()
    {
        // Any value other than x or y falls through to Z.
        var worldAxis = axis switch { Axis.x => Vector3.UnitX, Axis.y => Vector3.UnitY, _ => Vector3.UnitZ };
        transform.Rotate(worldAxis, degreePerSecond * Time.deltaTime, Space.World);
    }
}
