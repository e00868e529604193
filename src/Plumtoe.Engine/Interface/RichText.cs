using System.Text;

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

    /// <summary>The text without its marks; <paramref name="runs"/> receives the looks in order, covering it all.</summary>
    public static string Parse(string source, Color baseColor, float baseSize, bool baseBold, List<TextRun> runs)
    {
        runs.Clear();
        var plain = new StringBuilder(source.Length);
        var colors = new Stack<Color>(); var sizes = new Stack<float>();
        int boldDepth = 0, italicDepth = 0;
        Color color = baseColor; float size = baseSize; bool bold = baseBold;
        int runStart = 0;

        void Cut()
        {
            if (plain.Length > runStart) runs.Add(new TextRun(runStart, plain.Length - runStart, color, size, bold));
            runStart = plain.Length;
        }

        int i = 0;
        while (i < source.Length)
        {
            char ch = source[i];
            int close = ch == '<' ? source.IndexOf('>', i + 1) : -1;
            if (close > i && TryTag(source.AsSpan(i + 1, close - i - 1), out var tag, out var value))
            {
                bool applied = true;
                switch (tag)
                {
                    case "color" when value != null && TryColor(value, out var c): Cut(); colors.Push(color); color = c; break;
                    case "/color" when colors.Count > 0: Cut(); color = colors.Pop(); break;
                    case "size" when value != null && float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0:
                        Cut(); sizes.Push(size); size = s; break;
                    case "/size" when sizes.Count > 0: Cut(); size = sizes.Pop(); break;
                    case "b" when value == null: Cut(); boldDepth++; bold = true; break;
                    case "/b" when boldDepth > 0: Cut(); boldDepth--; bold = baseBold || boldDepth > 0; break;
                    case "i" when value == null: italicDepth++; break;
                    case "/i" when italicDepth > 0: italicDepth--; break;
                    default: applied = false; break;
                }
                if (applied) { i = close + 1; continue; }
            }
            plain.Append(ch);
            i++;
        }
        Cut();
        return plain.ToString();
    }

    static bool TryTag(ReadOnlySpan<char> inner, out string tag, out string? value)
    {
        int eq = inner.IndexOf('=');
        var name = (eq < 0 ? inner : inner[..eq]).Trim();
        tag = name.ToString().ToLowerInvariant();
        value = eq < 0 ? null : inner[(eq + 1)..].Trim().Trim('"').ToString();
        return tag.Length > 0;
    }

    static bool TryColor(string value, out Color c) =>
        value.StartsWith('#') ? Color.TryParseHex(value, out c) : named.TryGetValue(value, out c);
}
