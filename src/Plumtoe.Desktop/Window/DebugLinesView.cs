using System.Runtime.CompilerServices;
using Plumtoe.Engine;

namespace Plumtoe.Desktop.Window;

/// <summary>F4: the lines game code asked to see (predicted flights, rays), each for as long as it asked.</summary>
public static class DebugLinesView
{
    public static DebugView View { get; } = new("Debug lines", Key.F4, Draw);

#pragma warning disable CA2255 // registering an overlay of this executable, not library set-up
    [ModuleInitializer]
    internal static void Register()
    {
        if (!WindowHost.DebugViews.Contains(View)) WindowHost.DebugViews.Add(View);
    }
#pragma warning restore CA2255

    static void Draw(Engine.Engine engine, DebugDraw draw)
    {
        var lines = engine.FindSystem<DebugLines>();
        if (lines == null) return;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            draw.Line(l.a, l.b, l.color);
        }
    }
}
