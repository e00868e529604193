using Plumtoe.Engine;
using Plumtoe.Game.Shell;

namespace Plumtoe.Game.ReriDoda;

/// <summary>Reri Doda on the hub and in the build: ten levels, DHLevel001 onwards, resumed at the stored level.</summary>
public sealed class ReriDodaModule : GameModule
{
    public static readonly ReriDodaModule Instance = new();

    public override string Name => "Reri Doda";
    public override Color Color => ShellLook.ReriDodaColor;
    public override string Tagline => "Draw the hero's path";
    public override string Folder => "reridoda";
    public override string? ProgressKey => OrvikGameController.PREF_CURRENT_LEVEL;
    public override int LevelCount => 10;

    public override string LevelScene(int level) => Numbered("DHLevel", level, "D3");

    /// <summary>The stored level's scene whenever it opens, level 1's when the build lacks it or its file is refused.</summary>
    public override string StoredScene()
    {
        string scene = LevelScene(StoredLevel);
        return Engine.Scenes.CheckLoad(scene) == null ? scene : LevelScene(1);
    }

    /// <summary>A level the player is put at begins at its first group.</summary>
    public override (string key, int value)[] StoredWith(int level) => [(OrvikGameController.PREF_CURRENT_GROUP, 1)];

    public override IEnumerable<SceneDefinition> Scenes() => ReriDodaBuild.Scenes(LevelDirectory);
}
