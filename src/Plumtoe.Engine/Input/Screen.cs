namespace Plumtoe.Engine;

/// <summary>The size of the screen (or window) in pixels.</summary>
public static class Screen
{
    public static int width => Engine.Current?.Input.screenWidth ?? 540;
    public static int height => Engine.Current?.Input.screenHeight ?? 960;
}
