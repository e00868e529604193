namespace Plumtoe.Engine;

/// <summary>The size of the screen (or window) in pixels, and whether the window fills the screen.</summary>
public static class Screen
{
    public static int width => Engine.Current?.Input.screenWidth ?? 540;
    public static int height => Engine.Current?.Input.screenHeight ?? 960;

    public static bool fullScreen
    {
        get => Engine.Current?.Input.FullScreen ?? false;
        set { if (Engine.Current is { } e) e.Input.FullScreen = value; }
    }
}
