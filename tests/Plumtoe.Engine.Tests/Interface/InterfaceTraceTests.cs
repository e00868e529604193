/*
 * Checks that text changes and showing or hiding reach the engine's trace, and that rich text
 * marks become plain text plus styled runs. The trace test reads the captured JSON lines back
 * through UiLines and shortens them with Show. The other two call RichText without an engine, and
 * the last one takes Parse as the measure for a Reader that reuses its buffers.
 */
using System.Numerics;
using System.Text.Json;

namespace Plumtoe.Engine.Tests.Interface;

public class InterfaceTraceTests
{
    static List<JsonElement> UiLines(Engine e) =>
        e.Trace.Lines.Select(l => JsonDocument.Parse(l).RootElement).Where(j => j.GetProperty("kind").GetString() == "ui").ToList();

    /// <summary>
    /// A line without a text property must carry shown, or GetProperty throws.
    /// </summary>
    static string Show(JsonElement j) =>
        j.GetProperty("name").GetString() + (j.TryGetProperty("text", out var t) ? " text=" + t.GetString() : " shown=" + j.GetProperty("shown").GetBoolean());

    [Fact]
    public void TextChangesAndShowingOrHidingGoToTheTrace()
    {
        // Set by the build callback, which runs inside the fixture's constructor, so it is filled
        // before its first use below.
        Text? score = null;
        using var f = new InterfaceFixture(540, 960, c =>
        {
            var panel = UI.Panel(c.transform, "WinPanel", UI.PanelColor);
            score = UI.Text(panel.transform, "Score", "0", 80, Color.white, new(0.5f, 0.5f), Vector2.Zero, new(600, 120));
        }, trace: true);

        // Building the scene shows every element once, with the text it was given.
        var start = UiLines(f.engine).Select(Show).ToList();
        Assert.Contains("Score text=0", start);
        Assert.Contains("WinPanel shown=True", start);
        Assert.Contains("Score shown=True", start);

        int mark = f.engine.Trace.Lines.Count;
        score!.text = "12";
        score.text = "12"; // unchanged: nothing new to read
        f.engine.FindByName("WinPanel")!.SetActive(false);
        score.text = "13"; // hidden texts still report, a player would read them once shown
        f.engine.FindByNameIncludingInactive("WinPanel")!.SetActive(true);
        // Takes as many ui lines from the end as the trace has grown since mark. This relies on
        // each new line being a ui one: another kind would pull in an older ui line and fail the
        // comparison.
        var after = UiLines(f.engine).Skip(UiLines(f.engine).Count - (f.engine.Trace.Lines.Count - mark)).Select(Show).ToList();
        Assert.Equal(new[]
        {
            "Score text=12",
            "WinPanel shown=False", "Score shown=False",
            "Score text=13",
            "WinPanel shown=True", "Score shown=True",
        }, after);
    }

    [Fact]
    public void RichTextMarksAreReadAndMalformedOnesStayAsWritten()
    {
        var runs = new List<TextRun>();
        var plain = RichText.Parse("<size=90><color=#FF3300>+4</color></size>\n<b>Combo</b> <oops>", Color.white, 48, false, runs);
        Assert.Equal("+4\nCombo <oops>", plain);
        // A run holds start, length, colour, size and bold, counted in the plain text. Hex 33 is
        // 51, and 51 / 255 gives 0.2.
        Assert.Equal(new TextRun(0, 2, new Color(1f, 0.2f, 0f), 90, false), runs[0]);
        // The line break at index 2 follows the closing size mark, so it is back at the base size
        // of 48.
        Assert.Equal(new TextRun(2, 1, Color.white, 48, false), runs[1]);
        Assert.Equal(new TextRun(3, 5, Color.white, 48, true), runs[2]);
        Assert.Equal(new TextRun(8, 7, Color.white, 48, false), runs[3]);

        // Two hex digits make no colour, so the closing mark stays in the text as well.
        Assert.Equal("<color=#12>x</color>", RichText.Parse("<color=#12>x</color>", Color.white, 48, false, runs));
        Assert.Equal("a < b", RichText.Parse("a < b", Color.white, 48, false, runs));
    }

    // A HUD counter is read again every frame: one reader keeps its buffers, so a changed number costs nothing,
    // and what it reads is what a fresh parse reads, whatever the text before it left in the buffers.
    [Fact]
    public void AReaderReadsAChangingTextIntoTheSameBuffersWithoutAllocating()
    {
        string[] texts =
        [
            "<color=#FFD23F>1250</color> pts", "<size=90><color=red>+4</color></size>\n<B>Combo</b>", "<color=#12>x</color>",
            "<color=\"#00FF0080\">ok</color><i>!</i>", "plain", "<color=#FFD23F>1255</color> pts", "",
        ];
        var reader = new RichText.Reader();
        var runs = new List<TextRun>(8);
        var expectedRuns = new List<TextRun>();
        char[] plain = [];
        foreach (var t in texts)
        {
            int n = reader.Read(t, Color.white, 48, false, runs, ref plain);
            // The buffer can be longer than the text, so only its first n characters count: "ok!"
            // needs 3 after a text that needed 20.
            Assert.Equal(RichText.Parse(t, Color.white, 48, false, expectedRuns), new string(plain, 0, n));
            Assert.Equal(expectedRuns, runs);
        }

        // The loop above has already read all seven texts once, so the buffers have their full
        // size before counting starts. The counter is per thread, so tests running in parallel do
        // not add to it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) reader.Read(texts[i % texts.Length], Color.white, 48, false, runs, ref plain);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
