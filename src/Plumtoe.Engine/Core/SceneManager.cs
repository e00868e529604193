namespace Plumtoe.Engine;

/// <summary>
/// The build list and scene switching. Loads replace the current scene at the start of the next frame.
/// A name or index outside the build is refused with a log line and the current scene stays.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Fraction of an asynchronous load done per frame before it holds at 0.9.</summary>
    const float AsyncProgressPerFrame = 0.3f;

    readonly Engine engine;
    readonly List<SceneDefinition> build = new();
    readonly List<AsyncLoad> loads = new();
    Scene active;
    internal readonly Scene persistent = new("DontDestroyOnLoad", -1);

    internal SceneManager(Engine engine)
    {
        this.engine = engine;
        active = new Scene("Untitled", -1);
    }

    public Scene activeScene => active;
    public int sceneCountInBuildSettings => build.Count;
    public IReadOnlyList<SceneDefinition> Build => build;

    /// <summary>Called when a scene has become active, after its creation hooks ran.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Sets the build list; two scenes of one name would make loads by name ambiguous, so that is refused.</summary>
    public void SetBuild(IEnumerable<SceneDefinition> scenes)
    {
        var list = scenes.ToList();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var d in list)
            if (!seen.Add(d.Name)) throw new ArgumentException($"the build list holds two scenes named '{d.Name}'", nameof(scenes));
        build.Clear();
        build.AddRange(list);
    }

    public int IndexOf(string name) => build.FindIndex(d => d.Name == name);

    public string? NameAt(int index) => index >= 0 && index < build.Count ? build[index].Name : null;

    /// <summary>The names of the build's scenes from index 1 on (the start-up scene left out).</summary>
    public List<string> BuildSceneNames()
    {
        var r = new List<string>();
        for (int i = 1; i < build.Count; i++) r.Add(build[i].Name);
        return r;
    }

    public bool IsInBuild(string name) => IndexOf(name) >= 0;

    /// <summary>Why the scene could not be loaded now (not in the build, or its check refuses it); null when it can.</summary>
    public string? CheckLoad(string name)
    {
        int i = IndexOf(name);
        if (i < 0) return $"Scene '{name}' is not in the build.";
        try { return build[i].Validate?.Invoke(); }
        catch (Exception e) { return e.Message; }
    }

    public void LoadScene(string name) => Request(IndexOf(name), name, immediate: true);
    public void LoadScene(int index) => Request(index, index.ToString(System.Globalization.CultureInfo.InvariantCulture), immediate: true);
    public AsyncLoad LoadSceneAsync(string name) => Request(IndexOf(name), name, immediate: false);
    public AsyncLoad LoadSceneAsync(int index) => Request(index, index.ToString(System.Globalization.CultureInfo.InvariantCulture), immediate: false);

    AsyncLoad Request(int index, string asked, bool immediate)
    {
        if (index < 0 || index >= build.Count)
        {
            engine.Log.Write(LogLevel.Error, $"Scene '{asked}' couldn't be loaded because it is not in the build. Valid scenes: {string.Join(", ", build.Select(b => b.Name))}");
            return new AsyncLoad(null, -1, refused: true);
        }
        var def = build[index];
        string? problem = null;
        try { problem = def.Validate?.Invoke(); }
        catch (Exception e) { problem = e.Message; }
        if (problem != null)
        {
            engine.Log.Write(LogLevel.Error, $"Scene '{def.Name}' refused: {problem}");
            return new AsyncLoad(def, index, refused: true);
        }
        var load = new AsyncLoad(def, index, refused: false);
        if (immediate) load.progress = 0.9f;
        loads.Add(load);
        return load;
    }

    /// <summary>Frame step 2: advance loads and switch to the first one that may activate.</summary>
    internal void Advance()
    {
        if (loads.Count == 0) return;
        AsyncLoad? ready = null;
        foreach (var l in loads)
        {
            if (l.progress < 0.9f) l.progress = MathF.Min(0.9f, l.progress + AsyncProgressPerFrame);
            else if (ready == null && l.ReadyToSwitch) ready = l;
        }
        if (ready == null) return;
        loads.Clear();
        Switch(ready.definition!, ready.buildIndex);
        ready.progress = 1f;
        ready.isDone = true;
    }

    /// <summary>Builds and activates a scene right now (used by the host for the first scene and by tests).</summary>
    public void LoadNow(string name)
    {
        int i = IndexOf(name);
        if (i < 0) { engine.Log.Write(LogLevel.Error, $"Scene '{name}' couldn't be loaded because it is not in the build."); return; }
        Switch(build[i], i);
    }

    void Switch(SceneDefinition def, int index)
    {
        var old = active;
        engine.UnloadScene(old);
        var scene = new Scene(def.Name, index);
        active = scene;
        engine.BuildScene(scene, def.Build);
        engine.Trace.Emit("scene", ("name", scene.name), ("index", scene.buildIndex));
        SceneLoaded?.Invoke(scene);
    }

    internal void MarkPersistent(GameObject obj)
    {
        if (obj.transform.parent != null) obj.transform.SetParent(null, true);
        MoveTree(obj, persistent);
    }

    static void MoveTree(GameObject g, Scene to)
    {
        g.scene?.objects.Remove(g);
        g.scene = to;
        to.objects.Add(g);
        foreach (var c in g.transform.ChildList) MoveTree(c.gameObject, to);
    }
}
