using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>
/// Marks a box of its object (centre and size in the object's own space, turned and scaled with it) as ground
/// to walk on or as an obstacle for the walkable surface. A swinging door is an obstacle box on the door leaf;
/// the surface's <see cref="NavigationSurface.Rebuild"/> notices that it moved.
/// </summary>
public sealed class NavigationArea : Component
{
    public NavigationAreaKind kind = NavigationAreaKind.Walkable;
    public Vector3 center;
    public Vector3 size = Vector3.One;

    public override void OnEnable() => gameObject.Engine?.GetSystem<NavigationSystem>().AddArea(this);
    public override void OnDisable() => gameObject.Engine?.GetSystem<NavigationSystem>().RemoveArea(this);

    internal NavBox ToBox() => NavBox.From(transform, center, size, kind == NavigationAreaKind.Walkable);
}
