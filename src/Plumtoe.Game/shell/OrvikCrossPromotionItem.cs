using Plumtoe.Engine;

namespace Plumtoe.Game.Shell;

/// <summary>One promoted game: its name, a still, its video and whether it may be chosen.</summary>
public sealed class OrvikCrossPromotionItem
{
    public string game_name = "";
    public Texture2D? preview_image;
    public VideoClip? videoClip;
    public bool enabled = true;
}
