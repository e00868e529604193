namespace Plumtoe.Game.ReriDoda;

/// <summary>The sound clips of Reri Doda.</summary>
static class Sounds
{
    public static readonly AudioClip Shot = new() { name = "shot" };
    public static readonly AudioClip Hit = new() { name = "hit" };
    public static readonly AudioClip Death = new() { name = "death" };
    public static readonly AudioClip Thud = new() { name = "thud" };
    public static readonly AudioClip Clang = new() { name = "clang" };
    public static readonly AudioClip Win = new() { name = "win" };
    public static readonly AudioClip Lost = new() { name = "lost" };
}
