/*
 * Merges, compares and bounds half-open cell ranges; a rectangle without width or depth is empty,
 * whatever its corners.
 */
namespace Plumtoe.Engine;

/// <summary>A rectangle of grid cells: x0..x1-1 by z0..z1-1.</summary>
internal struct CellRect
{
    public int x0, z0, x1, z1;

    public CellRect(int x0, int z0, int x1, int z1) { this.x0 = x0; this.z0 = z0; this.x1 = x1; this.z1 = z1; }

    public readonly bool IsEmpty => x1 <= x0 || z1 <= z0;

    public readonly CellRect Union(CellRect o)
    {
        // An empty rectangle's corners must not stretch the result.
        if (IsEmpty) return o;
        if (o.IsEmpty) return this;
        return new CellRect(Math.Min(x0, o.x0), Math.Min(z0, o.z0), Math.Max(x1, o.x1), Math.Max(z1, o.z1));
    }

    /// <summary>
    /// Ranges that only touch, such as 0..2 and 2..4, share no cell.
    /// </summary>
    public readonly bool Overlaps(CellRect o) => !IsEmpty && !o.IsEmpty && x0 < o.x1 && o.x0 < x1 && z0 < o.z1 && o.z0 < z1;

    /// <summary>
    /// A rectangle beyond the grid comes out empty: x 12..14 with n 0 and width 10 gives 12..10.
    /// </summary>
    public readonly CellRect Grow(int n, int width, int depth) =>
        new(Math.Max(0, x0 - n), Math.Max(0, z0 - n), Math.Min(width, x1 + n), Math.Min(depth, z1 + n));

    public readonly CellRect Clip(int width, int depth) => Grow(0, width, depth);

    public override readonly string ToString() => $"[{x0},{z0} .. {x1},{z1})";
}
