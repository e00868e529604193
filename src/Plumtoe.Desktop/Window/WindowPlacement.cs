using Plumtoe.Engine;

namespace Plumtoe.Desktop.Window;

/// <summary>
/// Where the window was and how big, kept in the settings store between runs (the full-screen choice is the
/// game's own setting, switched from the hub and F11). Written after a run's trace is closed, so that a window
/// run and its replay trace the same.
/// </summary>
public readonly record struct WindowPlacement(int Width, int Height, int? X, int? Y)
{
    public const string KEY_WIDTH = "WindowWidth";
    public const string KEY_HEIGHT = "WindowHeight";
    public const string KEY_X = "WindowX";
    public const string KEY_Y = "WindowY";
    public const int MinSize = 64, MaxSize = 16384;

    /// <summary>The stored placement, or null when none was stored or the stored size is not one a window can have.</summary>
    public static WindowPlacement? Read(SettingsStore store)
    {
        if (!store.HasKey(KEY_WIDTH) || !store.HasKey(KEY_HEIGHT)) return null;
        int w = store.GetInt(KEY_WIDTH), h = store.GetInt(KEY_HEIGHT);
        if (w < MinSize || h < MinSize || w > MaxSize || h > MaxSize) return null;
        int? x = store.HasKey(KEY_X) ? store.GetInt(KEY_X) : null, y = store.HasKey(KEY_Y) ? store.GetInt(KEY_Y) : null;
        return new WindowPlacement(w, h, x, y);
    }

    public void Write(SettingsStore store)
    {
        store.SetInt(KEY_WIDTH, Width);
        store.SetInt(KEY_HEIGHT, Height);
        if (X is int x && Y is int y)
        {
            store.SetInt(KEY_X, x);
            store.SetInt(KEY_Y, y);
        }
        store.Save();
    }
}
