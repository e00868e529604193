namespace Plumtoe.Engine;

/// <summary>A mono sound made in code: samples from −1 to 1 at <see cref="frequency"/> samples a second.</summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly float[] samples;
    public readonly int frequency;

    public AudioClip(string name, float[] samples, int frequency)
    {
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "a clip needs a positive sample rate");
        this.name = name;
        this.samples = samples;
        this.frequency = frequency;
    }

    public static AudioClip Create(string name, float[] samples, int frequency) => new(name, samples, frequency);

    /// <summary>Length in seconds.</summary>
    public float length => (float)samples.Length / frequency;

    public override string ToString() => name;
}
