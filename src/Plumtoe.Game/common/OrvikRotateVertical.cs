/*
 * Turns the object each frame about world Y, so its own tilt never tips the spin axis.
 */
using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.Common;

/// <summary>Spins about the world's vertical axis.</summary>
public sealed class OrvikRotateVertical : Component
{
    public float degreePerSecond;

    public override void Update() => transform.Rotate(Vector3.UnitY, degreePerSecond * Time.deltaTime, Space.World);
}
