using System.Globalization;
using Plumtoe.Desktop.Window;
using Plumtoe.Engine;

namespace Plumtoe.Desktop.Tests;

/// <summary>
/// The child process of the window tests: opens the real window on the showcase scene.
/// "--screenshot FILE --frames N [--objects K] [--bench]" writes frame N; with --bench it prints the whole
/// frames' median and 99th percentile as "draw_ms".
/// </summary>
public static class SmokeProgram
{
    public static int Main(string[] args)
    {
        string? shot = null; int frames = 120, objects = 0, width = 540, height = 960; bool bench = false;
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
            }
        }
        using var engine = new Engine.Engine(new EngineOptions { LogFile = false, LogToConsole = true, ScreenWidth = width, ScreenHeight = height });
        engine.Scenes.SetBuild([new SceneDefinition("Showcase", _ => ShowcaseScene.Build(objects))]);
        engine.Scenes.LoadNow("Showcase");
        var settings = new WindowSettings { Width = width, Height = height, ScreenshotPath = shot, ScreenshotFrame = frames, Bench = bench };
        var result = WindowHost.Run(engine, settings, dt => { engine.Tick(dt); return true; });
        if (bench && result.FrameMs.Count > 0)
        {
            // The first frames upload meshes and fonts; the steady state is what counts.
            var ms = result.FrameMs.Skip(Math.Min(10, result.FrameMs.Count / 4)).OrderBy(x => x).ToList();
            double median = ms[ms.Count / 2], p99 = ms[Math.Min(ms.Count - 1, (int)(ms.Count * 0.99))];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{{\"frames\":{result.Frames},\"draw_ms\":{{\"median\":{median:0.###},\"p99\":{p99:0.###}}}}}"));
        }
        return result.Frames >= frames || !string.IsNullOrEmpty(shot) ? 0 : 1;
    }
}
