using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>
/// Marks a box of its object (centre and size in the object's own space, turned and scaled with it) as ground
/// to walk on or as an obstacle for the walkable surface: the object's <see cref="BoxCollider"/> when it has
/// one, else <see cref="center"/> and <see cref="size"/>. A swinging door is an obstacle box on the door leaf;
/// the surface's <see cref="NavigationSurface.Rebuild"/> notices that it moved. Mark such a box
/// <see cref="moving"/> once and the surfaces follow it by themselves, rebuilding its cells whenever it has moved.
/// </summary>
public sealed class NavigationArea : Component
{
    public NavigationAreaKind kind = NavigationAreaKind.Walkable;
    /// <summary>Take the box from the object's box collider when there is one.</summary>
    public bool useBoxCollider = true;
    public Vector3 center;
    public Vector3 size = Vector3.One;
    bool movingFlag;
    /// <summary>Where the box stood when the surfaces last followed it.</summary>
    internal int followedVersion = -1;

    /// <summary>
    /// A box that moves while the level plays (a swinging door): the surfaces rebuild its cells, and only
    /// those, before any query or agent step that comes after it moved, without anyone calling Rebuild.
    /// </summary>
    public bool moving
    {
        get => movingFlag;
        set
        {
            if (movingFlag == value) return;
            movingFlag = value;
            if (isActiveAndEnabled) gameObject.Engine?.GetSystem<NavigationSystem>().SetMoving(this, value);
        }
    }

    public override void OnEnable()
    {
        var system = gameObject.Engine?.GetSystem<NavigationSystem>();
        system?.AddArea(this);
        if (movingFlag) system?.SetMoving(this, true);
    }

    public override void OnDisable()
    {
        var system = gameObject.Engine?.GetSystem<NavigationSystem>();
        system?.RemoveArea(this);
        if (movingFlag) system?.SetMoving(this, false);
    }

    /// <summary>
    /// For scene builders: a new object at <paramref name="position"/> (turned by <paramref name="eulerAngles"/>,
    /// degrees) marked as a box of <paramref name="size"/> of the given kind.
    /// </summary>
    public static NavigationArea CreateBox(string name, NavigationAreaKind kind, Vector3 position, Vector3 size, Vector3 eulerAngles = default)
    {
        var g = new GameObject(name);
        g.transform.position = position;
        if (eulerAngles != Vector3.Zero) g.transform.eulerAngles = eulerAngles;
        var a = g.AddComponent<NavigationArea>();
        a.kind = kind;
        a.size = size;
        return a;
    }

    /// <summary>The marked box in the object's own space.</summary>
    public void GetBox(out Vector3 boxCenter, out Vector3 boxSize)
    {
        if (useBoxCollider && gameObject.GetComponent<BoxCollider>() is { } box)
        {
            boxCenter = box.center;
            boxSize = box.size;
            return;
        }
        boxCenter = center;
        boxSize = size;
    }
}
