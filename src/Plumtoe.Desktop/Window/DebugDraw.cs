using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Desktop.Window;

/// <summary>What an overlay can draw: world lines and crosses (seen through everything), and text at world or screen points.</summary>
public sealed class DebugDraw
{
    internal readonly List<(Vector3 a, Vector3 b, Color color)> lines = new();
    internal readonly List<(Vector2 screen, string text, float size, Color color)> texts = new();
    internal Func<Vector3, Vector3>? toScreen;

    public void Line(Vector3 a, Vector3 b, Color color) => lines.Add((a, b, color));

    public void Cross(Vector3 p, float size, Color color)
    {
        float h = size * 0.5f;
        Line(p - new Vector3(h, 0, 0), p + new Vector3(h, 0, 0), color);
        Line(p - new Vector3(0, h, 0), p + new Vector3(0, h, 0), color);
        Line(p - new Vector3(0, 0, h), p + new Vector3(0, 0, h), color);
    }

    /// <summary>Text centred on a world point; nothing when the point is behind the camera.</summary>
    public void Label(Vector3 world, string text, Color color, float size = 16f)
    {
        if (toScreen?.Invoke(world) is { Z: > 0f } s) texts.Add((new Vector2(s.X, s.Y), text, size, color));
    }

    /// <summary>Text at a screen point (pixels, origin bottom-left).</summary>
    public void ScreenText(Vector2 screen, string text, Color color, float size = 16f) => texts.Add((screen, text, size, color));

    internal void Clear() { lines.Clear(); texts.Clear(); }
}
