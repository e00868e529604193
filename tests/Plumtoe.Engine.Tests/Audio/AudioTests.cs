/*
 * Tests audio sources without sound hardware: a fake output writes down each call it gets, and the
 * tests compare that list or the audio system's own state. Make wires engine, output and one
 * source together, and Run moves time on in ticks of 1/60 s. The built-in sound bank is checked
 * directly, without an engine.
 */
namespace Plumtoe.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>Records what the sound device would be told.</summary>
    sealed class Device : IAudioOutput
    {
        public readonly List<string> calls = new();
        public void Play(AudioSource s) => calls.Add("play " + s.clip!.name);
        /// <summary>
        /// Stop accepts a source whose clip is null, while the other calls rely on a clip being
        /// set.
        /// </summary>
        public void Stop(AudioSource s) => calls.Add("stop " + s.clip?.name);
        public void Pause(AudioSource s, bool paused) => calls.Add((paused ? "pause " : "resume ") + s.clip!.name);
        public void PlayOneShot(AudioClip clip, float volume) => calls.Add($"shot {clip.name} {volume:0.##}");
    }

    /// <summary>
    /// The caller must dispose the returned engine. The output is attached before the source
    /// exists, so the list holds all that the source causes.
    /// </summary>
    static (Engine e, Device d, AudioSource s) Make()
    {
        var e = new Engine(new EngineOptions { LogFile = false });
        var d = new Device();
        e.GetSystem<AudioSystem>().Output = d;
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        return (e, d, s);
    }

    static void Run(Engine e, float seconds)
    {
        // Rounds to whole ticks, so 0.5 s is 30 ticks.
        for (int i = 0; i < (int)MathF.Round(seconds * 60f); i++) e.Tick(1f / 60f);
    }

    [Fact]
    public void ASourcePlaysOnceLoopsAndPausesAsTold()
    {
        var (e, d, s) = Make();
        using var _ = e;
        s.clip = SoundBank.Coin;
        s.Play();
        Assert.True(s.isPlaying);
        // The extra 0.05 s is about three ticks, enough to pass the clip's end despite rounding.
        Run(e, SoundBank.Coin.length + 0.05f);
        Assert.False(s.isPlaying); // a clip that is not looped ends by itself

        s.clip = SoundBank.Click;
        s.loop = true;
        s.Play();
        Run(e, 1f);
        Assert.True(s.isPlaying);
        s.Pause();
        // A paused source keeps its position, so the half second that follows must leave this
        // value unchanged.
        float at = s.time;
        Run(e, 0.5f);
        Assert.Equal(at, s.time);
        Assert.False(s.isPlaying);
        s.UnPause();
        Assert.True(s.isPlaying);
        s.gameObject.SetActive(false); // a hidden source falls silent
        Assert.False(s.isPlaying);
        // The order matters as well: leaving pause is told as a resume and not as a second play,
        // and hiding the object as a stop.
        Assert.Equal(new[] { "play coin", "stop coin", "play click", "pause click", "resume click", "stop click" }, d.calls);
    }

    [Fact]
    public void MusicStartedBeforeTheDeviceOpensIsHeardOnceItDoes()
    {
        using var e = new Engine(new EngineOptions { LogFile = false });
        var music = new GameObject("music").AddComponent<AudioSource>();
        music.clip = SoundBank.Win;
        music.loop = true;
        music.Play();
        var d = new Device();
        // Attaching the output must itself start what is already playing, as no tick runs before
        // the check.
        e.GetSystem<AudioSystem>().Output = d;
        Assert.Equal(new[] { "play win" }, d.calls);
    }

    public static TheoryData<string, Action<Engine, AudioListener>, float> Mutes => new()
    {
        { "heard", (_, _) => { }, 1f },
        { "listener switched off", (_, l) => l.enabled = false, 0f },
        { "listener's object hidden", (_, l) => l.gameObject.SetActive(false), 0f },
        { "paused", (_, _) => AudioListener.pause = true, 0f },
        { "volume halved", (_, _) => AudioListener.volume = 0.5f, 0.5f },
    };

    [Theory, MemberData(nameof(Mutes))]
    public void TheListenerSwitchMutesEverything(string why, Action<Engine, AudioListener> act, float master)
    {
        var (e, _, s) = Make();
        using var _e = e;
        var listener = new GameObject("Main Camera").AddComponent<AudioListener>();
        act(e, listener);
        // No tick runs between the switch and this read, so the master volume has to follow at
        // once.
        Assert.True(master == e.GetSystem<AudioSystem>().MasterVolume, why);
        s.PlayOneShot(SoundBank.Shot); // still recorded: only the output is silenced
        Assert.Equal(1, e.GetSystem<AudioSystem>().OneShotCount);
    }

    [Fact]
    public void EveryClipOfTheSoundBankIsAudibleAndNeverClips()
    {
        foreach (var clip in SoundBank.All)
        {
            Assert.InRange(clip.length, 0.02f, 1.5f);
            // Samples outside -1 to 1 would be cut off on output; the peak check after this one
            // rejects a clip that is practically silent.
            Assert.All(clip.samples, v => Assert.InRange(v, -1f, 1f));
            Assert.True(clip.samples.Max(MathF.Abs) > 0.1f, $"{clip.name} is silent");
        }
        // Lookup ignores case and returns the bank's own instance; an unknown name gives null.
        Assert.Same(SoundBank.Win, SoundBank.Get("WIN"));
        Assert.Null(SoundBank.Get("nothing"));
    }
}
