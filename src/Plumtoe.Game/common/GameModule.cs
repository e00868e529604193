using System.Globalization;
using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.Shell;

namespace Plumtoe.Game.Common;

/// <summary>
/// Everything the hub and the build list need to know about one game: its card, where its progress is kept,
/// its scenes and the rule that picks the scene the hub opens. Adding a game is its folder and one line in
/// <see cref="GameBuild.Modules"/>.
/// </summary>
public abstract class GameModule
{
    /// <summary>The card's title, also the name of the hub button that opens the game.</summary>
    public abstract string Name { get; }
    public abstract Color Color { get; }
    /// <summary>The line under the name on the card.</summary>
    public abstract string Tagline { get; }
    /// <summary>The game's folder under the game's assembly, which holds its <c>Levels</c>.</summary>
    public abstract string Folder { get; }

    /// <summary>The settings key of the stored level; null for a game that keeps no level.</summary>
    public abstract string? ProgressKey { get; }
    public abstract int LevelCount { get; }

    /// <summary>True while the game is a stand-in scene waiting to be built.</summary>
    public virtual bool IsPlaceholder => false;

    /// <summary>The scene of level <paramref name="level"/> (1-based).</summary>
    public abstract string LevelScene(int level);

    /// <summary>The game's scenes for the build list.</summary>
    public abstract IEnumerable<SceneDefinition> Scenes();

    /// <summary>The stored level, 1 when nothing is stored.</summary>
    public int StoredLevel => ProgressKey == null ? 1 : Settings.GetInt(ProgressKey, 1);

    /// <summary>
    /// The scene the hub opens from the stored progress. By default the stored level's scene, or level 1's when
    /// the stored level is outside 1..<see cref="LevelCount"/> or its scene is not in the build.
    /// </summary>
    public virtual string StoredScene()
    {
        int level = StoredLevel;
        if (level < 1 || level > LevelCount) return LevelScene(1);
        string scene = LevelScene(level);
        return SceneRouting.IsInBuild(scene) ? scene : LevelScene(1);
    }

    /// <summary>The small badge on the card's right.</summary>
    public virtual string BadgeText() => "Lv " + StoredLevel.ToString(CultureInfo.InvariantCulture);

    /// <summary>The level after <paramref name="level"/>: the next one, or 1 after the last.</summary>
    /// <summary>The level whose scene is <paramref name="scene"/>, or 0 when it is none of this game's levels.</summary>
    public int LevelOf(string scene)
    {
        for (int n = 1; n <= LevelCount; n++) if (LevelScene(n) == scene) return n;
        return 0;
    }

    /// <summary>The other keys stored with a level the player is put at (such as the group to begin with).</summary>
    public virtual (string key, int value)[] StoredWith(int level) => [];

    public int NextLevel(int level) => level >= 1 && level < LevelCount ? level + 1 : 1;

    /// <summary>The scene a shipped solution of <paramref name="level"/> ends in: by default it taps next.</summary>
    public virtual string SceneAfterSolution(int level) => LevelScene(NextLevel(level));

    /// <summary>Where the game's level files are shipped, beside the game's assembly.</summary>
    public string LevelDirectory => Path.Combine(AppContext.BaseDirectory, Folder, "Levels");

    /// <summary>The file of one level's data in <see cref="LevelDirectory"/>.</summary>
    public string LevelPath(string scene) => Path.Combine(LevelDirectory, scene + ".json");

    /// <summary>Draws the card's emblem.</summary>
    public virtual RectTransform Emblem(Transform parent, Vector2 anchor, Vector2 position, float size) =>
        ShellLook.Emblem(parent, Name, Color, anchor, position, size);

    protected static string Numbered(string prefix, int level, string format) =>
        prefix + level.ToString(format, CultureInfo.InvariantCulture);
}
