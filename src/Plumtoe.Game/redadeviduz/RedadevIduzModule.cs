/*
 * Describes the game to the hub through GameModule's overrides, with a single shared Instance.
 * SceneName serves both as the scene's name and as the key for its level file, which
 * RedadevIduzLevel.Load reads and RedadevIduzBuild.Build receives.
 */
using System.Globalization;
using Plumtoe.Engine;
using Plumtoe.Game.Shell;

namespace Plumtoe.Game.vivuruvedur;

/// <summary>Redadev Iduz on the hub and in the build: one scene, "RedadevIduz"; the card shows the best height reached.</summary>
public sealed class RedadevIduzModule : GameModule
{
    public const string SceneName = "RedadevIduz";

    public static readonly RedadevIduzModule Instance = new();

    public override string Name => "Redadev Iduz";
    public override Color Color => ShellLook.RedadevIduzColor;
    public override string Tagline => "Pull the road, fly high";
    public override string Folder => "redadeviduz";
    public override string? ProgressKey => null;
    public override int LevelCount => 1;

    /// <summary>
    /// The level number is ignored because there is just one scene.
    /// </summary>
    public override string LevelScene(int level) => SceneName;

    /// <summary>
    /// Shows "Best 0" until a record is stored.
    /// </summary>
    public override string BadgeText() => "Best " + Settings.GetInt(UIManager.PREF_RECORD, 0).ToString(CultureInfo.InvariantCulture);

    public override IEnumerable<SceneDefinition> Scenes()
    {
        yield return LevelScenes.FromFile(SceneName, LevelPath(SceneName), RedadevIduzLevel.Load, RedadevIduzBuild.Build);
    }
}
