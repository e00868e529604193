using System.Globalization;
using Plumtoe.Desktop.Window;
using Plumtoe.Engine;

namespace Plumtoe.Desktop.Tests;

/// <summary>
/// The child process of the window tests: opens the real window on the showcase scene.
/// "--screenshot FILE --frames N [--objects K] [--bench] [--overlay]" writes frame N; with --bench it prints the whole
/// frames' median and 99th percentile as "draw_ms", and what drawing allocated a frame after the first 60.
/// "--game ARGS…" runs the game itself with its own command line.
/// </summary>
public static class SmokeProgram
{
    public const int NoWindow = 3;

    public static int Main(string[] args)
    {
        // The game itself, as a player starts it.
        if (args.Length > 0 && args[0] == "--game") return Program.Main(args[1..]);
        string? shot = null; int frames = 120, objects = 0, width = 540, height = 960; bool bench = false, night = false, overlay = false;
        System.Numerics.Vector2? hold = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--screenshot": shot = args[++i]; break;
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--objects": objects = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--width": width = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--height": height = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--bench": bench = true; break;
                case "--hold": hold = ParsePoint(args[++i]); break;
                case "--night": night = true; break;
                case "--overlay": overlay = true; break;
            }
        }
        using var engine = new Engine.Engine(new EngineOptions { LogFile = false, LogToConsole = true, ScreenWidth = width, ScreenHeight = height });
        engine.Scenes.SetBuild([new SceneDefinition("Showcase", _ => ShowcaseScene.Build(objects))]);
        engine.Scenes.LoadNow("Showcase");
        if (overlay) ShowcaseScene.AddOverlay();
        if (night)
        {
            // The sky's blend turns day into night; the fog follows it, as the games do.
            var sky = engine.FindObjectOfType<Sky>()!;
            sky.blend = 1f;
            engine.FindObjectOfType<Fog>()!.color = sky.horizon;
        }
        // Holding the pointer down at a point shows the pressed look of what is there.
        if (hold is System.Numerics.Vector2 at) engine.Input.Source = new HeldPointer(at);
        var settings = new WindowSettings { Width = width, Height = height, ScreenshotPath = shot, ScreenshotFrame = frames, Bench = bench };
        int ticks = 0;
        long allocatedBefore = 0;
        WindowResult result;
        try
        {
            result = WindowHost.Run(engine, settings, dt =>
        {
            // Without a screenshot the run ends after its frames.
            if (shot == null && ticks >= frames) return false;
            if (ticks == frames / 2) allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            engine.Tick(dt);
            ticks++;
            return true;
        });
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("no window: " + e.Message);
            return NoWindow;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        if (bench && result.FrameMs.Count > 0)
        {
            // The first frames upload meshes and fonts; the steady state is what counts.
            var ms = result.FrameMs.Skip(Math.Min(10, result.FrameMs.Count / 4)).OrderBy(x => x).ToList();
            double median = ms[ms.Count / 2], p99 = ms[Math.Min(ms.Count - 1, (int)(ms.Count * 0.99))];
            long drawBytes = result.Measured.DrawAllocatedBytes / Math.Max(1, result.Measured.DrawnFrames);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{{\"frames\":{result.Frames},\"bytes_per_frame\":{allocated / Math.Max(1, frames - frames / 2)},\"draw_bytes_per_frame\":{drawBytes},\"draw_ms\":{{\"median\":{median:0.###},\"p99\":{p99:0.###}}}}}"));
        }
        return result.Frames >= frames || !string.IsNullOrEmpty(shot) ? 0 : 1;
    }

    static System.Numerics.Vector2 ParsePoint(string s)
    {
        var parts = s.Split(',');
        return new(float.Parse(parts[0], CultureInfo.InvariantCulture), float.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    sealed class HeldPointer(System.Numerics.Vector2 at) : IInputSource
    {
        public void Fill(int frame, ref RawInput raw)
        {
            raw.pointerPosition = at;
            raw.pointerPressed = frame > 1;
        }
    }
}
