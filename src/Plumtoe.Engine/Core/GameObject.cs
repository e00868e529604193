namespace Plumtoe.Engine;

/// <summary>
/// A scene object: a name, a tag, a layer, an active switch, a transform and its components.
/// Objects made with <c>new</c> join the running engine's active scene; templates made with
/// <see cref="CreateTemplate"/> stay outside every scene and are only copied.
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> ComponentList = new(4);
    internal Engine? Engine;
    internal Scene? scene;
    internal bool destroyed;
    internal bool pendingDestroy;
    bool activeSelfFlag = true;
    bool activeInHierarchyFlag;
    string tagValue = "Untagged";

    public string name;
    public int layer;
    public readonly Transform transform;

    /// <summary>A template: not in any scene, never updated, copied with Instantiate.</summary>
    public bool isTemplate { get; private set; }

    public GameObject(string name = "GameObject") : this(name, Engine.Current, false) { }

    public GameObject(string name, params Type[] components) : this(name)
    {
        foreach (var t in components) AddComponent(t);
    }

    internal GameObject(string name, Engine? engine, bool template)
    {
        this.name = name;
        isTemplate = template || engine == null;
        transform = new Transform();
        Attach(transform);
        if (!isTemplate)
        {
            Engine = engine;
            engine!.Register(this);
            activeInHierarchyFlag = true;
        }
    }

    /// <summary>Makes a template object (kept out of every scene) to copy from.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, true);

    public string tag
    {
        get => tagValue;
        set => tagValue = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    public bool CompareTag(string t) => tagValue == t;

    public bool activeSelf => activeSelfFlag;
    public bool activeInHierarchy => activeInHierarchyFlag;
    /// <summary>False once destroyed. An object marked for destruction stays alive until the end of its frame.</summary>
    public bool IsAlive => !destroyed;
    public Scene? Scene => scene;

    public void SetActive(bool value)
    {
        if (activeSelfFlag == value) return;
        activeSelfFlag = value;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        if (destroyed) return;
        var parent = transform.parent;
        bool now = !isTemplate && activeSelfFlag && (parent == null || parent.gameObject.activeInHierarchyFlag);
        if (now == activeInHierarchyFlag) return;
        activeInHierarchyFlag = now;
        Engine?.OnActiveChanged(this, now);
        foreach (var child in transform.ChildList) child.gameObject.RefreshActive();
    }

    // Used while a copy is being put together: flags change, hooks wait.
    internal void SetActiveSelfRaw(bool value) => activeSelfFlag = value;

    internal void RecomputeActiveRaw()
    {
        var parent = transform.parent;
        activeInHierarchyFlag = !isTemplate && activeSelfFlag && (parent == null || parent.gameObject.activeInHierarchyFlag);
        foreach (var c in transform.ChildList) c.gameObject.RecomputeActiveRaw();
    }

    /// <summary>Makes a child object: a template child under a template, a scene object under a scene object.</summary>
    public GameObject CreateChild(string childName)
    {
        var child = isTemplate ? new GameObject(childName, null, true) : new GameObject(childName, Engine, false);
        child.transform.SetParent(transform, false);
        return child;
    }

    // ----- components -----
    public T AddComponent<T>() where T : Component, new() => (T)AddInstance(new T());

    public Component AddComponent(Type t) => AddInstance((Component)(Activator.CreateInstance(t)
        ?? throw new ArgumentException($"cannot create {t.Name}")));

    Component AddInstance(Component c)
    {
        Attach(c);
        Engine?.OnComponentAdded(c);
        return c;
    }

    internal void Attach(Component c)
    {
        c.owner = this;
        c.hooks = HookTable.For(c.GetType());
        c.order = HookTable.OrderOf(c.GetType());
        ComponentList.Add(c);
    }

    internal void Detach(Component c) => ComponentList.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        var list = ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class => (component = GetComponent<T>()) != null;

    public T[] GetComponents<T>() where T : class
    {
        var r = new List<T>();
        foreach (var c in ComponentList) if (c is T t && !c.destroyed) r.Add(t);
        return r.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchyFlag && !isTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.ChildList)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var r = new List<T>();
        Collect(this, r, includeInactive);
        return r.ToArray();
    }

    /// <summary>As <see cref="GetComponentsInChildren{T}(bool)"/>, appended to <paramref name="results"/> without a new array.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        Collect(this, results, includeInactive);

    static void Collect<T>(GameObject g, List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !g.activeInHierarchyFlag && !g.isTemplate) return;
        foreach (var c in g.ComponentList) if (c is T t && !c.destroyed) into.Add(t);
        foreach (var child in g.transform.ChildList) Collect(child.gameObject, into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void Destroy(float delay = 0f) => Engine?.DestroyLater(this, delay);

    public void SendMessage(string method, object? argument = null) => MessageDispatch.SendToObject(this, method, argument);

    // ----- look-ups in the running engine -----
    public static GameObject? Find(string name) => Engine.Current?.FindByName(name);
    public static GameObject? FindWithTag(string tag) => Engine.Current?.FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => Engine.Current?.FindAllWithTag(tag) ?? [];

    public override string ToString() => name;
}
