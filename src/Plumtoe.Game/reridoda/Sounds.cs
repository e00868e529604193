using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

/// <summary>The sound clips of Reri Doda, from the game's made-in-code sound bank.</summary>
static class Sounds
{
    public static AudioClip Shot => SoundBank.Shot;
    public static AudioClip Hit => SoundBank.Hit;
    public static AudioClip Death => SoundBank.Hit;
    public static AudioClip Thud => SoundBank.Click;
    public static AudioClip Clang => SoundBank.Coin;
    public static AudioClip Boom => SoundBank.Explosion;
    public static AudioClip Win => SoundBank.Win;
    public static AudioClip Lost => SoundBank.Lose;
}
