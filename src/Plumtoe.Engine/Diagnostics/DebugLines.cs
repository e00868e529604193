using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>
/// Lines that game code asks to see for a while (a predicted flight, a ray): kept here so that headless runs
/// hold what the window's debug view shows. Each line lasts its duration in real seconds and is shown for at
/// least the frame it was drawn in. The store is a ring of fixed size, so drawing allocates nothing; when it is
/// full the oldest line gives way.
/// </summary>
public sealed class DebugLines : EngineSystem
{
    public const int Capacity = 2048;

    public readonly struct Line(Vector3 a, Vector3 b, Color color, float until, int frame)
    {
        public readonly Vector3 a = a, b = b;
        public readonly Color color = color;
        public readonly float until = until;
        public readonly int frame = frame;
    }

    readonly Line[] lines = new Line[Capacity];
    int head, count;

    public int Count => count;

    /// <summary>Line <paramref name="index"/>, oldest first.</summary>
    public Line this[int index] => (uint)index < (uint)count ? lines[(head + index) % Capacity] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Add(Vector3 a, Vector3 b, Color color, float duration)
    {
        float until = Engine.Clock.unscaledTime + (float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f);
        if (count == Capacity) { head = (head + 1) % Capacity; count--; }
        lines[(head + count) % Capacity] = new Line(a, b, color, until, Engine.Clock.frameCount);
        count++;
    }

    /// <summary>Draws a line in the running engine (nothing without one).</summary>
    public static void Draw(Vector3 a, Vector3 b, Color color, float duration = 0f) =>
        Engine.Current?.GetSystem<DebugLines>().Add(a, b, color, duration);

    public void Clear() { head = 0; count = 0; }

    // A line whose time is up goes at the end of a frame after the one it was drawn in, so it is seen at least once.
    protected internal override void EndFrame()
    {
        float now = Engine.Clock.unscaledTime;
        int frame = Engine.Clock.frameCount, kept = 0;
        for (int i = 0; i < count; i++)
        {
            var l = lines[(head + i) % Capacity];
            if (l.until <= now && l.frame < frame) continue;
            lines[(head + kept) % Capacity] = l;
            kept++;
        }
        count = kept;
    }

    protected internal override void SceneUnloading(Scene scene) => Clear();
}
