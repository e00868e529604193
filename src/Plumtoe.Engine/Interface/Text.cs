namespace Plumtoe.Engine;

/// <summary>
/// Interface text: size in reference units, colour, alignment inside its rectangle, line breaks at "\n" and
/// at the rectangle's width, and rich-text marks (see <see cref="RichText"/>). Every change of the text goes
/// to the trace, so headless runs can be checked against what a player reads.
/// </summary>
public sealed class Text : Graphic
{
    string value = "";
    public int fontSize = 48;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool richText = true;
    public bool bold = true;
    /// <summary>Break lines that are wider than the rectangle.</summary>
    public bool wrap = true;
    public float lineSpacing = 1f;
    /// <summary>A dark rim around the letters, for text over busy pictures.</summary>
    public bool outline;
    public Color outlineColor = new(0f, 0f, 0f, 0.55f);

    public Text() => raycastTarget = false;

    /// <summary>Grows with every change of the text, so drawing can keep its layout until then.</summary>
    public int version { get; private set; }

    public string text
    {
        get => value;
        set
        {
            var v = value ?? "";
            if (v == this.value) return;
            this.value = v;
            version++;
            var e = owner?.Engine;
            if (e != null && e.Trace.Enabled) e.Trace.Emit("ui", ("name", owner!.name), ("text", v));
        }
    }
}
