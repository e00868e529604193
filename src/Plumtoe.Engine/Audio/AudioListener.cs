namespace Plumtoe.Engine;

/// <summary>
/// The ears of the scene, usually on the main camera. Switching it off mutes everything, as do
/// <see cref="pause"/> and <see cref="volume"/> 0. A scene without any listener is heard as usual.
/// </summary>
public sealed class AudioListener : Component
{
    static AudioSystem? S => Engine.Current?.GetSystem<AudioSystem>();

    /// <summary>Silences every sound while true.</summary>
    public static bool pause
    {
        get => S?.pause ?? false;
        set { if (S is AudioSystem s) s.pause = value; }
    }

    /// <summary>The master volume, 0 to 1.</summary>
    public static float volume
    {
        get => S?.volume ?? 1f;
        set { if (S is AudioSystem s) s.volume = float.IsNaN(value) ? 0f : GameMath.Clamp01(value); }
    }

    public override void Awake() => gameObject.Engine?.GetSystem<AudioSystem>().Add(this);
    public override void OnDestroy() => gameObject.Engine?.GetSystem<AudioSystem>().Remove(this);
}
