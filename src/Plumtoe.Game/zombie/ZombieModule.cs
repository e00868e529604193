using Plumtoe.Engine;
using Plumtoe.Game.Common;
using Plumtoe.Game.Shell;

namespace Plumtoe.Game.Zombie;

/// <summary>Zombie on the hub and in the build: five levels, ZRLevel_1 onwards, resumed at the stored "level".</summary>
public sealed class ZombieModule : GameModule
{
    public static readonly ZombieModule Instance = new();

    public override string Name => "Zombie";
    public override Color Color => ShellLook.ZombieColor;
    public override string Tagline => "Run, aim, survive";
    public override string Folder => "zombie";
    public override string? ProgressKey => OrvikGameManager.PREF_LEVEL;
    public override int LevelCount => 5;

    public override string LevelScene(int level) => OrvikGameManager.LevelName(level);

    public override IEnumerable<SceneDefinition> Scenes() => ZombieBuild.Scenes(this);
}
