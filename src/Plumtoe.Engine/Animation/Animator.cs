namespace Plumtoe.Engine;

public enum AnimatorUpdateMode { Normal, UnscaledTime }

/// <summary>Where a layer of an animator stands: its state, how far into it, and how long it lasts.</summary>
public readonly struct AnimatorStateInfo
{
    readonly int fullHash;
    readonly int tagHashValue;

    public readonly string name;
    public readonly int shortNameHash;
    /// <summary>Time in the state over its length: grows past 1 as a looping state repeats or a held state waits at its end.</summary>
    public readonly float normalizedTime;
    public readonly float length;
    public readonly float speed;
    public readonly bool loop;

    internal AnimatorStateInfo(AnimatorState s, float normalizedTime)
    {
        name = s.name;
        shortNameHash = s.hash;
        fullHash = s.fullPathHash;
        tagHashValue = s.tagHash;
        this.normalizedTime = normalizedTime;
        length = s.length;
        speed = s.speed;
        loop = s.loop;
    }

    public int fullPathHash => fullHash;
    public int nameHash => fullHash;
    public int tagHash => tagHashValue;

    /// <summary>Whether this is the state of that name (or of that "Layer.State" path).</summary>
    public bool IsName(string stateName)
    {
        if (name == null) return false;
        int h = Animator.StringToHash(stateName);
        return h == shortNameHash || h == fullHash;
    }

    public bool IsTag(string tagName) => name != null && Animator.StringToHash(tagName) == tagHashValue;
}

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: parameter values, the current state of every layer
/// and its time, layer weights. Advanced by the <see cref="AnimationSystem"/> after the per-frame hooks.
/// Unknown states and parameters write a warning and change nothing.
/// </summary>
public sealed class Animator : Component
{
    struct LayerRun
    {
        public int state;
        public float time;    // seconds into the current pass of the state
        public int loops;     // completed passes of a looping state
        public bool fresh;    // entered and not yet advanced: events at the start time fire
        public float weight;
        public int entries;   // counts entries, so that an event that plays a state stops the old advance
    }

    AnimatorController? controller;
    int seenVersion = -1;
    LayerRun[] layerRuns = [];
    float[] floats = [];
    int[] ints = [];
    bool[] bools = [];
    HashSet<int> warned = new();
    bool registered;
    internal bool removedFromSystem;
    float speedValue = 1f;

    public bool applyRootMotion;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            controller = value;
            seenVersion = -1;
            layerRuns = [];
            Prepare();
        }
    }

    /// <summary>Playback speed of the whole controller; negative values play nothing backwards and count as 0.</summary>
    public float speed
    {
        get => speedValue;
        set => speedValue = float.IsNaN(value) || value < 0f ? 0f : value;
    }

    public int layerCount => controller?.layers.Count ?? 0;
    public int parameterCount => controller?.parameters.Count ?? 0;
    public AnimatorControllerParameter[] parameters => controller?.parameters.ToArray() ?? [];
    public bool isInitialized => controller != null && layerRuns.Length == controller.layers.Count;

    /// <summary>The id of a state or parameter name: the same for the same text on every run.</summary>
    public static int StringToHash(string? name)
    {
        if (name == null) return 0;
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    public override void Awake()
    {
        Prepare();
        if (!registered && owner?.Engine is Engine e)
        {
            registered = true;
            e.GetSystem<AnimationSystem>().Add(this);
        }
    }

    public override void OnDestroy()
    {
        if (registered) owner?.Engine?.FindSystem<AnimationSystem>()?.Remove(this);
        registered = false;
    }

    protected internal override void OnCopied(Component original)
    {
        registered = false;
        removedFromSystem = false;
        warned = new HashSet<int>();
    }

    // Brings the running data in line with the controller: fresh on first use, values kept by name on an edit.
    void Prepare()
    {
        var c = controller;
        if (c == null) return;
        c.EnsureBuilt();
        if (seenVersion == c.Version && layerRuns.Length == c.layers.Count && floats.Length == c.parameters.Count) return;
        bool first = layerRuns.Length == 0 && seenVersion == -1;
        seenVersion = c.Version;

        int pc = c.parameters.Count;
        if (first || floats.Length != pc)
        {
            var oldF = floats; var oldI = ints; var oldB = bools;
            floats = new float[pc]; ints = new int[pc]; bools = new bool[pc];
            for (int i = 0; i < pc; i++)
            {
                var p = c.parameters[i];
                bool kept = !first && i < oldF.Length;
                floats[i] = kept ? oldF[i] : p.defaultFloat;
                ints[i] = kept ? oldI[i] : p.defaultInt;
                bools[i] = kept ? oldB[i] : p.defaultBool && p.type == AnimatorControllerParameterType.Bool;
            }
        }

        int lc = c.layers.Count;
        if (layerRuns.Length != lc)
        {
            var old = layerRuns;
            layerRuns = new LayerRun[lc];
            for (int i = 0; i < lc; i++)
            {
                if (i < old.Length && old[i].state < c.layers[i].states.Count) { layerRuns[i] = old[i]; continue; }
                layerRuns[i] = new LayerRun { state = c.layers[i].defaultIndex, fresh = true, weight = i == 0 ? 1f : c.layers[i].defaultWeight };
            }
        }
        for (int i = 0; i < lc; i++)
            if (layerRuns[i].state >= c.layers[i].states.Count) layerRuns[i].state = c.layers[i].defaultIndex;
    }

    /// <summary>Back to the default states and parameter values.</summary>
    public void Rebind()
    {
        seenVersion = -1;
        layerRuns = [];
        floats = [];
        Prepare();
    }

    void Warn(int hash, string text)
    {
        // Once per name: a game that asks every frame must not flood the log.
        if (warned.Add(hash)) Log.Warning($"Animator on {(owner == null ? "(no object)" : owner.name)}: {text}");
    }

    // ----- parameters -----
    int Param(string paramName, AnimatorControllerParameterType type) => Param(StringToHash(paramName), paramName, type);

    int Param(int id, string? paramName, AnimatorControllerParameterType type)
    {
        Prepare();
        var c = controller;
        if (c == null)
        {
            Warn(id, $"no controller, parameter {paramName ?? id.ToString()} ignored");
            return -1;
        }
        if (!c.paramIndexByHash.TryGetValue(id, out int i))
        {
            Warn(id, $"parameter {paramName ?? id.ToString()} does not exist");
            return -1;
        }
        var actual = c.parameters[i].type;
        bool boolLike = type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;
        bool ok = actual == type || (boolLike && type == AnimatorControllerParameterType.Bool && actual == AnimatorControllerParameterType.Trigger);
        if (!ok)
        {
            Warn(id, $"parameter {c.parameters[i].name} is a {actual}, not a {type}");
            return -1;
        }
        return i;
    }

    public void SetBool(string paramName, bool value) { int i = Param(paramName, AnimatorControllerParameterType.Bool); if (i >= 0) bools[i] = value; }
    public void SetBool(int id, bool value) { int i = Param(id, null, AnimatorControllerParameterType.Bool); if (i >= 0) bools[i] = value; }
    public bool GetBool(string paramName) { int i = Param(paramName, AnimatorControllerParameterType.Bool); return i >= 0 && bools[i]; }
    public bool GetBool(int id) { int i = Param(id, null, AnimatorControllerParameterType.Bool); return i >= 0 && bools[i]; }

    public void SetInteger(string paramName, int value) { int i = Param(paramName, AnimatorControllerParameterType.Int); if (i >= 0) ints[i] = value; }
    public void SetInteger(int id, int value) { int i = Param(id, null, AnimatorControllerParameterType.Int); if (i >= 0) ints[i] = value; }
    public int GetInteger(string paramName) { int i = Param(paramName, AnimatorControllerParameterType.Int); return i >= 0 ? ints[i] : 0; }
    public int GetInteger(int id) { int i = Param(id, null, AnimatorControllerParameterType.Int); return i >= 0 ? ints[i] : 0; }

    public void SetFloat(string paramName, float value) { int i = Param(paramName, AnimatorControllerParameterType.Float); if (i >= 0) floats[i] = value; }
    public void SetFloat(int id, float value) { int i = Param(id, null, AnimatorControllerParameterType.Float); if (i >= 0) floats[i] = value; }
    public float GetFloat(string paramName) { int i = Param(paramName, AnimatorControllerParameterType.Float); return i >= 0 ? floats[i] : 0f; }
    public float GetFloat(int id) { int i = Param(id, null, AnimatorControllerParameterType.Float); return i >= 0 ? floats[i] : 0f; }

    /// <summary>Sets a trigger: it stays set until a transition that tests it fires, or until reset.</summary>
    public void SetTrigger(string paramName) { int i = Param(paramName, AnimatorControllerParameterType.Trigger); if (i >= 0) bools[i] = true; }
    public void SetTrigger(int id) { int i = Param(id, null, AnimatorControllerParameterType.Trigger); if (i >= 0) bools[i] = true; }
    public void ResetTrigger(string paramName) { int i = Param(paramName, AnimatorControllerParameterType.Trigger); if (i >= 0) bools[i] = false; }
    public void ResetTrigger(int id) { int i = Param(id, null, AnimatorControllerParameterType.Trigger); if (i >= 0) bools[i] = false; }

    /// <summary>Whether the controller has a parameter of that name, without a warning when it has not.</summary>
    public bool HasParameter(string paramName)
    {
        Prepare();
        return controller != null && controller.paramIndexByHash.ContainsKey(StringToHash(paramName));
    }

    // ----- layers -----
    public int GetLayerIndex(string layerName)
    {
        var c = controller;
        if (c != null)
            for (int i = 0; i < c.layers.Count; i++) if (c.layers[i].name == layerName) return i;
        return -1;
    }

    public string GetLayerName(int layerIndex)
    {
        var c = controller;
        if (c != null && layerIndex >= 0 && layerIndex < c.layers.Count) return c.layers[layerIndex].name;
        Warn(layerIndex ^ 0x5a5a5a, $"layer index {layerIndex} is out of range");
        return "";
    }

    bool LayerOk(int layerIndex)
    {
        Prepare();
        if (controller != null && layerIndex >= 0 && layerIndex < layerRuns.Length) return true;
        Warn(layerIndex ^ 0x5a5a5a, $"layer index {layerIndex} is out of range");
        return false;
    }

    public float GetLayerWeight(int layerIndex) => LayerOk(layerIndex) ? layerRuns[layerIndex].weight : 0f;

    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (LayerOk(layerIndex)) layerRuns[layerIndex].weight = float.IsNaN(weight) ? 0f : GameMath.Clamp01(weight);
    }

    // ----- states -----
    public bool HasState(int layerIndex, int stateHash)
    {
        Prepare();
        var c = controller;
        return c != null && layerIndex >= 0 && layerIndex < c.layers.Count && c.layers[layerIndex].IndexOf(stateHash) >= 0;
    }

    /// <summary>Whether a state of that name is on the layer (on any layer for -1).</summary>
    public bool HasState(string stateName, int layerIndex = -1)
    {
        Prepare();
        var c = controller;
        if (c == null) return false;
        int h = StringToHash(stateName);
        if (layerIndex >= 0) return HasState(layerIndex, h);
        for (int i = 0; i < c.layers.Count; i++) if (c.layers[i].IndexOf(h) >= 0) return true;
        return false;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (!LayerOk(layerIndex)) return default;
        ref var run = ref layerRuns[layerIndex];
        var s = controller!.layers[layerIndex].states;
        if (s.Count == 0) return default;
        var st = s[run.state];
        return new AnimatorStateInfo(st, run.loops + run.time / st.SafeLength);
    }

    /// <summary>States switch at once here, so a layer is never between two states.</summary>
    public bool IsInTransition(int layerIndex) => false;

    /// <summary>Starts a state at once, from its start or from a normalized time; layer -1 finds the first layer that has it.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Play(StringToHash(stateName), stateName, layer, normalizedTime);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = 0f) => Play(stateNameHash, null, layer, normalizedTime);

    /// <summary>Switches like <see cref="Play(string,int,float)"/>; there is no blending between shape-built poses to fade over.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f) =>
        Play(stateName, layer, normalizedTimeOffset);

    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float fixedTimeOffset = 0f)
    {
        int h = StringToHash(stateName);
        int li = FindLayer(h, stateName, layer);
        if (li < 0) return;
        var st = controller!.layers[li].states[controller.layers[li].IndexOf(h)];
        Play(h, stateName, li, fixedTimeOffset / st.SafeLength);
    }

    int FindLayer(int hash, string? stateName, int layer)
    {
        Prepare();
        var c = controller;
        if (c == null) { Warn(hash, $"no controller, state {stateName ?? hash.ToString()} not played"); return -1; }
        if (layer >= 0)
        {
            if (layer < c.layers.Count && c.layers[layer].IndexOf(hash) >= 0) return layer;
            Warn(hash, $"state {stateName ?? hash.ToString()} is not on layer {layer}");
            return -1;
        }
        for (int i = 0; i < c.layers.Count; i++) if (c.layers[i].IndexOf(hash) >= 0) return i;
        Warn(hash, $"state {stateName ?? hash.ToString()} could not be found");
        return -1;
    }

    void Play(int hash, string? stateName, int layer, float normalizedTime)
    {
        int li = FindLayer(hash, stateName, layer);
        if (li < 0) return;
        Enter(li, controller!.layers[li].IndexOf(hash), normalizedTime);
    }

    void Enter(int li, int stateIndex, float normalizedTime)
    {
        ref var run = ref layerRuns[li];
        var st = controller!.layers[li].states[stateIndex];
        if (float.IsNaN(normalizedTime) || float.IsInfinity(normalizedTime) || normalizedTime < 0f) normalizedTime = 0f;
        run.state = stateIndex;
        run.loops = 0;
        run.time = normalizedTime * st.SafeLength;
        if (st.loop && normalizedTime >= 1f)
        {
            run.loops = (int)MathF.Floor(normalizedTime);
            run.time = (normalizedTime - run.loops) * st.SafeLength;
        }
        run.fresh = true;
        run.entries++;
    }

    // ----- running -----
    /// <summary>Advances the controller by a time in seconds, as the animation system does every frame.</summary>
    public void Update(float deltaTime)
    {
        Prepare();
        var c = controller;
        if (c == null || float.IsNaN(deltaTime) || deltaTime < 0f) return;
        float dt = deltaTime * speedValue;
        for (int li = 0; li < layerRuns.Length; li++)
        {
            var layer = c.layers[li];
            if (layer.states.Count == 0) continue;
            CheckTransitions(li, layer);
            AdvanceLayer(li, layer, dt);
        }
    }

    void CheckTransitions(int li, AnimatorControllerLayer layer)
    {
        var list = layer.transitions;
        ref var run = ref layerRuns[li];
        // Rules from any state come first, then the current state's own, each in the order they were added.
        for (int k = 0, n = list.Count; k < 2 * n; k++)
        {
            var t = list[k % n];
            bool anyPass = k < n;
            if (t.toIndex < 0 || (t.from == null) != anyPass) continue;
            if (t.from == null) { if (t.toIndex == run.state && !t.canTransitionToSelf) continue; }
            else if (t.fromIndex != run.state) continue;
            if (t.exitTime is float et)
            {
                var st = layer.states[run.state];
                if (run.loops + run.time / st.SafeLength < et) continue;
            }
            if (!ConditionsHold(t)) continue;
            // A fired rule uses up the triggers it tested.
            for (int ci = 0; ci < t.conditionParams.Length; ci++)
            {
                int pi = t.conditionParams[ci];
                if (controller!.parameters[pi].type == AnimatorControllerParameterType.Trigger) bools[pi] = false;
            }
            Enter(li, t.toIndex, t.offset);
            return;
        }
    }

    bool ConditionsHold(AnimatorTransition t)
    {
        var ps = controller!.parameters;
        for (int ci = 0; ci < t.conditionParams.Length; ci++)
        {
            int pi = t.conditionParams[ci];
            if (pi < 0) return false;
            var cond = t.conditions[ci];
            float v = ps[pi].type switch
            {
                AnimatorControllerParameterType.Float => floats[pi],
                AnimatorControllerParameterType.Int => ints[pi],
                _ => bools[pi] ? 1f : 0f,
            };
            bool ok = cond.mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > cond.threshold,
                AnimatorConditionMode.Less => v < cond.threshold,
                AnimatorConditionMode.Equals => v == cond.threshold,
                AnimatorConditionMode.NotEqual => v != cond.threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    void AdvanceLayer(int li, AnimatorControllerLayer layer, float dt)
    {
        // Bounded so that a chain of very short states can never stall the frame.
        for (int guard = 0; guard < 64; guard++)
        {
            ref var run = ref layerRuns[li];
            var st = layer.states[run.state];
            float len = st.SafeLength;
            float step = dt * (st.speed > 0f ? st.speed : 0f);
            float end = run.time + step;
            int entries = run.entries;
            bool fresh = run.fresh;
            run.fresh = false;
            if (st.loop)
            {
                if (end < len)
                {
                    float start = run.time;
                    run.time = end;
                    FireEvents(st, start, end, fresh, li, entries);
                    return;
                }
                float from = run.time;
                run.time = 0f;
                run.loops++;
                run.fresh = true;
                if (!FireEvents(st, from, len, fresh, li, entries)) return;
                dt = (end - len) / (st.speed > 0f ? st.speed : 1f);
                if (dt <= 0f) return;
                continue;
            }
            if (end < len || st.nextIndex < 0)
            {
                float from = run.time;
                run.time = end;
                FireEvents(st, from, MathF.Min(end, len), fresh, li, entries);
                return;
            }
            float before = run.time;
            float rest = (end - len) / (st.speed > 0f ? st.speed : 1f);
            run.time = len;
            if (!FireEvents(st, before, len, fresh, li, entries)) return;
            Enter(li, st.nextIndex, 0f);
            dt = rest;
        }
        // Past the bound: whatever state the chain reached starts over from its start.
    }

    // Calls the events of a state that lie in its time range; false when one of them switched the layer's state.
    bool FireEvents(AnimatorState st, float from, float to, bool inclusiveStart, int li, int entries)
    {
        var evs = st.events;
        for (int i = 0; i < evs.Count; i++)
        {
            var e = evs[i];
            if (e.time > to || e.time < from || (e.time == from && !inclusiveStart)) continue;
            Dispatch(e);
            if (!IsAlive || layerRuns.Length <= li || layerRuns[li].entries != entries) return false;
        }
        return true;
    }

    void Dispatch(AnimationEvent e)
    {
        if (!string.IsNullOrEmpty(e.functionName) && owner != null) MessageDispatch.SendToObject(owner, e.functionName);
        if (e.callback != null)
        {
            try { e.callback(); }
            catch (Exception ex) { if (owner?.Engine is Engine en) en.ReportHookException(this, "animation event", ex); else throw; }
        }
    }
}
