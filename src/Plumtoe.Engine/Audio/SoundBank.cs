namespace Plumtoe.Engine;

/// <summary>
/// The game's sounds, synthesised once at start so that the game ships no audio files: a click, a hit, a
/// coin, a shot, an explosion, a whoosh, a thud, and a jingle for a win and for a loss. The same every run.
/// </summary>
public static class SoundBank
{
    public const int Rate = 22050;

    static readonly Lazy<Dictionary<string, AudioClip>> clips = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    public static AudioClip Click => clips.Value["click"];
    public static AudioClip Hit => clips.Value["hit"];
    public static AudioClip Coin => clips.Value["coin"];
    public static AudioClip Shot => clips.Value["shot"];
    public static AudioClip Explosion => clips.Value["explosion"];
    public static AudioClip Whoosh => clips.Value["whoosh"];
    public static AudioClip Thud => clips.Value["thud"];
    public static AudioClip Win => clips.Value["win"];
    public static AudioClip Lose => clips.Value["lose"];

    public static IReadOnlyCollection<AudioClip> All => clips.Value.Values;

    /// <summary>A clip by name ("click", "hit", "coin", "shot", "explosion", "whoosh", "thud", "win", "lose"), or null.</summary>
    public static AudioClip? Get(string name) => clips.Value.GetValueOrDefault(name.ToLowerInvariant());

    static Dictionary<string, AudioClip> Build()
    {
        var list = new[]
        {
            Make("click", 0.035f, (t, n) => MathF.Sin(Tau * 1900f * t) * Decay(t, 90f) * 0.7f + n * Decay(t, 200f) * 0.15f),
            Make("hit", 0.16f, (t, n) => (MathF.Sin(Tau * Glide(220f, 90f, t / 0.16f) * t) * 0.8f + n * 0.45f) * Decay(t, 28f)),
            Make("coin", 0.34f, (t, _) => Square(t < 0.08f ? 988f : 1319f, t) * (t < 0.08f ? 1f : Decay(t - 0.08f, 9f)) * 0.35f),
            Make("shot", 0.18f, (t, n) => (n * 0.75f + MathF.Sin(Tau * Glide(700f, 140f, t / 0.18f) * t) * 0.5f) * Decay(t, 22f)),
            Make("explosion", 1.0f, Rumble()),
            Make("whoosh", 0.45f, Rush()),
            Make("thud", 0.14f, (t, n) => (MathF.Sin(Tau * Glide(150f, 55f, t / 0.14f) * t) * 0.9f + n * 0.2f) * Decay(t, 30f) * MathF.Min(1f, t * 600f)),
            Jingle("win", [523.25f, 659.25f, 783.99f, 1046.5f], 0.12f, 0.45f),
            Jingle("lose", [392f, 369.99f, 349.23f, 329.63f], 0.2f, 0.55f),
        };
        return list.ToDictionary(c => c.name);
    }

    const float Tau = MathF.PI * 2f;

    static float Decay(float t, float rate) => MathF.Exp(-t * rate);
    static float Glide(float from, float to, float k) => from + (to - from) * Math.Clamp(k, 0f, 1f);
    static float Square(float f, float t) => MathF.Tanh(MathF.Sin(Tau * f * t) * 4f);
    static float Triangle(float f, float t) { float p = f * t % 1f; return 4f * MathF.Abs(p - 0.5f) - 1f; }

    // Low-passed noise with a slow fall: a rumble, not a hiss.
    static Func<float, float, float> Rumble()
    {
        float low = 0f;
        return (t, n) =>
        {
            low += (n - low) * 0.08f;
            return (low * 2.2f + MathF.Sin(Tau * 55f * t) * 0.35f) * Decay(t, 3.5f) * MathF.Min(1f, t * 200f);
        };
    }

    // Noise swept through a rising band, swelling then dying away: air rushing past.
    static Func<float, float, float> Rush()
    {
        float low = 0f, band = 0f;
        return (t, n) =>
        {
            float k = Glide(0.04f, 0.3f, t / 0.45f);
            low += (n - low) * k;
            band += (low - band) * k * 0.5f;
            float swell = MathF.Sin(MathF.PI * Math.Clamp(t / 0.45f, 0f, 1f));
            return (low - band) * 3.2f * swell * swell;
        };
    }

    static AudioClip Make(string name, float seconds, Func<float, float, float> wave)
    {
        var s = new float[(int)(seconds * Rate)];
        uint state = 0x9E3779B9u ^ (uint)name.Length * 2654435761u;
        for (int i = 0; i < s.Length; i++)
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            float noise = state / (float)uint.MaxValue * 2f - 1f;
            float t = (float)i / Rate;
            // A few milliseconds of fade at the end avoid a click when the sound stops.
            float tail = MathF.Min(1f, (s.Length - i) / (Rate * 0.004f));
            s[i] = Math.Clamp(wave(t, noise) * tail, -1f, 1f);
        }
        return new AudioClip(name, s, Rate);
    }

    static AudioClip Jingle(string name, float[] notes, float step, float hold)
    {
        float total = step * (notes.Length - 1) + hold;
        return Make(name, total, (t, _) =>
        {
            int k = Math.Min(notes.Length - 1, (int)(t / step));
            float local = t - k * step;
            float f = notes[k] * (1f + 0.004f * MathF.Sin(Tau * 5.5f * t));
            float env = MathF.Min(1f, local * 120f) * (k == notes.Length - 1 ? Decay(local, 3f) : Decay(local, 7f));
            return (Triangle(f, t) * 0.6f + MathF.Sin(Tau * f * 2f * t) * 0.15f) * env * 0.6f;
        });
    }
}
