namespace Plumtoe.Engine;

public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

/// <summary>A named parameter of a controller with its starting value.</summary>
public sealed class AnimatorControllerParameter
{
    public string name = "";
    public AnimatorControllerParameterType type;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
    public int nameHash => Animator.StringToHash(name);
}

/// <summary>A method called by name on the animated object when its state passes <see cref="time"/> seconds.</summary>
public sealed class AnimationEvent
{
    public float time;
    public string functionName = "";
    /// <summary>Called as well as (or instead of) the named method; never copied into another object's data.</summary>
    public Action? callback;

    public AnimationEvent() { }
    public AnimationEvent(float time, string functionName) { this.time = time; this.functionName = functionName; }
    public AnimationEvent(float time, Action callback) { this.time = time; this.callback = callback; }
}

/// <summary>
/// One state of a layer: a length in seconds, a speed, and either it loops or it hands over to
/// <see cref="next"/> when it ends (without a next state it holds its last pose).
/// </summary>
public sealed class AnimatorState
{
    public string name = "";
    public string tag = "";
    public float length = 1f;
    public float speed = 1f;
    public bool loop;
    public string? next;
    public readonly List<AnimationEvent> events = new();

    internal int hash;
    internal int fullPathHash;
    internal int tagHash;
    internal int nextIndex = -1;

    public AnimatorState AddEvent(float time, string functionName) { events.Add(new AnimationEvent(time, functionName)); return this; }
    public AnimatorState AddEvent(float time, Action callback) { events.Add(new AnimationEvent(time, callback)); return this; }

    /// <summary>The length used for time arithmetic: never zero, so a state always has a defined end.</summary>
    internal float SafeLength => length > 1e-4f && !float.IsNaN(length) ? length : 1e-4f;
}

public enum AnimatorConditionMode { If = 1, IfNot = 2, Greater = 3, Less = 4, Equals = 6, NotEqual = 7 }

/// <summary>A test on one parameter. Bools and triggers use If/IfNot; numbers compare with the threshold.</summary>
public struct AnimatorCondition
{
    public string parameter;
    public AnimatorConditionMode mode;
    public float threshold;

    public AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        this.parameter = parameter; this.mode = mode; this.threshold = threshold;
    }
}

/// <summary>
/// A rule: from a state (or from any state when <see cref="from"/> is null) to <see cref="to"/> when every
/// condition holds and, with an exit time, once the state has run that far (normalized).
/// </summary>
public sealed class AnimatorTransition
{
    public string? from;
    public string to = "";
    public readonly List<AnimatorCondition> conditions = new();
    public float? exitTime;
    /// <summary>Start time of the target state, normalized.</summary>
    public float offset;
    /// <summary>Whether a rule from any state may restart the state the layer is already in.</summary>
    public bool canTransitionToSelf;

    internal int fromIndex = -1;
    internal int toIndex = -1;
    internal int[] conditionParams = [];

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode = AnimatorConditionMode.If, float threshold = 0f)
    {
        conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition WhenNot(string parameter) => When(parameter, AnimatorConditionMode.IfNot);
    public AnimatorTransition WhenEquals(string parameter, int value) => When(parameter, AnimatorConditionMode.Equals, value);
    public AnimatorTransition AfterExitTime(float normalized) { exitTime = normalized; return this; }
}

/// <summary>A layer: its states (the first is the default unless <see cref="defaultState"/> names one), rules and weight.</summary>
public sealed class AnimatorControllerLayer
{
    public string name = "";
    public float defaultWeight = 1f;
    public string? defaultState;
    public readonly List<AnimatorState> states = new();
    public readonly List<AnimatorTransition> transitions = new();

    internal int defaultIndex;
    internal Dictionary<int, int> indexByHash = new();
    internal AnimatorController? owner;

    public AnimatorState AddState(string stateName, float length = 1f, bool loop = false, string? next = null, float speed = 1f)
    {
        var s = new AnimatorState { name = stateName, length = length, loop = loop, next = next, speed = speed };
        states.Add(s);
        owner?.Touch();
        return s;
    }

    public AnimatorTransition AddTransition(string? from, string to)
    {
        var t = new AnimatorTransition { from = from, to = to };
        transitions.Add(t);
        owner?.Touch();
        return t;
    }

    public AnimatorTransition AddAnyStateTransition(string to) => AddTransition(null, to);

    internal int IndexOf(int hash) => indexByHash.TryGetValue(hash, out var i) ? i : -1;
}

/// <summary>
/// An animation state machine as data: parameters with defaults and layers of named states. Shared by every
/// <see cref="Animator"/> that uses it; the running state lives in the animator. Changing the data after an
/// animator started using it takes effect after <see cref="Rebuild"/>.
/// </summary>
public sealed class AnimatorController
{
    public string name;
    public readonly List<AnimatorControllerParameter> parameters = new();
    public readonly List<AnimatorControllerLayer> layers = new();

    internal Dictionary<int, int> paramIndexByHash = new();
    readonly object buildLock = new();
    int builtVersion = -1;
    int version;

    public AnimatorController(string name = "Controller") { this.name = name; }

    public AnimatorController AddParameter(string parameterName, AnimatorControllerParameterType type)
    {
        parameters.Add(new AnimatorControllerParameter { name = parameterName, type = type });
        version++;
        return this;
    }

    public AnimatorController AddBool(string parameterName, bool value = false)
    {
        parameters.Add(new AnimatorControllerParameter { name = parameterName, type = AnimatorControllerParameterType.Bool, defaultBool = value });
        version++;
        return this;
    }

    public AnimatorController AddInt(string parameterName, int value = 0)
    {
        parameters.Add(new AnimatorControllerParameter { name = parameterName, type = AnimatorControllerParameterType.Int, defaultInt = value });
        version++;
        return this;
    }

    public AnimatorController AddFloat(string parameterName, float value = 0f)
    {
        parameters.Add(new AnimatorControllerParameter { name = parameterName, type = AnimatorControllerParameterType.Float, defaultFloat = value });
        version++;
        return this;
    }

    public AnimatorController AddTrigger(string parameterName) => AddParameter(parameterName, AnimatorControllerParameterType.Trigger);

    public AnimatorControllerLayer AddLayer(string layerName, float weight = 1f)
    {
        var l = new AnimatorControllerLayer { name = layerName, defaultWeight = weight, owner = this };
        layers.Add(l);
        version++;
        return l;
    }

    /// <summary>The first layer, made on demand, for controllers with one layer.</summary>
    public AnimatorControllerLayer BaseLayer => layers.Count > 0 ? layers[0] : AddLayer("Base Layer");

    /// <summary>Resolves names to indices. Called by animators when they start; call it again after editing.</summary>
    public void Rebuild()
    {
        // A controller kept in a static field may be shared by engines on several threads: the look-up
        // tables are built aside and swapped in whole, so a reader sees either the old or the new one.
        lock (buildLock) RebuildLocked();
    }

    void RebuildLocked()
    {
        var paramMap = new Dictionary<int, int>();
        for (int i = 0; i < parameters.Count; i++)
        {
            int h = Animator.StringToHash(parameters[i].name);
            if (!paramMap.TryAdd(h, i)) Log.Warning($"Animator controller {name}: parameter {parameters[i].name} is declared twice");
        }
        paramIndexByHash = paramMap;
        foreach (var layer in layers)
        {
            layer.owner = this;
            var stateMap = new Dictionary<int, int>();
            for (int i = 0; i < layer.states.Count; i++)
            {
                var s = layer.states[i];
                s.hash = Animator.StringToHash(s.name);
                s.fullPathHash = Animator.StringToHash(layer.name + "." + s.name);
                s.tagHash = Animator.StringToHash(s.tag);
                if (!stateMap.TryAdd(s.hash, i)) Log.Warning($"Animator controller {name}: state {s.name} is declared twice on layer {layer.name}");
            }
            layer.indexByHash = stateMap;
            foreach (var s in layer.states)
            {
                s.nextIndex = -1;
                if (s.loop || string.IsNullOrEmpty(s.next)) continue;
                s.nextIndex = layer.IndexOf(Animator.StringToHash(s.next));
                if (s.nextIndex < 0) Log.Warning($"Animator controller {name}: state {s.name} is followed by unknown state {s.next}; it holds at its end");
            }
            layer.defaultIndex = 0;
            if (!string.IsNullOrEmpty(layer.defaultState))
            {
                int d = layer.IndexOf(Animator.StringToHash(layer.defaultState));
                if (d >= 0) layer.defaultIndex = d;
                else Log.Warning($"Animator controller {name}: default state {layer.defaultState} is not on layer {layer.name}");
            }
            foreach (var t in layer.transitions)
            {
                t.fromIndex = t.from == null ? -1 : layer.IndexOf(Animator.StringToHash(t.from));
                t.toIndex = layer.IndexOf(Animator.StringToHash(t.to));
                if (t.toIndex < 0 || (t.from != null && t.fromIndex < 0))
                    Log.Warning($"Animator controller {name}: transition {t.from ?? "Any"} -> {t.to} names an unknown state and is ignored");
                var condParams = new int[t.conditions.Count];
                for (int c = 0; c < t.conditions.Count; c++)
                {
                    condParams[c] = paramMap.TryGetValue(Animator.StringToHash(t.conditions[c].parameter), out var pi) ? pi : -1;
                    if (condParams[c] < 0)
                        Log.Warning($"Animator controller {name}: transition {t.from ?? "Any"} -> {t.to} tests unknown parameter {t.conditions[c].parameter}; it never fires");
                }
                t.conditionParams = condParams;
            }
        }
        Volatile.Write(ref builtVersion, version);
    }

    /// <summary>Grows on every structural change made through the Add methods.</summary>
    internal int Version => version;
    internal void Touch() => version++;

    internal void EnsureBuilt()
    {
        if (Volatile.Read(ref builtVersion) != version) Rebuild();
    }
}
