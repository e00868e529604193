namespace Plumtoe.Engine;

/// <summary>
/// Plays keyframed clips on its own object's transform: Play(clip) starts a clip at once from its start,
/// a clip that plays once stops at its end holding its last pose. Events on a clip fire once each time
/// playback passes their time, after the pose for that time has been written.
/// </summary>
public sealed class KeyframeAnimation : Component
{
    public List<KeyframeClip> clips = new();
    /// <summary>The clip that <see cref="Play()"/> starts; the first clip when empty.</summary>
    public string clip = "";
    /// <summary>Starts the default clip when the object first becomes active.</summary>
    public bool playAutomatically;
    public bool unscaledTime;

    KeyframeClip? current;
    float time;
    int direction = 1;
    bool fresh;
    bool playing;
    int plays;
    float speedValue = 1f;
    bool registered;
    internal bool removedFromSystem;

    public bool isPlaying => playing;
    public KeyframeClip? currentClip => current;
    /// <summary>Seconds into the current clip.</summary>
    public float currentTime => time;

    /// <summary>Playback speed; negative values count as 0.</summary>
    public float speed
    {
        get => speedValue;
        set => speedValue = float.IsNaN(value) || value < 0f ? 0f : value;
    }

    public KeyframeClip AddClip(KeyframeClip c)
    {
        clips.Add(c);
        return c;
    }

    public KeyframeClip? GetClip(string clipName)
    {
        foreach (var c in clips) if (c.name == clipName) return c;
        return null;
    }

    public bool IsPlaying(string clipName) => playing && current != null && current.name == clipName;

    public override void Awake()
    {
        if (!registered && owner?.Engine is Engine e)
        {
            registered = true;
            e.GetSystem<AnimationSystem>().Add(this);
        }
        if (playAutomatically) Play();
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
    }

    /// <summary>Plays the default clip.</summary>
    public bool Play()
    {
        var c = string.IsNullOrEmpty(clip) ? (clips.Count > 0 ? clips[0] : null) : GetClip(clip);
        if (c == null)
        {
            Log.Warning($"Animation on {name}: no default clip to play");
            return false;
        }
        Begin(c);
        return true;
    }

    /// <summary>Plays the named clip at once from its start; an unknown name writes a warning and changes nothing.</summary>
    public bool Play(string clipName)
    {
        var c = GetClip(clipName);
        if (c == null)
        {
            Log.Warning($"Animation on {name}: clip {clipName} does not exist");
            return false;
        }
        Begin(c);
        return true;
    }

    void Begin(KeyframeClip c)
    {
        current = c;
        time = 0f;
        direction = 1;
        fresh = true;
        playing = true;
        plays++;
        c.SampleInto(transform, 0f);
    }

    /// <summary>Stops where it is; the pose stays.</summary>
    public void Stop() => playing = false;

    /// <summary>Writes the pose of a clip at a time without playing it.</summary>
    public void Sample(string clipName, float atTime)
    {
        var c = GetClip(clipName);
        if (c == null) { Log.Warning($"Animation on {name}: clip {clipName} does not exist"); return; }
        c.SampleInto(transform, atTime);
    }

    internal void Advance(float deltaTime)
    {
        if (!playing || current == null || float.IsNaN(deltaTime) || deltaTime < 0f) return;
        var c = current;
        float len = c.EffectiveLength;
        float dt = deltaTime * speedValue;
        int serial = plays;
        // Bounded so that a very short looping clip can never stall the frame.
        for (int guard = 0; guard < 64 && playing && serial == plays; guard++)
        {
            bool inclusive = fresh;
            fresh = false;
            float from = time;
            if (direction > 0)
            {
                float end = time + dt;
                if (end < len)
                {
                    time = end;
                    c.SampleInto(transform, time);
                    Fire(c, from, end, inclusive, false, serial);
                    return;
                }
                dt = end - len;
                time = len;
                c.SampleInto(transform, len);
                switch (c.wrapMode)
                {
                    case WrapMode.Once: playing = false; break;
                    case WrapMode.Loop: time = 0f; fresh = true; break;
                    default: direction = -1; break;
                }
                if (!Fire(c, from, len, inclusive, false, serial) || !playing) return;
                if (c.wrapMode == WrapMode.Loop) c.SampleInto(transform, 0f);
                if (dt <= 0f) return;
            }
            else
            {
                float end = time - dt;
                if (end > 0f)
                {
                    time = end;
                    c.SampleInto(transform, time);
                    Fire(c, end, from, inclusive, true, serial);
                    return;
                }
                dt = -end;
                time = 0f;
                direction = 1;
                c.SampleInto(transform, 0f);
                if (!Fire(c, 0f, from, inclusive, true, serial)) return;
                if (dt <= 0f) return;
            }
        }
    }

    // Fires the events within [lo, hi]; the end the playback started from counts only on a fresh start.
    // False when an event started another play or removed the object.
    bool Fire(KeyframeClip c, float lo, float hi, bool inclusiveStart, bool backwards, int serial)
    {
        var evs = c.events;
        for (int i = 0; i < evs.Count; i++)
        {
            var e = evs[i];
            if (e.time < lo || e.time > hi) continue;
            if (!inclusiveStart && e.time == (backwards ? hi : lo)) continue;
            if (!string.IsNullOrEmpty(e.functionName)) MessageDispatch.SendToObject(gameObject, e.functionName);
            if (e.callback != null)
            {
                try { e.callback(); }
                catch (Exception ex) { if (owner?.Engine is Engine en) en.ReportHookException(this, "animation event", ex); else throw; }
            }
            if (!IsAlive || serial != plays) return false;
        }
        return true;
    }
}
