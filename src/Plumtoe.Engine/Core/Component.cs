using System.Collections;
using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>
/// A piece of behaviour on a scene object. The engine calls the hook methods below at set moments;
/// override only those you need, the engine skips the rest. A component's life, in the order it happens:
/// <list type="bullet">
/// <item><c>Awake</c>: once, when the component is first on an active object (at once when added, or when the
/// scene builder has finished, so that every object of the scene exists); before any other hook.</item>
/// <item><c>OnEnable</c>: each time it becomes active and enabled, right after <c>Awake</c> the first time.</item>
/// <item><c>Start</c>: once, at the start of the first frame in which it is active and enabled, before any
/// <c>Update</c> of its own; every <c>Awake</c> of its scene has run by then.</item>
/// <item><c>FixedUpdate</c>: once per physics step (0 or more a frame), before the step;
/// <c>OnTrigger*</c>/<c>OnCollision*</c> after it.</item>
/// <item><c>Update</c>: once a frame, after the interface has routed this frame's pointer.</item>
/// <item><c>LateUpdate</c>: once a frame, after every <c>Update</c> and the routines.</item>
/// <item><c>OnApplicationPause</c>: when the window pauses or resumes the game; <c>OnApplicationQuit</c> once
/// before the engine stops.</item>
/// <item><c>OnDisable</c>: each time it stops being active and enabled, and before <c>OnDestroy</c>.</item>
/// <item><c>OnDestroy</c>: once, for a component that had its <c>Awake</c>, at the end of the frame in which it
/// or its object was destroyed (at once for an immediate destroy, or when its
/// scene unloads).</item>
/// </list>
/// Among components, the per-frame, late and step hooks run by <see cref="ExecutionOrderAttribute"/>, then in
/// start order (see <see cref="Engine"/> for the whole frame). A hook that throws is logged with the object and
/// hook named, and the frame goes on.
/// </summary>
public abstract class Component
{
    // Engine bookkeeping; reset on every copy.
    internal GameObject? owner;
    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal bool destroyed;
    /// <summary>Waiting in the engine's list of components whose first-active hook is still to run.</summary>
    internal bool queuedForStart;
    internal HookMask hooks;
    internal int order;
    bool enabledFlag = true;

    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not on an object");
    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    /// <summary>Whether the component takes part in the per-frame hooks.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            owner?.Engine?.OnComponentEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => enabledFlag && owner is { activeInHierarchy: true } && !destroyed;

    /// <summary>False once the component or its object was destroyed.</summary>
    public bool IsAlive => !destroyed && owner is { IsAlive: true };

    // ----- hooks -----
    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void FixedUpdate() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnCollisionStay(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }
    public virtual void OnParticleCollision(GameObject other) { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationQuit() { }
    public virtual void OnDestroy() { }

    /// <summary>Called on a fresh copy after all of the copied tree's references have been remapped.</summary>
    protected internal virtual void OnCopied(Component original) { }

    /// <summary>A field-by-field copy, the start of every copy of a template.</summary>
    internal Component ShallowCopy() => (Component)MemberwiseClone();

    // ----- conveniences that read like the game code expects -----
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component!);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    public Coroutine StartCoroutine(IEnumerator routine) => EngineOrThrow.Routines.Start(this, routine);
    public void StopCoroutine(Coroutine? handle) { if (handle != null) EngineOrThrow.Routines.Stop(handle); }
    public void StopAllCoroutines() => owner?.Engine?.Routines.StopAll(this);

    /// <summary>Calls a method of this component by name after a delay in game seconds.</summary>
    public void Invoke(string methodName, float delay) => EngineOrThrow.Routines.Start(this, InvokeLater(methodName, delay));

    IEnumerator InvokeLater(string methodName, float delay)
    {
        yield return new WaitForSeconds(delay);
        MessageDispatch.Send(this, methodName);
    }

    Engine EngineOrThrow => owner?.Engine ?? throw new InvalidOperationException($"{GetType().Name} is not in a running scene");

    public static T Instantiate<T>(T original) where T : class => Templates.Copy(original, null, null, null);
    public static T Instantiate<T>(T original, Transform? parent) where T : class => Templates.Copy(original, null, null, parent);
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : class => Templates.Copy(original, position, rotation, null);
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : class => Templates.Copy(original, position, rotation, parent);

    public static void Destroy(GameObject? obj, float delay = 0f) => obj?.Destroy(delay);
    public static void Destroy(Component? c, float delay = 0f)
    {
        if (c == null) return;
        if (c is Transform t) { t.gameObject.Destroy(delay); return; }
        c.owner?.Engine?.DestroyComponentLater(c, delay);
    }

    public static T? FindObjectOfType<T>() where T : class => Engine.Current?.FindObjectOfType<T>();
    public static T[] FindObjectsOfType<T>() where T : class => Engine.Current?.FindObjectsOfType<T>() ?? [];

    public static void DontDestroyOnLoad(GameObject obj) => obj.Engine?.Scenes.MarkPersistent(obj);

    public override string ToString() => owner == null ? GetType().Name : $"{owner.name} ({GetType().Name})";
}
