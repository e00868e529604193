namespace Plumtoe.Engine;

/// <summary>
/// Reads the rich-text marks texts may carry: &lt;color=#RRGGBB&gt; (or #RRGGBBAA, or a colour name),
/// &lt;b&gt;, &lt;i&gt; and &lt;size=N&gt;, each closed by its end tag. A mark that is not one of these, or
/// that is malformed, stays in the text as written.
/// </summary>
public static class RichText
{
    static readonly Dictionary<string, Color> named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.white, ["black"] = Color.black, ["red"] = Color.red, ["green"] = Color.green,
        ["blue"] = Color.blue, ["yellow"] = Color.yellow, ["grey"] = Color.gray, ["gray"] = Color.gray,
        ["orange"] = new(1f, 0.65f, 0f), ["cyan"] = new(0f, 1f, 1f), ["magenta"] = new(1f, 0f, 1f),
    };
    static readonly Dictionary<string, Color>.AlternateLookup<ReadOnlySpan<char>> namedBySpan = named.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>The text without its marks; <paramref name="runs"/> receives the looks in order, covering it all.</summary>
    public static string Parse(string source, Color baseColor, float baseSize, bool baseBold, List<TextRun> runs)
    {
        char[] plain = [];
        int length = new Reader().Read(source, baseColor, baseSize, baseBold, runs, ref plain);
        return new string(plain, 0, length);
    }

    /// <summary>
    /// Reads marks with buffers kept from one text to the next, so that a text that changes every frame (a
    /// counter, a timer) is read again without allocating once the buffers are large enough.
    /// </summary>
    public sealed class Reader
    {
        readonly Stack<Color> colors = new();
        readonly Stack<float> sizes = new();
        List<TextRun> runs = null!;
        int length, runStart;
        Color color;
        float size;
        bool bold;

        /// <summary>
        /// As <see cref="Parse"/>: the text without its marks goes into <paramref name="plain"/> (a larger array
        /// when it is too small), its length is returned, and <paramref name="runs"/> receives the looks.
        /// </summary>
        public int Read(string source, Color baseColor, float baseSize, bool baseBold, List<TextRun> runs, ref char[] plain)
        {
            runs.Clear();
            colors.Clear();
            sizes.Clear();
            if (plain.Length < source.Length) plain = new char[source.Length];
            this.runs = runs;
            length = runStart = 0;
            int boldDepth = 0, italicDepth = 0;
            color = baseColor; size = baseSize; bold = baseBold;

            int i = 0;
            while (i < source.Length)
            {
                char ch = source[i];
                int close = ch == '<' ? source.IndexOf('>', i + 1) : -1;
                if (close > i)
                {
                    var inner = source.AsSpan(i + 1, close - i - 1);
                    int eq = inner.IndexOf('=');
                    var tag = (eq < 0 ? inner : inner[..eq]).Trim();
                    bool hasValue = eq >= 0;
                    var value = hasValue ? inner[(eq + 1)..].Trim().Trim('"') : default;
                    bool applied = true;
                    if (Is(tag, "color") && hasValue && TryColor(value, out var c)) { Cut(); colors.Push(color); color = c; }
                    else if (Is(tag, "/color") && colors.Count > 0) { Cut(); color = colors.Pop(); }
                    else if (Is(tag, "size") && hasValue && float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0)
                    { Cut(); sizes.Push(size); size = s; }
                    else if (Is(tag, "/size") && sizes.Count > 0) { Cut(); size = sizes.Pop(); }
                    else if (Is(tag, "b") && !hasValue) { Cut(); boldDepth++; bold = true; }
                    else if (Is(tag, "/b") && boldDepth > 0) { Cut(); boldDepth--; bold = baseBold || boldDepth > 0; }
                    else if (Is(tag, "i") && !hasValue) italicDepth++;
                    else if (Is(tag, "/i") && italicDepth > 0) italicDepth--;
                    else applied = false;
                    if (applied) { i = close + 1; continue; }
                }
                plain[length++] = ch;
                i++;
            }
            Cut();
            this.runs = null!;
            return length;
        }

        void Cut()
        {
            if (length > runStart) runs.Add(new TextRun(runStart, length - runStart, color, size, bold));
            runStart = length;
        }
    }

    // A mark's name, in any case (a lower-case name compared letter by letter, as lower-casing it would).
    static bool Is(ReadOnlySpan<char> name, string tag)
    {
        if (name.Length != tag.Length) return false;
        for (int i = 0; i < name.Length; i++) if (char.ToLowerInvariant(name[i]) != tag[i]) return false;
        return true;
    }

    static bool TryColor(ReadOnlySpan<char> value, out Color c) =>
        value.StartsWith('#') ? Color.TryParseHex(value, out c) : namedBySpan.TryGetValue(value, out c);
}
