namespace Plumtoe.Engine;

/// <summary>A loaded scene: its name, its place in the build list and its objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> objects = new();

    public string name { get; }
    /// <summary>Index in the build list; -1 for the scene that holds objects kept across loads.</summary>
    public int buildIndex { get; }

    internal Scene(string name, int buildIndex) { this.name = name; this.buildIndex = buildIndex; }

    public GameObject[] GetRootGameObjects()
    {
        var r = new List<GameObject>();
        foreach (var g in objects) if (!g.destroyed && g.transform.parent == null) r.Add(g);
        return r.ToArray();
    }

    public override string ToString() => name;
}
