namespace Plumtoe.Engine;

/// <summary>
/// Plays a <see cref="VideoClip"/> into its output <see cref="texture"/>. <see cref="Prepare"/> readies the
/// clip and raises <see cref="prepareCompleted"/> on the next frame; <see cref="Play"/> runs it in game time,
/// looping unless told not to. Showing a frame copies its pixels into the one output texture, so playback
/// allocates nothing.
/// </summary>
public sealed class VideoPlayer : Component
{
    public VideoClip? clip;
    public bool isLooping = true;

    /// <summary>Raised once the clip is ready to play.</summary>
    public event Action<VideoPlayer>? prepareCompleted;

    public bool isPrepared { get; private set; }
    public bool isPlaying { get; private set; }
    /// <summary>Seconds into the clip.</summary>
    public double time { get; private set; }
    /// <summary>The frame on show, -1 before the first.</summary>
    public long frame { get; private set; } = -1;
    /// <summary>Where the frames go; made when the clip is prepared.</summary>
    public Texture2D? texture { get; private set; }

    bool preparing;
    bool playWhenPrepared;
    VideoClip? preparedClip;

    public void Prepare()
    {
        if (clip == null) return;
        if (isPrepared && preparedClip == clip) return;
        isPrepared = false;
        preparing = true;
    }

    public void Play()
    {
        if (clip == null) return;
        if (!isPrepared || preparedClip != clip) { playWhenPrepared = true; Prepare(); return; }
        isPlaying = true;
    }

    public void Pause() => isPlaying = false;

    public void Stop()
    {
        isPlaying = false;
        playWhenPrepared = false;
        time = 0;
        frame = -1;
    }

    public override void Update()
    {
        if (preparing) FinishPreparing();
        if (!isPlaying || clip == null) return;
        time += Time.deltaTime;
        long n = (long)(time * clip.frameRate);
        if (n >= clip.frames.Length)
        {
            if (isLooping) { time %= clip.length; n = (long)(time * clip.frameRate) % clip.frames.Length; }
            else { n = clip.frames.Length - 1; isPlaying = false; }
        }
        if (n != frame) Show(n);
    }

    void FinishPreparing()
    {
        preparing = false;
        var c = clip!;
        if (texture == null || texture.width != c.width || texture.height != c.height)
            texture = new Texture2D(c.width, c.height) { name = c.name, wrapMode = TextureWrapMode.Clamp };
        preparedClip = c;
        isPrepared = true;
        time = 0;
        Show(0);
        prepareCompleted?.Invoke(this);
        if (playWhenPrepared) { playWhenPrepared = false; isPlaying = true; }
    }

    void Show(long n)
    {
        frame = n;
        texture!.SetPixels(preparedClip!.frames[n].pixels);
        texture.Apply();
    }

    protected internal override void OnCopied(Component original)
    {
        texture = null;
        isPrepared = preparing = isPlaying = playWhenPrepared = false;
        preparedClip = null;
        prepareCompleted = null;
        frame = -1;
    }
}
