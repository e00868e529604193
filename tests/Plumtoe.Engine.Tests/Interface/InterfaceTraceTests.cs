using System.Numerics;
using System.Text.Json;

namespace Plumtoe.Engine.Tests.Interface;

public class InterfaceTraceTests
{
    static List<JsonElement> UiLines(Engine e) =>
        e.Trace.Lines.Select(l => JsonDocument.Parse(l).RootElement).Where(j => j.GetProperty("kind").GetString() == "ui").ToList();

    static string Show(JsonElement j) =>
        j.GetProperty("name").GetString() + (j.TryGetProperty("text", out var t) ? " text=" + t.GetString() : " shown=" + j.GetProperty("shown").GetBoolean());

    [Fact]
    public void TextChangesAndShowingOrHidingGoToTheTrace()
    {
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
        Assert.Equal(new TextRun(0, 2, new Color(1f, 0.2f, 0f), 90, false), runs[0]);
        Assert.Equal(new TextRun(2, 1, Color.white, 48, false), runs[1]);
        Assert.Equal(new TextRun(3, 5, Color.white, 48, true), runs[2]);
        Assert.Equal(new TextRun(8, 7, Color.white, 48, false), runs[3]);

        Assert.Equal("<color=#12>x</color>", RichText.Parse("<color=#12>x</color>", Color.white, 48, false, runs));
        Assert.Equal("a < b", RichText.Parse("a < b", Color.white, 48, false, runs));
    }
}
