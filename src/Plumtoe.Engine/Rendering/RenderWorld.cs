namespace Plumtoe.Engine;

/// <summary>
/// Rendering: everything that is drawn in the world, kept by the engine so that headless runs hold the same
/// state the window shows. Renderers, lights, skies and fogs register here while they are active and
/// enabled; the window reads these lists every frame. Trails are sampled here once a frame.
/// </summary>
public sealed class RenderWorld : EngineSystem
{
    protected internal override int Order => 1000;

    public static readonly Color DefaultAmbient = new(0.55f, 0.6f, 0.7f);

    readonly List<MeshRenderer> meshes = new(256);
    readonly List<LineRenderer> lines = new();
    readonly List<TrailRenderer> trails = new();
    readonly List<TextLabel> labels = new();
    readonly List<Light> lights = new();
    readonly List<Light> pointLights = new();
    readonly List<Sky> skies = new();
    readonly List<Fog> fogs = new();

    public IReadOnlyList<MeshRenderer> Meshes => meshes;
    public IReadOnlyList<LineRenderer> Lines => lines;
    public IReadOnlyList<TrailRenderer> Trails => trails;
    public IReadOnlyList<TextLabel> Labels => labels;

    /// <summary>Enabled point lights, in the order they were switched on.</summary>
    public IReadOnlyList<Light> PointLights => pointLights;

    /// <summary>The sun, sky and fog in use: the first enabled of each kind, or null.</summary>
    public Light? light => lights.Count > 0 ? lights[0] : null;
    public Sky? sky => skies.Count > 0 ? skies[0] : null;
    public Fog? fog => fogs.Count > 0 ? fogs[0] : null;

    internal void Add(Renderer r)
    {
        if (r.listed) return;
        r.listed = true;
        switch (r)
        {
            case MeshRenderer m: meshes.Add(m); break;
            case LineRenderer l: lines.Add(l); break;
            case TrailRenderer t: trails.Add(t); break;
            case TextLabel x: labels.Add(x); break;
        }
    }

    internal void Remove(Renderer r)
    {
        if (!r.listed) return;
        r.listed = false;
        switch (r)
        {
            case MeshRenderer m: meshes.Remove(m); break;
            case LineRenderer l: lines.Remove(l); break;
            case TrailRenderer t: trails.Remove(t); break;
            case TextLabel x: labels.Remove(x); break;
        }
    }

    internal void Add(Light l) => AddOnce(l.type == LightType.Point ? pointLights : lights, l);
    internal void Remove(Light l)
    {
        lights.Remove(l);
        pointLights.Remove(l);
    }
    internal void Add(Sky s) => AddOnce(skies, s);
    internal void Remove(Sky s) => skies.Remove(s);
    internal void Add(Fog f) => AddOnce(fogs, f);
    internal void Remove(Fog f) => fogs.Remove(f);

    static void AddOnce<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item)) list.Add(item);
    }

    // A scene that goes takes its renderers off the lists in one pass, in place of a search through the whole
    // list for each of them as it is switched off (hundreds in a level). What other scenes show keeps its order.
    protected internal override void SceneUnloading(Scene scene)
    {
        Unlist(meshes, scene);
        Unlist(lines, scene);
        Unlist(trails, scene);
        Unlist(labels, scene);
    }

    static void Unlist<T>(List<T> list, Scene scene) where T : Renderer
    {
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.gameObject.scene == scene) { r.listed = false; continue; }
            list[kept++] = r;
        }
        list.RemoveRange(kept, list.Count - kept);
    }

    protected internal override void LateUpdate(float deltaTime)
    {
        float now = Engine.Clock.time;
        for (int i = 0; i < trails.Count; i++) trails[i].Sample(now);
    }
}
