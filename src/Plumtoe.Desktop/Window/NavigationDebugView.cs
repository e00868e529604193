using System.Numerics;
using System.Runtime.CompilerServices;
using Plumtoe.Engine;

namespace Plumtoe.Desktop.Window;

/// <summary>
/// F3: the walkable area of every navigation surface (a line along each row of walkable cells and the area's
/// border), and every agent's path with the corner it steers for. For building levels.
/// </summary>
public static class NavigationDebugView
{
    static readonly Color Fill = new(0.2f, 0.75f, 1f, 0.35f);
    static readonly Color Border = new(0.1f, 0.45f, 1f);
    static readonly Color PathLine = new(1f, 0.85f, 0.1f);
    static readonly Color Steer = new(1f, 0.3f, 0.2f);
    static readonly List<Vector3> rows = new(), border = new();

    public static DebugView View { get; } = new("Navigation", Key.F3, Draw);

    // The window lists its overlays before it opens; this view joins the list as soon as the program loads.
#pragma warning disable CA2255 // registering an overlay of this executable, not library set-up
    [ModuleInitializer]
    internal static void Register()
    {
        if (!WindowHost.DebugViews.Contains(View)) WindowHost.DebugViews.Add(View);
    }
#pragma warning restore CA2255

    static void Draw(Engine.Engine engine, DebugDraw draw)
    {
        var nav = engine.FindSystem<NavigationSystem>();
        if (nav == null) return;
        var surfaces = nav.Surfaces;
        for (int i = 0; i < surfaces.Count; i++)
        {
            if (!surfaces[i].isBuilt) continue;
            rows.Clear(); border.Clear();
            surfaces[i].GetWalkableLines(rows, border);
            for (int k = 0; k + 1 < rows.Count; k += 2) draw.Line(rows[k], rows[k + 1], Fill);
            for (int k = 0; k + 1 < border.Count; k += 2) draw.Line(border[k], border[k + 1], Border);
        }
        var agents = nav.Agents;
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.hasPath) continue;
            var corners = a.path.corners;
            for (int k = 1; k < corners.Count; k++) draw.Line(corners[k - 1], corners[k], PathLine);
            draw.Cross(a.steeringTarget, 0.3f, Steer);
        }
    }
}
