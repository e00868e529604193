using Plumtoe.Engine;
using Plumtoe.Game.Common;
using Plumtoe.Game.Shell;

namespace Plumtoe.Game.VedozOziz;

/// <summary>Vedoz Oziz on the hub and in the build: five stair races, SRLevel001 onwards, and the slide race.</summary>
public sealed class VedozOzizModule : GameModule
{
    public static readonly VedozOzizModule Instance = new();

    /// <summary>The slide race, opened from the race menu.</summary>
    public const string SlideScene = "SRSlideRace";

    public override string Name => "Vedoz Oziz";
    public override Color Color => ShellLook.VedozOzizColor;
    public override string Tagline => "Race up the stairs";
    public override string Folder => "vedozoziz";
    public override string? ProgressKey => GameController.PREF_CURRENT_LEVEL;
    public override int LevelCount => GameController.maxLevel;

    public override string LevelScene(int level) => Numbered("SRLevel", level, "D3");

    public override IEnumerable<SceneDefinition> Scenes() => Scenes(LevelDirectory);

    public IEnumerable<SceneDefinition> Scenes(string directory)
    {
        for (int n = 1; n <= LevelCount; n++)
        {
            string name = LevelScene(n);
            yield return LevelScenes.FromFile(name, Path.Combine(directory, name + ".json"), RaceFile.Load, RaceBuilder.Build);
        }
        // The slide race keeps its file apart from the numbered levels.
        yield return LevelScenes.FromFile(SlideScene, Path.Combine(directory, "Slide", SlideScene + ".json"), SlideFile.Load, SlideBuilder.Build);
    }
}
