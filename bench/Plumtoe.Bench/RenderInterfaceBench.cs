using System.Numerics;
using BenchmarkDotNet.Attributes;
using Plumtoe.Engine;

namespace Plumtoe.Bench;

/// <summary>
/// The engine side of a drawn frame with a busy interface: a HUD of 40 buttons with labels, bars and texts
/// laid out, the pointer routed and hit-tested, and 20 trails sampled. The window draws from this state each
/// frame, so it must stay cheap and allocate nothing once warm. The window's own drawing time is measured
/// with the window (see the desktop tests' smoke program, --bench --objects 300).
/// </summary>
[MemoryDiagnoser]
public class RenderInterfaceBench
{
    Engine.Engine engine = null!;
    InterfaceSystem ui = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine.Engine(new EngineOptions { LogFile = false });
        var canvas = UI.Canvas();
        for (int i = 0; i < 40; i++)
        {
            var b = UI.Button(canvas.transform, "Button" + i, "Go " + i, new(0.1f + (i % 5) * 0.2f, 0.1f + (i / 5) * 0.1f), Vector2.Zero, new(180, 90));
            b.transform.localScale = new Vector3(1f + i % 3 * 0.05f, 1f, 1f);
        }
        UI.Bar(canvas.transform, "Progress", Color.black, Color.green, new(0.5f, 0.95f), Vector2.Zero, new(800, 50)).fillAmount = 0.4f;
        UI.Text(canvas.transform, "Score", "<color=#FFD23F>1250</color> pts", 64, Color.white, new(0.5f, 0.9f), Vector2.Zero, new(500, 100));
        for (int i = 0; i < 20; i++) new GameObject("Trail" + i).AddComponent<TrailRenderer>();
        ui = engine.GetSystem<InterfaceSystem>();
        for (int i = 0; i < 120; i++) engine.Tick(1f / 60f);
    }

    [Benchmark]
    public bool LayoutAndHitTest()
    {
        ui.Layout();
        return ui.IsOverInterface(new Vector2(100, 200));
    }

    [Benchmark]
    public void Frame() => engine.Tick(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();
}
