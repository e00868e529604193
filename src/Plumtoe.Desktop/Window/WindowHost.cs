using Plumtoe.Engine;

namespace Plumtoe.Desktop.Window;

/// <summary>What the window needs to know from the command line.</summary>
public sealed class WindowSettings
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public bool Fullscreen { get; set; }
    /// <summary>Write a PNG of frame <see cref="ScreenshotFrame"/> to this file, then close.</summary>
    public string? ScreenshotPath { get; set; }
    public int? ScreenshotFrame { get; set; }
    /// <summary>Measure the whole frame, drawing included.</summary>
    public bool Bench { get; set; }
}

/// <summary>What a window run reports back to the command line.</summary>
public sealed class WindowResult
{
    public int Frames { get; set; }
    /// <summary>Whole-frame times in milliseconds (update and drawing), when benchmarking.</summary>
    public List<double> FrameMs { get; } = new();
}

/// <summary>
/// The native window: opens it, feeds device input into the engine, calls <c>step</c> once a frame with the
/// measured frame time (the engine tick), draws the engine's render and interface data, and closes when
/// <c>step</c> returns false, the window is closed or Escape is pressed.
/// </summary>
public static class WindowHost
{
    public static WindowResult Run(Engine.Engine engine, WindowSettings settings, Func<float, bool> step)
    {
        throw new NotSupportedException("the window is not built yet");
    }
}
