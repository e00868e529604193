using Plumtoe.Engine;
using Plumtoe.Game.Shell;

namespace Plumtoe.Game.Rescue;

/// <summary>Rescue on the hub and in the build: five door puzzles, RescueLevel001 onwards, resumed at the stored level.</summary>
public sealed class RescueModule : GameModule
{
    public static readonly RescueModule Instance = new();

    public override string Name => "Rescue";
    public override Color Color => ShellLook.RescueColor;
    public override string Tagline => "Open the right doors";
    public override string Folder => "rescue";
    public override string? ProgressKey => RescueGameManager.PREF_CURRENT_LEVEL;
    public override int LevelCount => 5;

    public override string LevelScene(int level) => Numbered("RescueLevel", level, "D3");

    public override IEnumerable<SceneDefinition> Scenes() => RescueBuild.Scenes(LevelDirectory);
}
