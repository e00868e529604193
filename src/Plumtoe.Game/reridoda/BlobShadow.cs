/*
 * Under hangs a flat disc below a figure, and LateUpdate then lays it on the ground beneath that
 * figure by a downward ray.
 */
using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

/// <summary>A soft dark disc on the ground under a figure, wherever the figure goes or falls.</summary>
sealed class BlobShadow : Component
{
    public Transform? owner;
    int groundMask;

    /// <summary>
    /// One material serves all the discs, so changing it changes every shadow.
    /// </summary>
    static readonly Material Shade = new(new Color(0.05f, 0.05f, 0.12f, 0.3f), "BlobShadow") { unlit = true };

    /// <summary>Puts a shadow <paramref name="width"/> across under <paramref name="figure"/>.</summary>
    public static void Under(GameObject figure, float width)
    {
        var g = figure.CreateChild("Shadow");
        var disc = Shapes.Create(PrimitiveType.Cylinder, "Disc", Color.black, g.transform, Vector3.Zero, new Vector3(width, 0.004f, width));
        var r = disc.GetComponent<MeshRenderer>();
        if (r != null) r.sharedMaterial = Shade;
        g.AddComponent<BlobShadow>().owner = figure.transform;
    }

    public override void Start() => groundMask = 1 << Layers.NameToLayer(LevelBuilder.GroundLayer);

    public override void LateUpdate()
    {
        if (owner == null) return;
        var at = owner.position;
        float y = at.Y;
        // Starting 0.5 above the owner's position lets the ray meet ground level with it; it
        // reaches 19.5 below, and on a miss the disc stays at the owner's height.
        if (Physics.Raycast(new Ray(at + new Vector3(0, 0.5f, 0), -Vector3.UnitY), out var hit, 20f, groundMask)) y = hit.point.Y;
        // Setting the world pose keeps the disc flat while its parent figure tilts.
        transform.SetPositionAndRotation(new Vector3(at.X, y + 0.012f, at.Z), Quaternion.Identity);
    }
}
