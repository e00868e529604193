using System.Diagnostics;
using System.Numerics;
using Plumtoe.Engine;
using Raylib_cs;

namespace Plumtoe.Desktop.Window;

/// <summary>What the window needs to know from the command line.</summary>
public sealed class WindowSettings
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public bool Fullscreen { get; set; }
    /// <summary>Where to put the window's top-left corner on the desktop; the system chooses when unset.</summary>
    public int? X { get; set; }
    public int? Y { get; set; }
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
    /// <summary>Whole-frame times and drawing allocations, when benchmarking.</summary>
    public WindowFrames Measured { get; } = new();
    /// <summary>Whole-frame times in milliseconds (update and drawing), when benchmarking.</summary>
    public List<double> FrameMs => Measured.FrameMs;
    /// <summary>The window's size and position when it was last a window (not full screen).</summary>
    public WindowPlacement? Placement { get; set; }
}

/// <summary>
/// The native window: opens it, feeds device input into the engine, calls <c>step</c> once a frame with the
/// measured frame time (the engine tick), draws the engine's render and interface data, and closes when
/// <c>step</c> returns false, the game asks to quit or the window is closed. Escape belongs to the game (it
/// pauses), so it does not close the window.
/// </summary>
public static class WindowHost
{
    /// <summary>The longest frame the game is told about; a hitch beyond it just slows the game down.</summary>
    public const float MaxFrameSeconds = 0.1f;
    public const int DefaultScreenshotFrame = 60;

    /// <summary>Developer overlays, each switched on and off by its key.</summary>
    public static List<DebugView> DebugViews { get; } = new();

    public static WindowResult Run(Engine.Engine engine, WindowSettings settings, Func<float, bool> step)
    {
        if (DisplayProbe.WhyNot(out var probe) is string why) throw new InvalidOperationException(why);
        var result = new WindowResult();
        bool screenshot = !string.IsNullOrEmpty(settings.ScreenshotPath);
        // Screenshots and benchmarks run as fast as they can; playing runs at the display's pace.
        bool paced = !screenshot && !settings.Bench;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        // Smoothed edges cost a third of the frame on software GL; there only screenshots keep them.
        if (screenshot || !LikelySoftwareGl()) flags |= ConfigFlags.Msaa4xHint;
        if (paced) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(64, settings.Width), Math.Max(64, settings.Height), "Plumtoe");
        DisplayProbe.Release(probe);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (no display?)");
        try
        {
            Raylib.SetTargetFPS(paced ? 60 : 0);
            Raylib.SetExitKey(KeyboardKey.Null);
            SetIcon();
            Place(settings);
            if (settings.Fullscreen) engine.Input.FullScreen = true;
            engine.Input.Source ??= new DeviceInput(line => engine.Log.Write(LogLevel.Info, line));
            using var sound = OpenSound(engine);
            using var textures = new TextureCache();
            using var fonts = new FontSet(line => engine.Log.Write(LogLevel.Info, line));
            var painter = new TextPainter(fonts);
            using var scene = new SceneRenderer(textures, painter);
            var ui = new InterfaceRenderer(textures, painter, scene.Plain);
            var overlay = new DebugDraw();
            Loop(engine, settings, step, result, screenshot, sound, textures, scene, ui, painter, overlay);
        }
        finally
        {
            if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
            Raylib.CloseWindow();
        }
        return result;
    }

    static void Loop(Engine.Engine engine, WindowSettings settings, Func<float, bool> step, WindowResult result, bool screenshot,
        SoundOutput? sound, TextureCache textures, SceneRenderer scene, InterfaceRenderer ui, TextPainter painter, DebugDraw overlay)
    {
        int shotFrame = Math.Max(1, settings.ScreenshotFrame ?? DefaultScreenshotFrame);
        if (settings.Bench) result.FrameMs.Capacity = Math.Max(result.FrameMs.Capacity, 8192);
        var audio = engine.GetSystem<AudioSystem>();
        while (!Raylib.WindowShouldClose())
        {
            long start = Stopwatch.GetTimestamp();
            HandleWindowKeys();
            FollowFullScreen(engine, result);
            int w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
            engine.Input.SetScreen(w, h);
            float dt = screenshot ? 1f / 60f : Raylib.GetFrameTime();
            if (dt <= 0f) dt = 1f / 60f;
            // The last frame of a run is still drawn, so that a screenshot of frame N shows frame N.
            bool goOn = step(Math.Min(dt, MaxFrameSeconds));
            sound?.Update(audio);

            // Drawing must allocate nothing once warm: the bench counts it apart from the engine's tick.
            bool countDraw = settings.Bench && result.Frames >= FrameBench.WarmUpFrames;
            long drawAllocated = countDraw ? GC.GetAllocatedBytesForCurrentThread() : 0;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            // Under a full-window backdrop (the hub's) the world is not drawn at all.
            int covering = ui.Prepare(engine, w, h);
            if (covering < 0) scene.Draw(engine, w, h);
            ui.Draw(engine, h, covering);
            DrawOverlays(engine, scene, painter, overlay, h);
            textures.EndFrame();
            painter.EndFrame();
            if (countDraw)
            {
                result.Measured.DrawAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - drawAllocated;
                result.Measured.DrawnFrames++;
            }
            result.Frames++;
            if (screenshot && (result.Frames >= shotFrame || !goOn))
            {
                Capture(settings.ScreenshotPath!);
                Raylib.EndDrawing();
                break;
            }
            Raylib.EndDrawing();
            if (settings.Bench) result.FrameMs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            if (!goOn || engine.QuitRequested) break;
        }
    }

    // A stored position is used only while it is still on a monitor (monitors come and go between runs).
    static void Place(WindowSettings settings)
    {
        if (settings.X is not int x || settings.Y is not int y) return;
        int m = Raylib.GetCurrentMonitor();
        var at = Raylib.GetMonitorPosition(m);
        int w = Raylib.GetMonitorWidth(m), h = Raylib.GetMonitorHeight(m);
        if (w <= 0 || h <= 0 || x < at.X || y < at.Y || x > at.X + w - 64 || y > at.Y + h - 64) return;
        Raylib.SetWindowPosition(x, y);
    }

    /// <summary>The game says whether it wants the full screen (the hub's setting, F11); the window follows, and remembers its own size meanwhile.</summary>
    static void FollowFullScreen(Engine.Engine engine, WindowResult result)
    {
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (!full)
        {
            var at = Raylib.GetWindowPosition();
            result.Placement = new WindowPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)at.X, (int)at.Y);
        }
        if (engine.Input.FullScreen != full) Raylib.ToggleBorderlessWindowed();
    }

    static void HandleWindowKeys()
    {
        for (int i = 0; i < DebugViews.Count; i++)
            if (DebugViews[i] is var v && DeviceInput.DeviceKey(v.ToggleKey) is KeyboardKey k && Raylib.IsKeyPressed(k)) v.Visible = !v.Visible;
    }

    /// <summary>Reads the finished picture before it is shown and writes it as a PNG.</summary>
    static void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, path)) throw new IOException($"could not write the screenshot {path}");
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Mesa falls back to drawing on the processor when it is told to or finds no GPU render node.</summary>
    static bool LikelySoftwareGl()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return true;
        if (!OperatingSystem.IsLinux()) return false;
        try { return !Directory.Exists("/dev/dri") || Directory.GetFiles("/dev/dri", "renderD*").Length == 0; }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>The window's icon, drawn here like everything else: a plum with a leaf.</summary>
    static void SetIcon()
    {
        const int n = 64;
        var icon = Raylib.GenImageColor(n, n, new Raylib_cs.Color(0, 0, 0, 0));
        Raylib.ImageDrawCircle(ref icon, 32, 36, 24, new Raylib_cs.Color(128, 60, 170, 255));
        Raylib.ImageDrawCircle(ref icon, 25, 29, 8, new Raylib_cs.Color(175, 120, 215, 255));
        Raylib.ImageDrawRectangle(ref icon, 31, 6, 4, 10, new Raylib_cs.Color(110, 70, 40, 255));
        Raylib.ImageDrawCircle(ref icon, 42, 10, 7, new Raylib_cs.Color(90, 190, 90, 255));
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    static SoundOutput? OpenSound(Engine.Engine engine)
    {
        AlsaQuiet.Apply();
        // A missing device is reported once below, in the game's own words.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            engine.Log.Write(LogLevel.Warning, "No sound device: the game runs silent.");
            return null;
        }
        var output = new SoundOutput();
        engine.GetSystem<AudioSystem>().Output = output;
        return output;
    }

    static void DrawOverlays(Engine.Engine engine, SceneRenderer scene, TextPainter painter, DebugDraw overlay, int height)
    {
        bool any = false;
        for (int i = 0; i < DebugViews.Count; i++) any |= DebugViews[i].Visible;
        if (!any) return;
        overlay.Clear();
        var cam = Engine.Camera.main;
        overlay.toScreen = cam == null ? null : cam.WorldToScreenPoint;
        foreach (var v in DebugViews)
        {
            if (!v.Visible) continue;
            try { v.Draw(engine, overlay); }
            catch (Exception e) { engine.Log.Write(LogLevel.Error, $"Debug view {v.Name} failed: {e.Message}"); v.Visible = false; }
        }
        if (scene.HasCamera && overlay.lines.Count > 0)
        {
            Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(scene.Projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(scene.View));
            Rlgl.DisableDepthTest();
            foreach (var (a, b, c) in overlay.lines) Raylib.DrawLine3D(a, b, RayColor.From(c));
            Rlgl.DrawRenderBatchActive();
            Raylib.EndMode3D();
        }
        foreach (var (p, text, size, c) in overlay.texts)
        {
            var box = new Rectangle(p.X - 400, height - p.Y - size, 800, size * 2);
            painter.Draw(text, text.GetHashCode(), text, false, box, new TextPainter.Style(size, 1f, c, false, TextAnchor.MiddleCenter, false, 1f, true, new Engine.Color(0, 0, 0, 0.7f)));
        }
    }
}
