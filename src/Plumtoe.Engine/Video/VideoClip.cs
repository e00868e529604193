/*
 * Checks a video's frames once, on construction, so that VideoPlayer can size its single output
 * texture from the clip and copy any frame into it.
 */
namespace Plumtoe.Engine;

/// <summary>A short video: a sequence of equally sized frames shown at a fixed rate.</summary>
public sealed class VideoClip
{
    public string name;
    public readonly Texture2D[] frames;
    public readonly float frameRate;

    public VideoClip(string name, Texture2D[] frames, float frameRate)
    {
        if (frames.Length == 0) throw new ArgumentException("a video needs at least one frame", nameof(frames));
        foreach (var f in frames)
            if (f.width != frames[0].width || f.height != frames[0].height) throw new ArgumentException("every frame of a video has the same size", nameof(frames));
        this.name = name;
        this.frames = frames;
        // A zero, negative or NaN rate becomes 1, so length never divides by zero.
        this.frameRate = frameRate > 0f ? frameRate : 1f;
    }

    public int width => frames[0].width;
    public int height => frames[0].height;
    /// <summary>
    /// In seconds: 30 frames at rate 12 give 2.5.
    /// </summary>
    public float length => frames.Length / frameRate;
}
