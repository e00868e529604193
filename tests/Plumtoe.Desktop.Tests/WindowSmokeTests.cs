using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Desktop.Tests;

public class WindowSmokeTests
{
    [WindowFact]
    public void TheWindowDrawsTheSceneWhereTheEngineSaysItIs()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"plumtoe-smoke-{Guid.NewGuid():N}.png");
        try
        {
            var (code, output) = WindowProcess.Run("--screenshot", shot, "--frames", "120");
            Assert.True(code == 0 && File.Exists(shot), $"the window run failed ({code}):\n{output}");
            // The silent sound device was found, so the scene's sounds went through the sound output.
            if (WindowProcess.SilentSoundAvailable) Assert.DoesNotContain("No sound device", output);
            var png = PngReader.Read(shot);
            Assert.Equal((540, 960), (png.Width, png.Height));

            // Neither blank nor one colour: a lit, textured, fogged scene has a great many colours.
            var colours = new HashSet<int>();
            for (int y = 0; y < png.Height; y += 3)
                for (int x = 0; x < png.Width; x += 3) { var p = png.Pixel(x, y); colours.Add(p.r << 16 | p.g << 8 | p.b); }
            Assert.True(colours.Count > 500, $"only {colours.Count} colours");

            // The same scene headless says where things are; the picture must agree (and so is not mirrored).
            var at = HeadlessPositions();
            AssertHue(png, at["Shape1"], "orange", p => p.r > 180 && p.r > p.g && p.g > p.b);
            AssertHue(png, at["Shape5"], "purple", p => p.b > p.g + 40 && p.r > p.g + 20);
            // Beside the labels, inside the buttons.
            AssertHue(png, at["PlayButton"] - new Vector2(120, 0), "button orange", p => p.r > 200 && p.g > 100 && p.b < 100);
            AssertHue(png, at["HomeButton"] - new Vector2(48, 0), "button blue", p => p.b > 200 && p.r < 140);
        }
        finally
        {
            File.Delete(shot);
        }
    }

    // Lit, see-through, textured meshes, ribbons, particles, labels, outlined and rich texts: once warm, drawing
    // them allocates nothing (a see-through mesh's far-to-near sort once made a delegate every frame, and a rich
    // text that changed, as the showcase's score does every frame, was read into new strings and stacks).
    [WindowFact]
    public void DrawingAWarmFrameAllocatesNothing()
    {
        var (code, output) = WindowProcess.Run("--frames", "180", "--bench");
        Assert.True(code == 0, $"the window run failed ({code}):\n{output}");
        var line = output.Split('\n').Last(l => l.StartsWith("{\"frames\"", StringComparison.Ordinal));
        using var doc = System.Text.Json.JsonDocument.Parse(line);
        Assert.Equal(0, doc.RootElement.GetProperty("draw_bytes_per_frame").GetInt64());
    }

    [LinuxFact]
    public void WithoutADisplayTheWindowFailsPlainlyInsteadOfCrashing()
    {
        var (code, output) = WindowProcess.Run(withDisplay: false, "--frames", "5");
        Assert.True(code == SmokeProgram.NoWindow, $"exit {code}:\n{output}");
        Assert.Contains("DISPLAY is not set", output);
    }

    [WindowFact]
    public void TheGameOpensItsWindowAtTheSizeItHadLastTime()
    {
        var top = Path.Combine(Path.GetTempPath(), $"plumtoe-place-{Guid.NewGuid():N}");
        var dir = Path.Combine(top, "data");
        var shot = Path.Combine(top, "shot.png");
        try
        {
            var (code, output) = WindowProcess.Run("--game", "--data-dir", dir, "--width", "600", "--height", "700", "--frames", "20");
            Assert.True(code == 0, $"the first run failed ({code}):\n{output}");
            var store = File.ReadAllText(Path.Combine(dir, "settings.json"));
            Assert.Contains("\"WindowWidth\": 600", store);
            Assert.Contains("\"WindowHeight\": 700", store);

            // No size on the command line this time: the remembered one.
            (code, output) = WindowProcess.Run("--game", "--data-dir", dir, "--screenshot", shot, "--frames", "5");
            Assert.True(code == 0 && File.Exists(shot), $"the second run failed ({code}):\n{output}");
            var png = PngReader.Read(shot);
            Assert.Equal((600, 700), (png.Width, png.Height));
        }
        finally
        {
            if (Directory.Exists(top)) Directory.Delete(top, true);
        }
    }

    static Dictionary<string, Vector2> HeadlessPositions()
    {
        using var e = new Engine.Engine(new EngineOptions { LogFile = false, ScreenWidth = 540, ScreenHeight = 960 });
        e.Scenes.SetBuild([new SceneDefinition("Showcase", _ => ShowcaseScene.Build())]);
        e.Scenes.LoadNow("Showcase");
        e.Tick(1f / 60f);
        return new[] { "Shape1", "Shape5", "PlayButton", "HomeButton" }.ToDictionary(n => n, n => e.LocateOnScreen(e.FindByName(n)!)!.Value);
    }

    static void AssertHue(PngReader png, Vector2 screen, string what, Func<(byte r, byte g, byte b, byte a), bool> looksRight)
    {
        // Screen points have the origin at the bottom-left; the picture's rows run from the top.
        int x = (int)screen.X, y = png.Height - 1 - (int)screen.Y;
        var p = png.Pixel(x, y);
        Assert.True(looksRight(p), $"expected {what} at ({x}, {y}), found {p}");
    }
}
