/*
 * Turns engine audio calls into raylib sounds. A clip is converted to a base sound on first use,
 * and everything heard is an alias sharing that base's samples. Play, Stop and Pause work on the
 * one alias kept per source, while PlayOneShot takes aliases from a pool per clip. Update must run
 * each frame, since it carries volume and pitch changes to the voices, restarts loops and frees
 * dead sources' voices. Dispose releases what is left.
 */
using Plumtoe.Engine;
using Raylib_cs;

namespace Plumtoe.Desktop.Window;

/// <summary>
/// Plays the engine's sounds on the sound device. Each clip is loaded once; each source gets its own voice
/// (an alias of the clip) so that sources start, stop and pause on their own, and one-shots rotate through a
/// few voices per clip so that quick repeats overlap instead of cutting each other off.
/// </summary>
internal sealed class SoundOutput : IAudioOutput, IDisposable
{
    /// <summary>
    /// With six voices, a seventh quick repeat of a clip takes the first voice again and restarts
    /// it.
    /// </summary>
    const int OneShotVoices = 6;
    readonly Dictionary<AudioClip, Sound> clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioSource, (Sound voice, AudioClip clip)> voices = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioClip, (Sound[] voices, int next)> shots = new(ReferenceEqualityComparer.Instance);
    readonly List<AudioSource> ended = new();

    Sound Base(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var s)) return s;
        s = Load(clip);
        clips[clip] = s;
        return s;
    }

    static unsafe Sound Load(AudioClip clip)
    {
        int n = clip.samples.Length;
        // The buffer comes from raylib's allocator because UnloadWave frees it below; an empty
        // clip still gets room for one sample.
        var data = (short*)Raylib.MemAlloc((uint)(Math.Max(1, n) * sizeof(short)));
        // Clamping first keeps loud samples from overflowing a short: 1.5 becomes 32767, and 0.5
        // becomes 16383 after truncation.
        for (int i = 0; i < n; i++) data[i] = (short)(Math.Clamp(clip.samples[i], -1f, 1f) * short.MaxValue);
        var wave = new Wave { SampleCount = (uint)n, SampleRate = (uint)clip.frequency, SampleSize = 16, Channels = 1, Data = data };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return sound;
    }

    public void Play(AudioSource source)
    {
        if (source.clip == null) return;
        // An alias is bound to its clip's samples, so a source given another clip drops its old
        // voice and the lookup below makes a new one.
        if (voices.TryGetValue(source, out var v) && v.clip != source.clip)
        {
            Raylib.StopSound(v.voice);
            Raylib.UnloadSoundAlias(v.voice);
            voices.Remove(source);
        }
        if (!voices.TryGetValue(source, out v))
        {
            v = (Raylib.LoadSoundAlias(Base(source.clip)), source.clip);
            voices[source] = v;
        }
        Raylib.SetSoundVolume(v.voice, source.mute ? 0f : source.volume);
        Raylib.SetSoundPitch(v.voice, source.pitch);
        Raylib.PlaySound(v.voice);
    }

    public void Stop(AudioSource source)
    {
        // The voice stays in the map, ready for the next Play.
        if (voices.TryGetValue(source, out var v)) Raylib.StopSound(v.voice);
    }

    public void Pause(AudioSource source, bool paused)
    {
        if (!voices.TryGetValue(source, out var v)) return;
        if (paused) Raylib.PauseSound(v.voice); else Raylib.ResumeSound(v.voice);
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (!shots.TryGetValue(clip, out var pool))
        {
            var b = Base(clip);
            var list = new Sound[OneShotVoices];
            for (int i = 0; i < list.Length; i++) list[i] = Raylib.LoadSoundAlias(b);
            pool = (list, 0);
        }
        var voice = pool.voices[pool.next];
        // The tuple is a copy, so the advanced index must be stored back; after 5 it wraps to 0.
        shots[clip] = (pool.voices, (pool.next + 1) % pool.voices.Length);
        Raylib.SetSoundVolume(voice, volume);
        Raylib.PlaySound(voice);
    }

    /// <summary>Once a frame: the master volume, each source's volume, loops restarted, voices of gone sources freed.</summary>
    public void Update(AudioSystem audio)
    {
        Raylib.SetMasterVolume(audio.MasterVolume);
        ended.Clear();
        foreach (var (source, v) in voices)
        {
            if (!source.IsAlive) { ended.Add(source); continue; }
            Raylib.SetSoundVolume(v.voice, source.mute ? 0f : source.volume);
            Raylib.SetSoundPitch(v.voice, source.pitch);
            // A voice plays its samples once, so looping means starting it again after it runs
            // out.
            if (source.isPlaying && source.loop && !Raylib.IsSoundPlaying(v.voice)) Raylib.PlaySound(v.voice);
        }
        foreach (var s in ended)
        {
            Raylib.StopSound(voices[s].voice);
            Raylib.UnloadSoundAlias(voices[s].voice);
            voices.Remove(s);
        }
    }

    public void Dispose()
    {
        // Aliases go before the base sounds whose samples they share.
        foreach (var v in voices.Values) Raylib.UnloadSoundAlias(v.voice);
        foreach (var p in shots.Values) foreach (var s in p.voices) Raylib.UnloadSoundAlias(s);
        foreach (var s in clips.Values) Raylib.UnloadSound(s);
        voices.Clear(); shots.Clear(); clips.Clear();
    }
}
