using System.Numerics;
using Plumtoe.Engine;
using Raylib_cs;

namespace Plumtoe.Desktop.Window;

/// <summary>
/// Lays out and draws rich text in a box: runs of colour, size and weight, line breaks at "\n" and at the
/// box's width (between words where it can), aligned as the text asks. Parsing happens once per change of
/// the text; laying out reuses its buffers, so a warm frame allocates nothing.
/// </summary>
internal sealed class TextPainter
{
    static readonly Engine.Color Inherit = new(-1f, -1f, -1f, -1f);
    readonly FontSet fonts;
    // What each text read to, by the object that shows it. A text not drawn for a while gives its buffers to
    // the next new one, so texts that come and go (panels, banners, labels) allocate nothing once warm.
    readonly Dictionary<object, Parsed> parsed = new(256, ReferenceEqualityComparer.Instance);
    readonly Stack<Parsed> spare = new(64);
    readonly List<object> stale = new(64);
    const int ForgetAfterFrames = 600;
    int frame;
    readonly List<TextRun> runScratch = new();
    readonly RichText.Reader reader = new();
    Glyph[] glyphs = new Glyph[256];
    Line[] lines = new Line[16];

    struct Glyph { public char ch; public float x, size, advance; public Raylib_cs.Color color; public bool bold; public int line; }
    struct Line { public float width, height; public int first, count; }

    sealed class Parsed
    {
        public bool read;
        public int version, lastDrawn;
        public bool rich;
        // The text without its marks: the source itself when it has none, else the first length letters of chars.
        public string plain = "";
        public char[] chars = [];
        public int length;
        public TextRun[] runs = [];
        public int runCount;

        public ReadOnlySpan<char> Text => rich ? chars.AsSpan(0, length) : plain.AsSpan();
    }

    public TextPainter(FontSet fonts)
    {
        this.fonts = fonts;
        // Made up front, so that a text first shown in play (a banner, an end panel) does not allocate either.
        for (int i = 0; i < 48; i++) spare.Push(new Parsed { chars = new char[64], runs = new TextRun[8] });
    }

    public readonly record struct Style(float basePixels, float unitScale, Engine.Color color, bool bold, TextAnchor alignment, bool wrap, float lineSpacing, bool outline, Engine.Color outlineColor);

    /// <summary>Draws <paramref name="source"/> (keyed for caching by <paramref name="key"/> and its version) in a box given in window pixels (y down).</summary>
    public void Draw(object key, int version, string source, bool richText, Rectangle box, in Style style, float alpha = 1f)
    {
        if (!parsed.TryGetValue(key, out var p))
        {
            p = spare.Count > 0 ? spare.Pop() : new Parsed();
            p.read = false;
            parsed.Add(key, p);
        }
        p.lastDrawn = frame;
        if (!p.read || p.version != version || p.rich != richText)
        {
            p.read = true;
            p.version = version;
            p.rich = richText;
            // A counter that changes every frame is read again every frame, into the buffers it had.
            if (richText)
            {
                p.plain = "";
                p.length = reader.Read(source, Inherit, 0f, false, runScratch, ref p.chars);
                if (p.runs.Length < runScratch.Count) p.runs = new TextRun[runScratch.Count];
                runScratch.CopyTo(p.runs);
                p.runCount = runScratch.Count;
            }
            else
            {
                p.plain = source;
                if (p.runs.Length < 1) p.runs = new TextRun[1];
                p.runs[0] = new TextRun(0, source.Length, Inherit, 0f, false);
                p.runCount = 1;
            }
        }
        int lineCount = Layout(p, box.Width, style);
        Paint(lineCount, box, style, alpha);
    }

    /// <summary>Once a frame: the texts not drawn for a while are forgotten, their buffers kept for new ones.</summary>
    public void EndFrame()
    {
        if (++frame % ForgetAfterFrames != 0) return;
        stale.Clear();
        foreach (var (key, p) in parsed) if (frame - p.lastDrawn > ForgetAfterFrames) stale.Add(key);
        foreach (var key in stale)
        {
            if (!parsed.Remove(key, out var p)) continue;
            // A text let go of is not kept alive by what it read.
            p.plain = "";
            spare.Push(p);
        }
        stale.Clear();
    }

    int Layout(Parsed p, float maxWidth, in Style style)
    {
        var text = p.Text;
        if (glyphs.Length < text.Length) glyphs = new Glyph[Math.Max(text.Length, glyphs.Length * 2)];
        int n = 0;
        for (int r = 0; r < p.runCount; r++)
        {
            var run = p.runs[r];
            // Unmarked runs take the text's own size, colour and weight, which may change without the text changing.
            float size = run.size > 0f ? run.size * style.unitScale : style.basePixels;
            bool bold = run.bold || style.bold;
            var color = RayColor.From(run.color == Inherit ? style.color : run.color);
            var face = bold ? fonts.Bold : fonts.Regular;
            for (int i = run.start; i < run.start + run.length && i < text.Length; i++)
            {
                ref var g = ref glyphs[n++];
                g.ch = text[i];
                g.size = size;
                g.bold = bold;
                g.advance = g.ch == '\n' ? 0f : face.Advance(g.ch, size);
                g.color = color;
            }
        }

        int lineCount = 0;
        int lineStart = 0;
        float x = 0f;
        int lastSpace = -1;
        for (int i = 0; i < n; i++)
        {
            ref var g = ref glyphs[i];
            if (g.ch == '\n') { CloseLine(ref lineCount, lineStart, i, style); lineStart = i + 1; x = 0f; lastSpace = -1; continue; }
            if (g.ch == ' ') lastSpace = i;
            if (style.wrap && x + g.advance > maxWidth + 0.5f && i > lineStart)
            {
                if (lastSpace > lineStart)
                {
                    CloseLine(ref lineCount, lineStart, lastSpace, style);
                    lineStart = lastSpace + 1;
                }
                else
                {
                    CloseLine(ref lineCount, lineStart, i, style);
                    lineStart = i;
                }
                lastSpace = -1;
                x = 0f;
                for (int k = lineStart; k < i; k++) { glyphs[k].x = x; x += glyphs[k].advance; }
            }
            g.x = x;
            x += g.advance;
        }
        CloseLine(ref lineCount, lineStart, n, style);
        return lineCount;
    }

    void CloseLine(ref int lineCount, int start, int end, in Style style)
    {
        if (lines.Length <= lineCount) Array.Resize(ref lines, lines.Length * 2);
        float width = 0f, height = 0f;
        int last = end;
        while (last > start && glyphs[last - 1].ch == ' ') last--;
        for (int i = start; i < end; i++)
        {
            glyphs[i].line = lineCount;
            height = MathF.Max(height, glyphs[i].size);
        }
        if (last > start) width = glyphs[last - 1].x + glyphs[last - 1].advance - glyphs[start].x;
        if (height == 0f) height = style.basePixels;
        lines[lineCount++] = new Line { width = width, height = height * 1.18f * style.lineSpacing, first = start, count = end - start };
    }

    void Paint(int lineCount, Rectangle box, in Style style, float alpha)
    {
        float total = 0f;
        for (int i = 0; i < lineCount; i++) total += lines[i].height;
        int a = (int)style.alignment;
        int col = a % 3, row = a / 3;
        float y = row switch { 0 => box.Y, 1 => box.Y + (box.Height - total) * 0.5f, _ => box.Y + box.Height - total };
        // Outlined letters come from the atlas with the outline baked in: one quad a letter.
        if (style.outline) fonts.BeginOutlined(RayColor.From(style.outlineColor, alpha));
        for (int li = 0; li < lineCount; li++)
        {
            ref var line = ref lines[li];
            float x0 = col switch { 0 => box.X, 1 => box.X + (box.Width - line.width) * 0.5f, _ => box.X + box.Width - line.width };
            float startX = line.count > 0 ? glyphs[line.first].x : 0f;
            for (int i = line.first; i < line.first + line.count; i++)
            {
                ref var g = ref glyphs[i];
                if (g.ch is ' ' or '\n') continue;
                var face = g.bold ? fonts.Bold : fonts.Regular;
                // Larger runs share the line's baseline.
                var pos = new Vector2(x0 + g.x - startX, y + (line.height / (1.18f * style.lineSpacing) - g.size) * 0.8f + line.height * 0.08f);
                pos = new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y));
                var c = g.color;
                if (alpha < 1f) c.A = (byte)(c.A * alpha);
                if (style.outline) face.DrawOutlined(g.ch, pos, g.size, c);
                else face.Draw(g.ch, pos, g.size, c);
            }
            y += line.height;
        }
        if (style.outline) fonts.EndOutlined();
    }
}
