namespace Plumtoe.Engine;

/// <summary>Distance fog: surfaces fade to <see cref="color"/> between the start and end distances from the camera.</summary>
public sealed class Fog : Component
{
    public Color color = new(0.78f, 0.91f, 1f);
    public float startDistance = 30f;
    public float endDistance = 120f;

    /// <summary>0 before the start, 1 at the end and beyond.</summary>
    public float AmountAt(float distance) =>
        endDistance <= startDistance ? (distance >= endDistance ? 1f : 0f) : GameMath.Clamp01((distance - startDistance) / (endDistance - startDistance));

    public override void OnEnable() => gameObject.Engine?.GetSystem<RenderWorld>().Add(this);
    public override void OnDisable() => gameObject.Engine?.GetSystem<RenderWorld>().Remove(this);
}
