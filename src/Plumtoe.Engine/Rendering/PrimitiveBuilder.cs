/*
 * Builds the vertices and triangles of simple solids and flat shapes in four growing lists, which
 * ToMesh copies into a Mesh. Round shapes go through Lathe, which sweeps a profile around the y
 * axis; Capsule gives it rounded ends, and Cylinder closes the swept wall with two Disc caps.
 * Shape methods add vertices first and then join them by index through Triangle, which settles the
 * winding, so they need only list corners in order around a face. Parts append to what is already
 * there, so one builder can hold several.
 */
using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>Puts the built-in shapes together. Every triangle is wound so that it faces along its normals.</summary>
internal sealed class PrimitiveBuilder
{
    /// <summary>
    /// v, n and uv run in parallel: one index names a vertex's position, normal and texture
    /// coordinate, so they may only grow together, through Add.
    /// </summary>
    readonly List<Vector3> v = new();
    readonly List<Vector3> n = new();
    readonly List<Vector2> uv = new();
    readonly List<int> t = new();

    int Add(Vector3 p, Vector3 normal, Vector2 texture)
    {
        v.Add(p); n.Add(normal); uv.Add(texture);
        return v.Count - 1;
    }

    /// <summary>Adds a triangle, flipping it when its face would point against its vertices' normals.</summary>
    void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        // Drops collapsed triangles, such as those at a Lathe pole where a whole ring shrinks to
        // one point. Tiny real ones go too: legs of 0.0003 give a cross product of 9e-8, below the
        // 1e-7 limit.
        if (face.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(face, n[a] + n[b] + n[c]) < 0f) (b, c) = (c, b);
        t.Add(a); t.Add(b); t.Add(c);
    }

    /// <summary>
    /// Corners must run around the quad, since a–c is the shared diagonal.
    /// </summary>
    void QuadIndices(int a, int b, int c, int d) { Triangle(a, b, c); Triangle(a, c, d); }

    public void Box(Vector3 size)
    {
        var h = size * 0.5f;
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var normal in axes)
        {
            // Any axis not parallel to the normal will do; a parallel one would make the cross
            // product zero and flatten the face.
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(normal, u);
            int i0 = Add((normal - u - w) * h, normal, new(0, 0));
            int i1 = Add((normal + u - w) * h, normal, new(1, 0));
            int i2 = Add((normal + u + w) * h, normal, new(1, 1));
            int i3 = Add((normal - u + w) * h, normal, new(0, 1));
            QuadIndices(i0, i1, i2, i3);
        }
    }

    /// <summary>A surface of revolution about y: <paramref name="profile"/> gives (radius, height) for v in 0..1.</summary>
    public void Lathe(int segments, int rings, Func<float, (float r, float y)> profile, Func<float, Vector2, Vector3>? normalAt = null)
    {
        int start = v.Count;
        for (int j = 0; j <= rings; j++)
        {
            float fv = (float)j / rings;
            var (r, y) = profile(fv);
            // Runs one step past the last segment: the closing column repeats the first one's
            // position but has texture u = 1, so the image does not run backwards across the seam.
            for (int i = 0; i <= segments; i++)
            {
                float a = (float)i / segments * MathF.Tau;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                var p = new Vector3(dir.X * r, y, dir.Y * r);
                // The fallback normal points away from the origin, which suits only a sphere
                // centred there.
                var normal = normalAt?.Invoke(fv, dir) ?? GameMath.Normalized(p);
                Add(p, normal, new((float)i / segments, fv));
            }
        }
        int stride = segments + 1;
        for (int j = 0; j < rings; j++)
            for (int i = 0; i < segments; i++)
            {
                // With 20 segments the stride is 21, so the vertex above a is a + 21.
                int a = start + j * stride + i;
                QuadIndices(a, a + 1, a + 1 + stride, a + stride);
            }
    }

    public void Capsule(float radius, float height, int segments, int capRings)
    {
        float half = height * 0.5f - radius;
        int rings = capRings * 2 + 1;
        // Lower cap, the straight part (one ring step) and the upper cap, with normals of the rounded ends.
        (float r, float y, float ny) At(float fv)
        {
            // With capRings 5 there are 11 rings: k 0..5 is the lower cap, 5..6 the wall, 6..11
            // the upper cap. Neighbouring pieces agree where they meet, so rounding in k leaves no
            // gap.
            float k = fv * rings;
            if (k <= capRings)
            {
                float a = -MathF.PI / 2 + k / capRings * MathF.PI / 2;
                return (radius * MathF.Cos(a), -half + radius * MathF.Sin(a), MathF.Sin(a));
            }
            if (k >= capRings + 1)
            {
                float a = (k - capRings - 1) / capRings * MathF.PI / 2;
                return (radius * MathF.Cos(a), half + radius * MathF.Sin(a), MathF.Sin(a));
            }
            return (radius, GameMath.Lerp(-half, half, k - capRings), 0f);
        }
        Lathe(segments, rings, fv => { var s = At(fv); return (s.r, s.y); }, (fv, dir) =>
        {
            var s = At(fv);
            // Horizontal share of a unit normal; the Max keeps rounding from giving the root of a
            // negative number.
            float c = MathF.Sqrt(MathF.Max(0f, 1f - s.ny * s.ny));
            return new Vector3(dir.X * c, s.ny, dir.Y * c);
        });
    }

    public void Cylinder(float radius, float height, int segments)
    {
        float h = height * 0.5f;
        Lathe(segments, 1, fv => (radius, GameMath.Lerp(-h, h, fv)), (_, dir) => new Vector3(dir.X, 0f, dir.Y));
        // The caps have their own rim vertices because their normals point along y, which keeps
        // the edge sharp.
        Disc(radius, h, segments, 1f);
        Disc(radius, -h, segments, -1f);
    }

    void Disc(float radius, float y, int segments, float up)
    {
        var normal = new Vector3(0, up, 0);
        int centre = Add(new(0, y, 0), normal, new(0.5f, 0.5f));
        int first = v.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = (float)i / segments * MathF.Tau;
            Add(new(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), normal, new(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
        }
        for (int i = 0; i < segments; i++) Triangle(centre, first + i, first + i + 1);
    }

    public void Grid(float size, int cells)
    {
        int start = v.Count;
        for (int j = 0; j <= cells; j++)
            for (int i = 0; i <= cells; i++)
            {
                float x = ((float)i / cells - 0.5f) * size, z = ((float)j / cells - 0.5f) * size;
                Add(new(x, 0, z), Vector3.UnitY, new((float)i / cells, (float)j / cells));
            }
        int stride = cells + 1;
        for (int j = 0; j < cells; j++)
            for (int i = 0; i < cells; i++)
            {
                int a = start + j * stride + i;
                QuadIndices(a, a + 1, a + 1 + stride, a + stride);
            }
    }

    public void Quad()
    {
        // The corners below wind towards +z, so Triangle flips both halves to match this normal.
        var normal = -Vector3.UnitZ;
        int a = Add(new(-0.5f, -0.5f, 0), normal, new(0, 0));
        int b = Add(new(0.5f, -0.5f, 0), normal, new(1, 0));
        int c = Add(new(0.5f, 0.5f, 0), normal, new(1, 1));
        int d = Add(new(-0.5f, 0.5f, 0), normal, new(0, 1));
        QuadIndices(a, b, c, d);
    }

    public Mesh ToMesh(string name) => Mesh.FromBuilder(name, v, n, uv, t);
}
