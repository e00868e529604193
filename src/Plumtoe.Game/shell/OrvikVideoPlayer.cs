using Plumtoe.Engine;

namespace Plumtoe.Game.Shell;

/// <summary>Plays a video onto an interface raw image once the video is prepared.</summary>
public sealed class OrvikVideoPlayer : Component
{
    public RawImage? rawImage;
    public VideoPlayer? vp;

    public void StartPlayVideo()
    {
        if (vp == null) return;
        vp.prepareCompleted -= OnPrepared;
        vp.prepareCompleted += OnPrepared;
        vp.Prepare();
    }

    void OnPrepared(VideoPlayer player)
    {
        if (rawImage != null) rawImage.texture = player.texture;
        player.Play();
    }
}
