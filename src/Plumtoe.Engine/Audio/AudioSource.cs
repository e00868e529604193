namespace Plumtoe.Engine;

/// <summary>
/// Plays a clip: once, in a loop, paused and resumed, or extra one-shot sounds on top. The engine keeps
/// the play state (so headless runs know what would be heard); the window's sound device plays it.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake;
    public bool mute;
    float vol = 1f, pitchValue = 1f;
    bool playing, paused;

    public float volume { get => vol; set => vol = float.IsNaN(value) ? 0f : GameMath.Clamp01(value); }

    /// <summary>Playback speed and pitch together (1 as recorded); kept between 0.1 and 3.</summary>
    public float pitch { get => pitchValue; set => pitchValue = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.1f, 3f); }

    /// <summary>Seconds into the clip.</summary>
    public float time { get; internal set; }
    public bool isPlaying => playing && !paused;
    /// <summary>Grows every time the clip is started, so the output can tell a restart from a running sound.</summary>
    public int playCount { get; private set; }
    /// <summary>One-shot sounds started by this source since it was made.</summary>
    public int oneShotCount { get; private set; }

    AudioSystem? System => owner?.Engine?.GetSystem<AudioSystem>();

    public void Play()
    {
        if (clip == null) return;
        playing = true;
        paused = false;
        time = 0f;
        playCount++;
        System?.Started(this);
    }

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        oneShotCount++;
        if (!mute) System?.OneShot(oneShot, vol * GameMath.Clamp01(volumeScale));
    }

    public void Pause()
    {
        if (!playing || paused) return;
        paused = true;
        System?.Output?.Pause(this, true);
    }

    public void UnPause()
    {
        if (!playing || !paused) return;
        paused = false;
        System?.Output?.Pause(this, false);
    }

    public void Stop()
    {
        if (!playing) return;
        playing = false;
        paused = false;
        time = 0f;
        System?.Stopped(this);
    }

    /// <summary>Moves the play position on; a clip that is not looped ends by itself.</summary>
    internal void Advance(float dt)
    {
        if (!playing || paused || clip == null) return;
        time += dt * pitchValue;
        if (time < clip.length) return;
        if (loop && clip.length > 0f) time %= clip.length;
        else { playing = false; time = 0f; System?.Stopped(this); }
    }

    public override void OnEnable()
    {
        if (playOnAwake && clip != null && !playing) Play();
    }

    public override void OnDisable() => Stop();

    protected internal override void OnCopied(Component original)
    {
        playing = paused = false;
        time = 0f;
    }
}
