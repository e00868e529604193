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

    /// <summary>Null when a window can be opened, else why not.</summary>
    public static string? WhyNot()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "no display to open a window on (DISPLAY is not set)";
        try
        {
            var d = OpenDisplay(0);
            if (d == 0) return $"the display {Environment.GetEnvironmentVariable("DISPLAY")} cannot be reached";
            CloseDisplay(d);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "no X11 library to open a window with";
        }
    }
}
