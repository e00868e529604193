using System.Numerics;

namespace Plumtoe.Engine.Tests.Interface;

/// <summary>Pointer input given frame by frame by the test.</summary>
internal sealed class PointerScript : IInputSource
{
    public bool pressed;
    public Vector2 position;
    public bool cancel;

    public void Fill(int frame, ref RawInput raw)
    {
        raw.pointerPressed = pressed;
        raw.pointerPosition = position;
        raw.pointerCancelled = cancel;
        cancel = false;
    }
}

/// <summary>An engine at a given screen size with one scene whose interface the builder makes.</summary>
internal sealed class InterfaceFixture : IDisposable
{
    public readonly Engine engine;
    public readonly PointerScript pointer = new();

    public InterfaceFixture(int width, int height, Action<Canvas> build, bool trace = false)
    {
        engine = new Engine(new EngineOptions { LogFile = false, ScreenWidth = width, ScreenHeight = height });
        if (trace) engine.Trace.Capture();
        engine.Input.Source = pointer;
        engine.Scenes.SetBuild([new SceneDefinition("UI", _ => build(UI.Canvas()))]);
        engine.Scenes.LoadNow("UI");
        Step();
    }

    public InterfaceSystem ui => engine.GetSystem<InterfaceSystem>();

    public void Step() => engine.Tick(1f / 60f);

    /// <summary>Presses at <paramref name="down"/>, moves to <paramref name="up"/> and releases there.</summary>
    public void Drag(Vector2 down, Vector2 up)
    {
        pointer.position = down; pointer.pressed = true; Step();
        pointer.position = up; Step();
        pointer.pressed = false; Step();
    }

    public void Tap(Vector2 at) => Drag(at, at);

    public RectTransform Rect(string name) => engine.FindByName(name)!.GetComponent<RectTransform>()!;

    public void Dispose() => engine.Dispose();
}
