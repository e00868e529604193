/*
 * Turns its constructor arguments into a game module whose scenes are put together in code. Scenes
 * yields one definition per level, and each definition's callback runs Build, which lays out the
 * camera, backdrop, emblem, labels and home button. With levelCount below 1 there are no scenes.
 */
using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.Shell;

/// <summary>
/// A game that is on its way: its card on the hub and, for each level, a stand-in scene with the game's name,
/// its emblem and a home button.
/// </summary>
public sealed class PlaceholderModule(string name, Color color, string tagline, string folder, string? progressKey,
    int levelCount, Func<int, string> levelScene, Func<string>? badge = null) : GameModule
{
    public override string Name => name;
    public override Color Color => color;
    public override string Tagline => tagline;
    public override string Folder => folder;
    public override string? ProgressKey => progressKey;
    public override int LevelCount => levelCount;
    public override bool IsPlaceholder => true;
    public override string LevelScene(int level) => levelScene(level);
    /// <summary>
    /// Without a badge delegate the base class supplies the text.
    /// </summary>
    public override string BadgeText() => badge?.Invoke() ?? base.BadgeText();

    public override IEnumerable<SceneDefinition> Scenes()
    {
        for (int n = 1; n <= levelCount; n++)
        {
            // Declared inside the loop so that each callback keeps its own number; a captured n
            // would change as the loop goes on. A lone level becomes 0, which makes Build show the
            // tagline, while three levels give "Level 1" to "Level 3".
            int level = levelCount > 1 ? n : 0;
            // The scene name still comes from n, so a lone level asks levelScene for 1, not 0.
            yield return new SceneDefinition(LevelScene(n), _ => Build(level));
        }
    }

    void Build(int level)
    {
        ShellLook.MainCamera(color);
        var canvas = UI.Canvas().transform;
        ShellLook.Backdrop(canvas, Color.Lerp(color, Color.white, 0.35f), Color.Lerp(color, ShellLook.Ink, 0.3f));
        Emblem(canvas, new(0.5f, 0.6f), Vector2.Zero, 420);
        ShellLook.Label(canvas, "GameName", name, 130, Color.white, new(0.5f, 0.6f), new(0, 340), new(1000, 170)).outline = true;
        ShellLook.Label(canvas, "Level", level > 0 ? "Level " + level : tagline, 64, ShellLook.Cream, new(0.5f, 0.6f), new(0, -300), new(1000, 90));
        ShellLook.Label(canvas, "Soon", "This game is on its way", 48, ShellLook.Cream, new(0.5f, 0.6f), new(0, -390), new(1000, 80));
        var button = UI.Button(canvas, "HomeButton", "Home", new(0.5f, 0.18f), Vector2.Zero, new(520, 150), null, ShellLook.Cream);
        button.onClick.AddListener(button.gameObject.AddComponent<HomeButton>().OnHomeClick);
        button.transform.Find("Text")!.GetComponent<Text>()!.color = ShellLook.Ink;
    }
}
