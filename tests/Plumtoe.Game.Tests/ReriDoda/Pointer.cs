using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.Tests.ReriDoda;

/// <summary>A pointer a test moves by hand, frame by frame.</summary>
sealed class Pointer : IInputSource
{
    public bool pressed;
    public Vector2 position;

    /// <summary>Puts the pointer where the main camera sees <paramref name="world"/>, held or not, and runs a frame.</summary>
    public void At(LevelRun run, Vector3 world, bool held = true)
    {
        var cam = Camera.main!;
        var p = cam.WorldToScreenPoint(world);
        position = new Vector2(p.X, p.Y);
        pressed = held;
        run.Tick();
    }

    /// <summary>A pointer that drives <paramref name="run"/> from now on.</summary>
    public static Pointer Attach(LevelRun run)
    {
        var pointer = new Pointer();
        run.engine.Input.Source = pointer;
        return pointer;
    }

    /// <summary>Presses on the hero (this starts the group) and lets go, drawing nothing.</summary>
    public static Pointer StartGroup(LevelRun run)
    {
        var pointer = Attach(run);
        pointer.At(run, run.Hero.transform.position + Vector3.UnitY);
        pointer.Release(run);
        return pointer;
    }

    public void Release(LevelRun run)
    {
        pressed = false;
        run.Tick();
    }

    public void Fill(int frame, ref RawInput raw)
    {
        raw.pointerPressed = pressed;
        raw.pointerPosition = position;
    }
}
