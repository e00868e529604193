using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>Makes objects out of the built-in shapes: characters and levels are put together from these.</summary>
public static class Shapes
{
    /// <summary>
    /// A new object showing <paramref name="type"/> in <paramref name="color"/>, with its own material, under
    /// <paramref name="parent"/> (a template child under a template) or at the scene root.
    /// </summary>
    public static GameObject Create(PrimitiveType type, string name, Color color, Transform? parent = null,
        Vector3? localPosition = null, Vector3? localScale = null)
    {
        var g = parent != null ? parent.gameObject.CreateChild(name) : new GameObject(name);
        if (localPosition is Vector3 p) g.transform.localPosition = p;
        if (localScale is Vector3 s) g.transform.localScale = s;
        var r = g.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Primitive(type);
        r.material = new Material(color, type.ToString());
        return g;
    }
}
