using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Plumtoe.Desktop.Window;

/// <summary>
/// The interface's fonts: the system's bold and regular sans-serif faces as fontconfig names them, loaded
/// large and mipmapped so that they stay crisp at every size; Raylib's own font when none is found. Each face
/// also has an outlined atlas (<see cref="OutlineAtlas"/>), drawn with the outline shader.
/// </summary>
internal sealed class FontSet : IDisposable
{
    const int LoadSize = 96;
    public readonly Face Bold;
    public readonly Face Regular;
    readonly Shader outlineShader;
    readonly int locOutline;
    Vector4 outlineSet = new(-1f);

    public FontSet(Action<string> log)
    {
        Bold = Load("sans-serif:bold", log);
        Regular = Load("sans-serif", log);
        outlineShader = Raylib.LoadShaderFromMemory(null, OutlineFragment);
        locOutline = Raylib.GetShaderLocation(outlineShader, "outlineColor");
    }

    // Red is the letter, alpha the letter grown by the outline: the letter's colour over the outline's. The
    // rim's edge is drawn in tight, so it stays crisp when a large title magnifies the atlas, and its colour
    // is laid on as thickly as the eight overlapping copies it replaces did.
    const string OutlineFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 outlineColor;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            vec4 fill = fragColor * colDiffuse;
            float f = fill.a * t.r;
            float rim = smoothstep(0.2, 0.7, t.a);
            float o = (1.0 - pow(1.0 - outlineColor.a, 3.0)) * rim * (1.0 - f);
            float a = f + o;
            if (a <= 0.0) discard;
            finalColor = vec4((fill.rgb * f + outlineColor.rgb * o) / a, a);
        }
        """;

    /// <summary>
    /// Starts drawing outlined glyphs (<see cref="Face.DrawOutlined"/>) with this outline colour, until
    /// <see cref="EndOutlined"/>. Glyphs already batched are drawn first when the colour changes.
    /// </summary>
    public void BeginOutlined(Color outline)
    {
        Raylib.BeginShaderMode(outlineShader);
        var c = new Vector4(outline.R, outline.G, outline.B, outline.A) / 255f;
        if (c == outlineSet) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.SetShaderValue(outlineShader, locOutline, c, ShaderUniformDataType.Vec4);
        outlineSet = c;
    }

    public void EndOutlined() => Raylib.EndShaderMode();

    static Face Load(string pattern, Action<string> log)
    {
        var path = Locate(pattern);
        if (path != null && File.Exists(path))
        {
            var codepoints = Codepoints();
            var font = Raylib.LoadFontEx(path, LoadSize, codepoints, codepoints.Length);
            if (font.GlyphCount > 0 && font.Texture.Id != 0)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return new Face(font, owned: true);
            }
        }
        log($"No TrueType font for {pattern}; using the built-in font.");
        return new Face(Raylib.GetFontDefault(), owned: false);
    }

    /// <summary>Asks fontconfig which file serves a pattern; null when fontconfig is missing.</summary>
    static string? Locate(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(3000);
            return output.Length > 0 ? output : null;
        }
        catch (Exception)
        {
            return null;
        }
    }

    // Printable ASCII, Latin-1 and the few symbols game texts use.
    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2665, 0x2713, 0x00D7]);
        return list.Distinct().ToArray();
    }

    public void Dispose()
    {
        Bold.Dispose();
        Regular.Dispose();
        Raylib.UnloadShader(outlineShader);
    }

    /// <summary>One loaded face with its glyph advances, so measuring text costs no native calls.</summary>
    internal sealed class Face : IDisposable
    {
        public readonly Font Font;
        /// <summary>The same glyphs with the outline baked round them.</summary>
        public readonly Font Outlined;
        readonly bool owned;
        readonly Dictionary<int, float> advance = new();
        readonly float fallbackAdvance;

        public unsafe Face(Font font, bool owned)
        {
            Font = font;
            Outlined = OutlineAtlas.Bake(font);
            this.owned = owned;
            for (int i = 0; i < font.GlyphCount; i++)
            {
                var g = font.Glyphs[i];
                advance[g.Value] = g.AdvanceX > 0 ? g.AdvanceX : font.Recs[i].Width;
            }
            fallbackAdvance = advance.TryGetValue('?', out var q) ? q : font.BaseSize * 0.5f;
        }

        /// <summary>Spacing between letters, in pixels at a size.</summary>
        public float Spacing(float size) => Font.BaseSize <= 16 ? size / 10f : 0f;

        public float Advance(int codepoint, float size) =>
            (advance.TryGetValue(codepoint, out var a) ? a : fallbackAdvance) * size / Font.BaseSize + Spacing(size);

        public float Width(ReadOnlySpan<char> text, float size)
        {
            float w = 0f;
            foreach (var ch in text) w += Advance(ch, size);
            return w;
        }

        /// <summary>Draws one glyph with its top-left at <paramref name="topLeft"/> (window pixels, y down).</summary>
        public void Draw(int codepoint, Vector2 topLeft, float size, Color color) => Raylib.DrawTextCodepoint(Font, codepoint, topLeft, size, color);

        /// <summary>Draws one outlined glyph, between <see cref="BeginOutlined"/> and <see cref="EndOutlined"/>.</summary>
        public void DrawOutlined(int codepoint, Vector2 topLeft, float size, Color color) => Raylib.DrawTextCodepoint(Outlined, codepoint, topLeft, size, color);

        public void Dispose()
        {
            OutlineAtlas.Unload(Outlined);
            if (owned) Raylib.UnloadFont(Font);
        }
    }
}
