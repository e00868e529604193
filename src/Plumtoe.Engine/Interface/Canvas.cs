using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>
/// The root of an interface: laid out on a portrait reference resolution of 1080 × 1920 and scaled to the
/// window by the smaller of the two ratios, so the whole layout always fits. Canvases with a higher
/// <see cref="sortingOrder"/> are drawn over the others and get the pointer first.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080, 1920);

    public Vector2 referenceResolution = DefaultReferenceResolution;
    public int sortingOrder;

    /// <summary>Screen pixels per reference unit, from the last layout.</summary>
    public float scaleFactor { get; internal set; } = 1f;

    public static float ScaleFor(Vector2 reference, int screenWidth, int screenHeight) =>
        MathF.Min(screenWidth / MathF.Max(1f, reference.X), screenHeight / MathF.Max(1f, reference.Y));

    public override void OnEnable() => gameObject.Engine?.GetSystem<InterfaceSystem>().Add(this);
    public override void OnDisable() => gameObject.Engine?.GetSystem<InterfaceSystem>().Remove(this);
}
