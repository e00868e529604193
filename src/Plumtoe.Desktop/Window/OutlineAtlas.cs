using Raylib_cs;

namespace Plumtoe.Desktop.Window;

/// <summary>
/// A second atlas of a face's glyphs with the outline baked in, so that an outlined letter is one quad (it
/// was nine: eight offset copies in the outline colour under the letter). Red holds the letter's own
/// coverage, alpha the coverage of the letter grown by <see cref="Radius"/> pixels; the text shader paints
/// the letter in the text's colour over the grown shape in the outline colour. The glyphs keep their
/// rectangles' sizes and offsets, and the atlas pads each one by <see cref="Padding"/> pixels, which the
/// font's glyph padding tells the drawing to take in, so the rim lands round the letter.
/// </summary>
internal static unsafe class OutlineAtlas
{
    /// <summary>How far the outline reaches beyond the letter, in pixels of the loaded size (96): 4.5 % of it.</summary>
    public const int Radius = 4;
    /// <summary>Room round each glyph: the outline, and a margin so that filtering never reaches a neighbour.</summary>
    public const int Padding = Radius + 3;

    /// <summary>The outlined copy of <paramref name="font"/>: a new texture and rectangles, the glyph data shared.</summary>
    public static Font Bake(Font font)
    {
        int n = font.GlyphCount;
        var coverage = new byte[n][];
        var sizes = new (int w, int h)[n];
        for (int i = 0; i < n; i++)
        {
            var img = font.Glyphs[i].Image;
            sizes[i] = (img.Width, img.Height);
            coverage[i] = Coverage(img);
        }

        // Shelves left to right, top to bottom, in a texture as wide as a row of big letters needs.
        const int width = 2048;
        var at = new (int x, int y)[n];
        int x = 0, y = 0, shelf = 0;
        for (int i = 0; i < n; i++)
        {
            int cw = sizes[i].w + 2 * Padding, ch = sizes[i].h + 2 * Padding;
            if (x + cw > width) { x = 0; y += shelf; shelf = 0; }
            at[i] = (x + Padding, y + Padding);
            x += cw;
            shelf = Math.Max(shelf, ch);
        }
        int height = Math.Max(1, y + shelf);

        var pixels = new byte[width * height * 4];
        var reach = Reach();
        Parallel.For(0, n, i => Paint(pixels, width, at[i], sizes[i], coverage[i], reach));

        var outlined = font;
        outlined.GlyphPadding = Padding;
        outlined.Recs = (Rectangle*)Raylib.MemAlloc((uint)(n * sizeof(Rectangle)));
        for (int i = 0; i < n; i++) outlined.Recs[i] = new Rectangle(at[i].x, at[i].y, sizes[i].w, sizes[i].h);
        var image = Raylib.GenImageColor(width, height, new Color(0, 0, 0, 0));
        fixed (byte* p = pixels) Buffer.MemoryCopy(p, image.Data, pixels.Length, pixels.Length);
        outlined.Texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref outlined.Texture);
        Raylib.SetTextureFilter(outlined.Texture, TextureFilter.Trilinear);
        return outlined;
    }

    /// <summary>Frees what <see cref="Bake"/> made (the glyph data belongs to the original font).</summary>
    public static void Unload(Font outlined)
    {
        Raylib.UnloadTexture(outlined.Texture);
        Raylib.MemFree(outlined.Recs);
    }

    // A glyph's coverage, 0..255 a pixel: loaded faces store it as grey, the built-in one as alpha.
    static byte[] Coverage(Image img)
    {
        var result = new byte[img.Width * img.Height];
        if (result.Length == 0) return result;
        var colors = Raylib.LoadImageColors(img);
        bool grey = img.Format == PixelFormat.UncompressedGrayscale;
        for (int k = 0; k < result.Length; k++) result[k] = grey ? colors[k].R : colors[k].A;
        Raylib.UnloadImageColors(colors);
        return result;
    }

    // The offsets within the outline's reach and how much of each it lends: a disc with a soft rim.
    static (int dx, int dy, float weight)[] Reach()
    {
        var list = new List<(int, int, float)>();
        for (int dy = -Radius - 1; dy <= Radius + 1; dy++)
            for (int dx = -Radius - 1; dx <= Radius + 1; dx++)
            {
                float w = Math.Clamp(Radius + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                if (w > 0f) list.Add((dx, dy, w));
            }
        return [.. list];
    }

    static void Paint(byte[] pixels, int width, (int x, int y) at, (int w, int h) size, byte[] cover, (int dx, int dy, float weight)[] reach)
    {
        for (int gy = 0; gy < size.h; gy++)
            for (int gx = 0; gx < size.w; gx++)
            {
                byte c = cover[gy * size.w + gx];
                if (c == 0) continue;
                pixels[((at.y + gy) * width + at.x + gx) * 4] = c;
                // The grown shape: each covered pixel lends its coverage to the pixels within reach.
                foreach (var (dx, dy, weight) in reach)
                {
                    int a = ((at.y + gy + dy) * width + at.x + gx + dx) * 4 + 3;
                    byte v = (byte)(c * weight + 0.5f);
                    if (pixels[a] < v) pixels[a] = v;
                }
            }
        // Green and blue follow red, so the atlas reads as the letter in white where it is looked at alone.
        for (int gy = -Radius - 1; gy < size.h + Radius + 1; gy++)
            for (int gx = -Radius - 1; gx < size.w + Radius + 1; gx++)
            {
                int p = ((at.y + gy) * width + at.x + gx) * 4;
                pixels[p + 1] = pixels[p + 2] = pixels[p];
            }
    }
}
