using System.Runtime.InteropServices;

namespace Plumtoe.Desktop.Window;

/// <summary>
/// Whether a window can be opened at all. Raylib crashes the process when it cannot reach a display, so on
/// Linux the X server is asked first, and the window reports the lack of one as an ordinary failure.
/// </summary>
internal static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay")]
    private static partial nint OpenDisplay(nint name);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int CloseDisplay(nint display);

    /// <summary>
    /// Null when a window can be opened, else why not. The probe's connection stays open (<paramref name="held"/>)
    /// until the window has its own: an X server that loses its last client resets itself, and a window opened
    /// during that reset fails.
    /// </summary>
    public static string? WhyNot(out nint held)
    {
        held = 0;
        if (!OperatingSystem.IsLinux()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "no display to open a window on (DISPLAY is not set)";
        try
        {
            held = OpenDisplay(0);
            return held == 0 ? $"the display {Environment.GetEnvironmentVariable("DISPLAY")} cannot be reached" : null;
        }
        catch (DllNotFoundException)
        {
            return "no X11 library to open a window with";
        }
    }

    public static void Release(nint held)
    {
        if (held != 0) CloseDisplay(held);
    }
}
