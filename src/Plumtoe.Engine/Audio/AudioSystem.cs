namespace Plumtoe.Engine;

/// <summary>
/// Audio: the sources' play state and the master switch. It hands what should be heard to the attached
/// <see cref="Output"/> (the window's sound device); without one the game runs silent with the same state.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    protected internal override int Order => 300;

    readonly List<AudioSource> playing = new();
    readonly List<AudioListener> listeners = new();
    public bool pause;
    public float volume = 1f;

    IAudioOutput? output;

    /// <summary>The sound device. Attaching one starts the sources that are already playing, so music begun while a scene was built is heard.</summary>
    public IAudioOutput? Output
    {
        get => output;
        set
        {
            output = value;
            if (value == null) return;
            foreach (var s in playing) { value.Play(s); if (!s.isPlaying) value.Pause(s, true); }
        }
    }

    /// <summary>The sources playing or paused right now.</summary>
    public IReadOnlyList<AudioSource> Playing => playing;

    /// <summary>One-shot sounds started since the engine began (tests check that a sound was asked for).</summary>
    public int OneShotCount { get; private set; }
    public AudioClip? LastOneShot { get; private set; }

    /// <summary>What everything is multiplied by: 0 when paused, muted by volume or every listener is off.</summary>
    public float MasterVolume
    {
        get
        {
            if (pause) return 0f;
            if (listeners.Count == 0) return volume;
            foreach (var l in listeners) if (l.isActiveAndEnabled) return volume;
            return 0f;
        }
    }

    internal void Add(AudioListener l) { if (!listeners.Contains(l)) listeners.Add(l); }
    internal void Remove(AudioListener l) => listeners.Remove(l);

    internal void Started(AudioSource s)
    {
        if (!playing.Contains(s)) playing.Add(s);
        Output?.Play(s);
    }

    internal void Stopped(AudioSource s)
    {
        playing.Remove(s);
        Output?.Stop(s);
    }

    internal void OneShot(AudioClip clip, float vol)
    {
        OneShotCount++;
        LastOneShot = clip;
        Output?.PlayOneShot(clip, vol);
    }

    protected internal override void Update(float deltaTime)
    {
        float dt = Engine.Clock.unscaledDeltaTime;
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            if (i >= playing.Count) continue;
            var s = playing[i];
            if (!s.IsAlive) { playing.RemoveAt(i); Output?.Stop(s); continue; }
            s.Advance(dt);
        }
    }
}
