using Plumtoe.Engine;

namespace Plumtoe.Desktop.Window;

/// <summary>
/// A developer overlay drawn over the game while switched on by its key (the navigation view on F3, say).
/// Register it in <see cref="WindowHost.DebugViews"/> before the window opens.
/// </summary>
public sealed class DebugView
{
    public string Name { get; }
    public Key ToggleKey { get; }
    public bool Visible { get; set; }
    /// <summary>Called every frame while visible, after the interface, to add lines and labels.</summary>
    public Action<Engine.Engine, DebugDraw> Draw { get; }

    public DebugView(string name, Key toggleKey, Action<Engine.Engine, DebugDraw> draw)
    {
        Name = name;
        ToggleKey = toggleKey;
        Draw = draw;
    }
}
