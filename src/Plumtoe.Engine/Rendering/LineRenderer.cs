using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>
/// A ribbon through a list of points that always faces the camera, with a width and a colour that run from
/// start to end. Points are world positions, or local to the object when <see cref="useWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Renderer
{
    Vector3[] points = new Vector3[2];
    int count;
    public bool useWorldSpace = true;
    public bool loop;
    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public float widthMultiplier = 1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white;

    public int positionCount
    {
        get => count;
        set
        {
            int n = Math.Max(0, value);
            if (n > points.Length) Array.Resize(ref points, Math.Max(n, points.Length * 2));
            count = n;
        }
    }

    public void SetPosition(int index, Vector3 p)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"point {index} of {count}");
        points[index] = p;
    }

    public Vector3 GetPosition(int index) =>
        (uint)index < (uint)count ? points[index] : throw new ArgumentOutOfRangeException(nameof(index), $"point {index} of {count}");

    public void SetPositions(ReadOnlySpan<Vector3> p)
    {
        positionCount = p.Length;
        p.CopyTo(points);
    }

    /// <summary>The points as they are stored (world or local, as <see cref="useWorldSpace"/> says).</summary>
    public ReadOnlySpan<Vector3> positions => points.AsSpan(0, count);

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 WorldPosition(int index) => useWorldSpace ? GetPosition(index) : transform.TransformPoint(GetPosition(index));

    protected internal override void OnCopied(Component original)
    {
        base.OnCopied(original);
        points = (Vector3[])points.Clone();
    }

    public float WidthAt(float t) => GameMath.Lerp(startWidth, endWidth, t) * widthMultiplier;
    public Color ColorAt(float t) => Color.Lerp(startColor, endColor, t);
}
