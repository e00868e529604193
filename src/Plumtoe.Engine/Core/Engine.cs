using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>
/// The engine: owns scene objects, components and their hooks, timed routines, the clock, scenes, input,
/// the random source, the debug log and the trace, and ticks them in a fixed order. One <see cref="Tick"/>:
/// <list type="number">
/// <item>the clock, then this frame's input; finished background loads are delivered;</item>
/// <item>a requested scene switch (the old scene's objects destroyed, the new one built and woken);</item>
/// <item><c>Start</c> of every component that became active since the last frame;</item>
/// <item>the physics steps the frame time calls for, each: <c>FixedUpdate</c> hooks, then the physics step
/// with its contact and trigger hooks;</item>
/// <item>the systems' early pass: the interface lays out and routes the pointer (presses, clicks), so that the
/// hooks below see this frame's clicks and <c>UI.IsPointerOverInterface</c> answers about this frame;</item>
/// <item><c>Update</c> hooks, then the systems' update (navigation agents, animation, audio, services);</item>
/// <item>timed routines;</item>
/// <item><c>LateUpdate</c> hooks (camera rigs), then the systems' late pass (the screen shake, then the
/// drawing data, trails sampled where the camera now is);</item>
/// <item>routines waiting for the end of the frame; destruction; the systems' end of frame; the trace written.</item>
/// </list>
/// Within each hook pass components run by <see cref="ExecutionOrderAttribute"/> (lower first, 0 when not
/// given), and components of one order in the order they started; systems run by
/// <see cref="EngineSystem.Order"/>, then in the order they were first used. Everything runs on the thread
/// that calls <see cref="Tick"/>.
/// </summary>
public sealed class Engine : IDisposable
{
    [ThreadStatic] static Engine? current;

    /// <summary>The engine running on this thread; game code reaches it through the static facades.</summary>
    public static Engine? Current => current;

    /// <summary>
    /// The engine running on this thread, for the facades that cannot answer without one (<see cref="Time"/>,
    /// <see cref="Input"/>, <see cref="GameRandom"/>, <see cref="Settings"/>, <see cref="Scenes"/>): on a thread
    /// with none they fail saying so, rather than read a clock or a random source that no engine drives.
    /// </summary>
    public static Engine Running => current ?? throw new InvalidOperationException(
        "no engine is running on this thread: make an Engine (or call MakeCurrent on one) before using Time, Input, GameRandom, Settings or Scenes");

    public Clock Clock { get; } = new();
    public RoutineScheduler Routines { get; }
    public SceneManager Scenes { get; }
    public DebugLog Log { get; }
    public Trace Trace { get; } = new();
    public Rng Random { get; }
    public InputSystem Input { get; } = new();
    public MainThreadQueue Async { get; }
    public SettingsStore Settings { get; set; }
    /// <summary>Where the game keeps its files (settings, logs, analytics).</summary>
    public string DataDirectory { get; }

    readonly List<GameObject> objects = new(256);
    readonly List<Component> pendingStart = new(64);
    readonly List<Component> updateList = new(256);
    readonly List<Component> lateList = new(64);
    readonly List<Component> fixedList = new(64);
    readonly List<(GameObject obj, float at)> delayedDestroy = new();
    readonly List<GameObject> destroyQueue = new();
    readonly List<(Component c, float at)> componentDestroy = new();
    readonly List<EngineSystem> systems = new();
    readonly Dictionary<Type, EngineSystem> systemByType = new();
    float physicsAccumulator;
    bool deferActivation;
    bool anyDestroyed;
    bool paused;

    /// <summary>Counts hook exceptions caught since start (the soak run checks it).</summary>
    public int HookExceptions { get; private set; }

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Trace.engine = this;
        ownsDataDirectory = options.DataDirectory == null;
        DataDirectory = options.DataDirectory ?? Path.Combine(Path.GetTempPath(), "plumtoe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Log = new DebugLog(this, options.LogToConsole, options.LogFile ? Path.Combine(DataDirectory, "plumtoe.log") : null);
        MakeCurrent();
        Random = new Rng(options.Seed);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Async = new MainThreadQueue(this);
        if (options.WallClockStart is long w) Clock.wallClockStart = w;
        Input.SetScreen(options.ScreenWidth, options.ScreenHeight);
        Settings = new SettingsStore(this, Path.Combine(DataDirectory, "settings.json"));
        WarmsUp = options.WarmUp;
        MakeCurrent();
        // Begun before the start scene loads, beside it: the first scenes (the start-up screen, the hub) have no
        // physics of their own and reach first-pass code of their own (the services' event lines) while a player watches.
        if (WarmsUp) WarmUp.Begin();
    }

    /// <summary>Whether this engine warms up the first-pass code before its first physics world (<see cref="EngineOptions.WarmUp"/>).</summary>
    public bool WarmsUp { get; }

    /// <summary>Makes this the engine that the static facades talk to on this thread.</summary>
    public void MakeCurrent() => current = this;

    public void Dispose()
    {
        foreach (var s in systems) s.Shutdown();
        Log.Dispose();
        Trace.Dispose();
        if (current == this) current = null;
        // A folder the engine made for itself is gone with it; one it was given stays.
        if (ownsDataDirectory)
        {
            try { Directory.Delete(DataDirectory, true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    readonly bool ownsDataDirectory;

    // ----- systems -----
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (systemByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T { Engine = this };
        systemByType[typeof(T)] = sys;
        // Kept sorted by order; a system joins after those of its order already there.
        int at = systems.Count;
        while (at > 0 && systems[at - 1].Order > sys.Order) at--;
        systems.Insert(at, sys);
        return sys;
    }

    public T? FindSystem<T>() where T : EngineSystem => systemByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ----- the frame -----
    /// <summary>Runs one frame that lasts <paramref name="frameSeconds"/> of real time.</summary>
    public void Tick(float frameSeconds)
    {
        MakeCurrent();
        Clock.BeginFrame(frameSeconds);
        Input.BeginFrame(Clock.frameCount);
        // The window's focus comes with the input, so a recorded or scripted focus change pauses the same way.
        if (Input.FocusChange is bool lost) SetApplicationPaused(lost);
        Async.Deliver();
        Scenes.Advance();
        RunStarts();
        RunPhysics();
        RunSystems(SystemPhase.EarlyUpdate);
        RunList(updateList, HookMask.Update);
        RunSystems(SystemPhase.Update);
        Routines.Resume(endOfFrame: false);
        RunList(lateList, HookMask.LateUpdate);
        RunSystems(SystemPhase.LateUpdate);
        Routines.Resume(endOfFrame: true);
        RunDestruction();
        RunSystems(SystemPhase.EndFrame);
        Trace.Flush();
    }

    void RunStarts()
    {
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.started || c.destroyed) continue;
            if (!c.isActiveAndEnabled) continue;
            c.started = true;
            if ((c.hooks & HookMask.Start) != 0)
            {
                try { c.Start(); } catch (Exception e) { ReportHookException(c, "Start", e); }
            }
            if ((c.hooks & HookMask.Update) != 0) InsertInOrder(updateList, c);
            if ((c.hooks & HookMask.LateUpdate) != 0) InsertInOrder(lateList, c);
            if ((c.hooks & HookMask.FixedUpdate) != 0) InsertInOrder(fixedList, c);
        }
        pendingStart.RemoveAll(static c => c.started || c.destroyed);
    }

    // Stable: after every component of the same or a lower order, so that one order runs in start order.
    static void InsertInOrder(List<Component> list, Component c)
    {
        int at = list.Count;
        while (at > 0 && list[at - 1].order > c.order) at--;
        list.Insert(at, c);
    }

    void RunPhysics()
    {
        var clock = Clock;
        physicsAccumulator += clock.deltaTime;
        // A long hitch must not snowball into an ever longer frame: at most this many steps, the rest is dropped.
        const int MaxSteps = 8;
        int steps = 0;
        while (physicsAccumulator >= clock.fixedDeltaTime)
        {
            if (steps++ == MaxSteps) { physicsAccumulator = 0f; break; }
            physicsAccumulator -= clock.fixedDeltaTime;
            clock.inFixedStep = true;
            clock.fixedTime += clock.fixedDeltaTime;
            RunList(fixedList, HookMask.FixedUpdate);
            RunSystems(SystemPhase.PhysicsStep);
            clock.inFixedStep = false;
        }
    }

    void RunList(List<Component> list, HookMask hook)
    {
        // Components started during the pass wait for the next frame; a scene loaded at once from a hook
        // may shrink the list under the loop.
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed || !c.enabled || !c.owner!.activeInHierarchy) continue;
            try
            {
                switch (hook)
                {
                    case HookMask.Update: c.Update(); break;
                    case HookMask.LateUpdate: c.LateUpdate(); break;
                    default: c.FixedUpdate(); break;
                }
            }
            catch (Exception e) { ReportHookException(c, hook.ToString(), e); }
        }
    }

    enum SystemPhase { PhysicsStep, EarlyUpdate, Update, LateUpdate, EndFrame, SceneUnloading }

    Scene? sceneUnloading;

    // A subsystem that throws is logged like a hook, and the others and the frame go on.
    void RunSystems(SystemPhase phase)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            try
            {
                switch (phase)
                {
                    case SystemPhase.PhysicsStep: s.PhysicsStep(Clock.fixedDeltaTime); break;
                    case SystemPhase.EarlyUpdate: s.EarlyUpdate(Clock.deltaTime); break;
                    case SystemPhase.Update: s.Update(Clock.deltaTime); break;
                    case SystemPhase.LateUpdate: s.LateUpdate(Clock.deltaTime); break;
                    case SystemPhase.EndFrame: s.EndFrame(); break;
                    default: s.SceneUnloading(sceneUnloading!); break;
                }
            }
            catch (Exception e)
            {
                HookExceptions++;
                Log.Write(LogLevel.Error, $"Exception in {phase} of {s.GetType().Name}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        }
    }

    internal void ReportHookException(Component c, string hook, Exception e)
    {
        HookExceptions++;
        string where = c.owner == null ? c.GetType().Name : $"{c.owner.name} ({c.GetType().Name})";
        Log.Write(LogLevel.Error, $"Exception in {hook} of {where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    // ----- objects and activation -----
    internal void Register(GameObject g)
    {
        objects.Add(g);
        g.scene = Scenes.activeScene;
        g.scene.objects.Add(g);
    }

    internal void OnComponentAdded(Component c)
    {
        if (deferActivation || !c.owner!.activeInHierarchy) return;
        Activate(c);
    }

    void Activate(Component c)
    {
        if (c is Transform || c.destroyed) return;
        if (!c.awoken)
        {
            c.awoken = true;
            try { c.Awake(); } catch (Exception e) { ReportHookException(c, "Awake", e); }
            if (c.destroyed || !c.owner!.activeInHierarchy) return;
        }
        if (c.enabled && !c.enabledCalled)
        {
            c.enabledCalled = true;
            try { c.OnEnable(); } catch (Exception e) { ReportHookException(c, "OnEnable", e); }
        }
        if (!c.started && !c.queuedForStart)
        {
            c.queuedForStart = true;
            pendingStart.Add(c);
        }
    }

    void Deactivate(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        try { c.OnDisable(); } catch (Exception e) { ReportHookException(c, "OnDisable", e); }
    }

    internal void OnActiveChanged(GameObject g, bool active)
    {
        if (deferActivation) return;
        var list = g.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (active) { if (g.activeInHierarchy) Activate(list[i]); }
            else Deactivate(list[i]);
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (deferActivation || c.owner is not { activeInHierarchy: true } || c.destroyed) return;
        if (c.enabled) Activate(c); else Deactivate(c);
    }

    internal void OnParentChanged(GameObject g) => g.RefreshActive();

    /// <summary>Runs creation and enable hooks for a freshly copied tree, parents first.</summary>
    internal void ActivateTree(GameObject g)
    {
        if (g.destroyed || !g.activeInHierarchy) return;
        var list = g.ComponentList;
        for (int i = 0; i < list.Count; i++) Activate(list[i]);
        var children = g.transform.ChildList;
        for (int i = 0; i < children.Count; i++) ActivateTree(children[i].gameObject);
    }

    /// <summary>Runs the builder of a scene with creation hooks held back, then runs them all.</summary>
    internal void BuildScene(Scene scene, Action<Scene> builder)
    {
        int first = objects.Count;
        deferActivation = true;
        try { builder(scene); }
        catch (Exception e) { Log.Write(LogLevel.Error, $"Building scene {scene.name} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        finally { deferActivation = false; }
        for (int i = first; i < objects.Count; i++)
        {
            var g = objects[i];
            // Objects the builder marked to survive loads moved to the persistent scene; they wake up all the same.
            if (g.destroyed || !g.activeInHierarchy) continue;
            var list = g.ComponentList;
            for (int k = 0; k < list.Count; k++) if (!list[k].awoken) Activate(list[k]);
        }
    }

    internal void UnloadScene(Scene scene)
    {
        sceneUnloading = scene;
        RunSystems(SystemPhase.SceneUnloading);
        var roots = scene.GetRootGameObjects();
        // The scene's own list is dropped whole below rather than object by object.
        foreach (var g in roots) DestroyNow(g);
        sceneUnloading = null;
        scene.objects.RemoveAll(static g => g.destroyed);
        CompactObjects();
    }

    // ----- destruction -----
    internal void DestroyLater(GameObject g, float delay)
    {
        if (g.destroyed) return;
        if (delay > 0f) { delayedDestroy.Add((g, Clock.time + delay)); return; }
        if (g.pendingDestroy) return;
        g.pendingDestroy = true;
        destroyQueue.Add(g);
    }

    internal void DestroyComponentLater(Component c, float delay) => componentDestroy.Add((c, Clock.time + MathF.Max(0f, delay)));

    /// <summary>Destroys an object and its children at once: disable hooks, then destroy hooks.</summary>
    public void DestroyNow(GameObject g)
    {
        if (g.destroyed) return;
        for (int i = g.transform.ChildList.Count - 1; i >= 0; i--) DestroyNow(g.transform.ChildList[i].gameObject);
        var list = g.ComponentList;
        for (int i = 0; i < list.Count; i++) Deactivate(list[i]);
        for (int i = 0; i < list.Count; i++) DestroyComponentHooks(list[i]);
        g.destroyed = true;
        Routines.StopAllOf(g);
        g.transform.DetachFromParentRaw();
        if (g.scene != sceneUnloading) g.scene?.objects.Remove(g);
        anyDestroyed = true;
    }

    void DestroyComponentHooks(Component c)
    {
        if (c.destroyed) return;
        bool hadAwake = c.awoken;
        c.destroyed = true;
        if (hadAwake && c is not Transform)
        {
            try { c.OnDestroy(); } catch (Exception e) { ReportHookException(c, "OnDestroy", e); }
        }
    }

    void DestroyComponentNow(Component c)
    {
        if (c.destroyed || c is Transform) return;
        Deactivate(c);
        DestroyComponentHooks(c);
        Routines.StopAll(c);
        c.owner?.Detach(c);
        anyDestroyed = true;
    }

    void RunDestruction()
    {
        float now = Clock.time + Clock.DueTolerance;
        for (int i = delayedDestroy.Count - 1; i >= 0; i--)
        {
            if (delayedDestroy[i].at > now) continue;
            var g = delayedDestroy[i].obj;
            delayedDestroy.RemoveAt(i);
            DestroyLater(g, 0f);
        }
        for (int i = componentDestroy.Count - 1; i >= 0; i--)
        {
            if (componentDestroy[i].at > now) continue;
            var c = componentDestroy[i].c;
            componentDestroy.RemoveAt(i);
            DestroyComponentNow(c);
        }
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
        if (anyDestroyed) CompactObjects();
    }

    void CompactObjects()
    {
        anyDestroyed = false;
        objects.RemoveAll(static g => g.destroyed);
        updateList.RemoveAll(static c => c.destroyed);
        lateList.RemoveAll(static c => c.destroyed);
        fixedList.RemoveAll(static c => c.destroyed);
        pendingStart.RemoveAll(static c => c.destroyed);
    }

    // ----- look-ups -----
    /// <summary>Every live object, in creation order (templates excluded).</summary>
    public IReadOnlyList<GameObject> Objects => objects;

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var g in objects)
        {
            if (g.destroyed || !g.activeInHierarchy) continue;
            foreach (var c in g.ComponentList) if (c is T t && !c.destroyed) return t;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>() where T : class
    {
        var r = new List<T>();
        foreach (var g in objects)
        {
            if (g.destroyed || !g.activeInHierarchy) continue;
            foreach (var c in g.ComponentList) if (c is T t && !c.destroyed) r.Add(t);
        }
        return r.ToArray();
    }

    public GameObject? FindByName(string name)
    {
        if (name.Contains('/'))
        {
            var parts = name.Split('/');
            var root = objects.FirstOrDefault(g => !g.destroyed && g.activeInHierarchy && g.transform.parent == null && g.name == parts[0]);
            var t = root?.transform;
            for (int i = 1; t != null && i < parts.Length; i++) t = t.Find(parts[i]);
            return t?.gameObject;
        }
        foreach (var g in objects) if (!g.destroyed && g.activeInHierarchy && g.name == name) return g;
        return null;
    }

    /// <summary>Like <see cref="FindByName"/> but also finds inactive objects.</summary>
    public GameObject? FindByNameIncludingInactive(string name)
    {
        foreach (var g in objects) if (!g.destroyed && g.name == name) return g;
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var g in objects) if (!g.destroyed && g.activeInHierarchy && g.CompareTag(tag)) return g;
        return null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        var r = new List<GameObject>();
        foreach (var g in objects) if (!g.destroyed && g.activeInHierarchy && g.CompareTag(tag)) r.Add(g);
        return r.ToArray();
    }

    // ----- application state -----
    public bool IsPaused => paused;

    /// <summary>Tells every live component that the application was paused or resumed.</summary>
    public void SetApplicationPaused(bool value)
    {
        if (paused == value) return;
        paused = value;
        foreach (var g in objects.ToArray())
        {
            if (g.destroyed) continue;
            foreach (var c in g.ComponentList.ToArray())
            {
                if ((c.hooks & HookMask.ApplicationPause) == 0 || !c.awoken || c.destroyed) continue;
                try { c.OnApplicationPause(value); } catch (Exception e) { ReportHookException(c, "OnApplicationPause", e); }
            }
        }
    }

    /// <summary>Quit hooks, then the settings store is saved.</summary>
    public void Quit()
    {
        foreach (var g in objects.ToArray())
            foreach (var c in g.ComponentList.ToArray())
            {
                if (!c.awoken || c.destroyed) continue;
                try { c.OnApplicationQuit(); } catch (Exception e) { ReportHookException(c, "OnApplicationQuit", e); }
            }
        Settings.SaveIfDirty();
        QuitRequested = true;
    }

    /// <summary>Set by game code that asks the application to end, with the exit code it asks for.</summary>
    public bool QuitRequested { get; private set; }
    public int ExitCode { get; private set; }

    public void RequestQuit(int exitCode = 0)
    {
        QuitRequested = true;
        ExitCode = exitCode;
    }

    Camera? mainCamera;
    int mainCameraFrame = -1;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera; looked up once a frame.</summary>
    public Camera? MainCamera
    {
        get
        {
            if (mainCameraFrame == Clock.frameCount && mainCamera is { IsUsable: true }) return mainCamera;
            mainCamera = null;
            Camera? any = null;
            foreach (var g in objects)
            {
                if (g.destroyed || !g.activeInHierarchy) continue;
                var c = g.GetComponent<Camera>();
                if (c == null || !c.enabled) continue;
                if (g.CompareTag("MainCamera")) { mainCamera = c; break; }
                any ??= c;
            }
            mainCamera ??= any;
            if (mainCamera != null) mainCameraFrame = Clock.frameCount;
            return mainCamera;
        }
    }

    internal Vector2 ScreenSize => new(Input.screenWidth, Input.screenHeight);

    /// <summary>
    /// Ways to find where an object shows on screen (pixels, origin bottom-left), asked in order; the
    /// interface adds one for its elements. Scripts tap objects by name through these.
    /// </summary>
    public List<Func<GameObject, Vector2?>> ScreenLocators { get; } = new();

    /// <summary>The screen centre of an object: the first locator that knows it, else its position through the main camera.</summary>
    public Vector2? LocateOnScreen(GameObject g)
    {
        foreach (var l in ScreenLocators) if (l(g) is Vector2 p) return p;
        var cam = Camera.main;
        if (cam == null) return null;
        var s = cam.WorldToScreenPoint(g.transform.position);
        return s.Z > 0 ? new Vector2(s.X, s.Y) : null;
    }
}
