namespace Plumtoe.Engine;

/// <summary>How a texture repeats outside 0..1: scrolling images repeat, the rest clamp.</summary>
public enum TextureWrapMode { Repeat, Clamp }

/// <summary>
/// A picture made in code: width × height colours, rows from the bottom up. Call <see cref="Apply"/> after
/// changing pixels so that drawing uploads them again.
/// </summary>
public sealed class Texture2D
{
    public string name = "Texture";
    public readonly int width;
    public readonly int height;
    readonly Color[] data;
    public TextureWrapMode wrapMode = TextureWrapMode.Repeat;
    /// <summary>Smooth (bilinear) or blocky (nearest) sampling.</summary>
    public bool smooth = true;

    /// <summary>Grows on every <see cref="Apply"/>.</summary>
    public int version { get; private set; }

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a texture needs a positive size, not {width} × {height}");
        this.width = width;
        this.height = height;
        data = new Color[width * height];
        Array.Fill(data, Color.white);
    }

    public ReadOnlySpan<Color> pixels => data;

    public Color GetPixel(int x, int y) => data[Index(x, y)];
    public void SetPixel(int x, int y, Color c) => data[Index(x, y)] = c;

    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != data.Length) throw new ArgumentException($"{colors.Length} colours for a {width} × {height} texture");
        colors.CopyTo(data);
    }

    public void Fill(Color c) => Array.Fill(data, c);

    public void Apply() => version++;

    int Index(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) outside {width} × {height}");
        return y * width + x;
    }

    /// <summary>A two-colour checkerboard, handy for grounds and scrolling stripes.</summary>
    public static Texture2D Checker(int size, int cells, Color a, Color b)
    {
        var t = new Texture2D(size, size) { name = "Checker" };
        int cell = Math.Max(1, size / Math.Max(1, cells));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.data[y * size + x] = ((x / cell + y / cell) & 1) == 0 ? a : b;
        t.Apply();
        return t;
    }

    /// <summary>A vertical gradient from <paramref name="bottom"/> to <paramref name="top"/>.</summary>
    public static Texture2D VerticalGradient(int height, Color bottom, Color top)
    {
        var t = new Texture2D(1, Math.Max(2, height)) { name = "Gradient", wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < t.height; y++) t.data[y] = Color.Lerp(bottom, top, (float)y / (t.height - 1));
        t.Apply();
        return t;
    }
}
