using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>
/// A fading ribbon behind a moving object: a point is added whenever the object has moved
/// <see cref="minVertexDistance"/>, and points older than <see cref="time"/> seconds (game time) fall away.
/// The points are kept here, sampled once a frame, so headless runs see the same trail the window draws.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    public float time = 0.5f;
    public float startWidth = 0.3f;
    public float endWidth = 0f;
    public Color startColor = Color.white;
    public Color endColor = Color.white.WithAlpha(0f);
    public float minVertexDistance = 0.1f;
    /// <summary>While false no new points are added; the old ones still fade.</summary>
    public bool emitting = true;

    Vector3[] points = new Vector3[32];
    float[] stamps = new float[32];
    int head, count;

    public int positionCount => count;

    /// <summary>Point <paramref name="index"/>, oldest first.</summary>
    public Vector3 GetPosition(int index) => points[Slot(index)];

    /// <summary>How far along its life point <paramref name="index"/> is: 0 just made, 1 about to vanish.</summary>
    public float GetAge(int index, float now) => time <= 0f ? 1f : GameMath.Clamp01((now - stamps[Slot(index)]) / time);

    int Slot(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"point {index} of {count}");
        return (head + index) % points.Length;
    }

    public void Clear() { head = 0; count = 0; }

    protected internal override void OnCopied(Component original)
    {
        base.OnCopied(original);
        points = new Vector3[points.Length];
        stamps = new float[stamps.Length];
        Clear();
    }

    public override void OnEnable()
    {
        base.OnEnable();
        Clear();
    }

    /// <summary>Drops old points and adds the object's position; called once a frame after the late hooks.</summary>
    internal void Sample(float now)
    {
        while (count > 0 && now - stamps[head] > time)
        {
            head = (head + 1) % points.Length;
            count--;
        }
        if (!emitting) return;
        var p = transform.position;
        if (count > 0 && Vector3.DistanceSquared(points[Slot(count - 1)], p) < minVertexDistance * minVertexDistance)
        {
            // Keep the newest point glued to the object so the trail never lags behind it.
            if (count > 1) { points[Slot(count - 1)] = p; stamps[Slot(count - 1)] = now; }
            else Push(p, now);
            return;
        }
        Push(p, now);
    }

    void Push(Vector3 p, float now)
    {
        if (count == points.Length) Grow();
        int slot = (head + count) % points.Length;
        points[slot] = p;
        stamps[slot] = now;
        count++;
    }

    void Grow()
    {
        var np = new Vector3[points.Length * 2];
        var ns = new float[points.Length * 2];
        for (int i = 0; i < count; i++) { np[i] = points[Slot(i)]; ns[i] = stamps[Slot(i)]; }
        points = np; stamps = ns; head = 0;
    }
}
