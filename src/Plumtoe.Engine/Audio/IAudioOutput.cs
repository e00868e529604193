namespace Plumtoe.Engine;

/// <summary>Where sounds are really played (the window's sound device). Headless runs have none.</summary>
public interface IAudioOutput
{
    /// <summary>Starts the source's clip from its beginning, looping if the source loops.</summary>
    void Play(AudioSource source);
    void Stop(AudioSource source);
    void Pause(AudioSource source, bool paused);
    void PlayOneShot(AudioClip clip, float volume);
}
