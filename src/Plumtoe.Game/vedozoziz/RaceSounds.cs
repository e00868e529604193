using Plumtoe.Engine;

namespace Plumtoe.Game.VedozOziz;

/// <summary>The sound clips of the Vedoz Oziz races, from the game's made-in-code sound bank.</summary>
static class RaceSounds
{
    public static AudioClip Tick => SoundBank.Click;
    public static AudioClip Go => SoundBank.Coin;
    public static AudioClip TakeOff => SoundBank.Whoosh;
    public static AudioClip Land => SoundBank.Thud;
    public static AudioClip Bump => SoundBank.Hit;
    public static AudioClip KnockOut => SoundBank.Coin;
    public static AudioClip Won => SoundBank.Win;
    public static AudioClip Finished => SoundBank.Coin;
    public static AudioClip Fell => SoundBank.Lose;
}
