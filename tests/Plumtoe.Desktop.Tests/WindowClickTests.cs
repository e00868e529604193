using System.Globalization;
using Plumtoe.Engine;

namespace Plumtoe.Desktop.Tests;

public class WindowClickTests
{
    // A click as xdotool makes it, press and release back to back, lands in one batch of the window's events:
    // folded into one state it would vanish; the game must still open the card.
    [ClickFact]
    public void AQuickRealClickOnAHubCardOpensItsGame()
    {
        var top = Path.Combine(Path.GetTempPath(), $"plumtoe-click-{Guid.NewGuid():N}");
        Directory.CreateDirectory(top);
        try
        {
            var trace = Path.Combine(top, "trace.jsonl");
            var (x, y) = CardInWindow("Reri Doda");
            var script = string.Join("\n",
                $"dotnet exec \"$SMOKE\" --game --scene Home --data-dir '{Path.Combine(top, "data")}' --trace '{trace}' &",
                "g=$!",
                "w=$(timeout 60 xdotool search --sync --name '^Plumtoe$' | head -n 1)",
                "sleep 1",
                $"xdotool mousemove --window \"$w\" {x} {y} click 1",
                "sleep 2",
                "kill -TERM $g",
                "wait $g");
            var (code, output) = WindowProcess.RunScript(script);
            Assert.True(code == 0, $"the run failed ({code}):\n{output}");
            Assert.Contains(File.ReadLines(trace), l => l.Contains("\"kind\":\"scene\",\"name\":\"DHLevel001\""));
        }
        finally { Directory.Delete(top, true); }
    }

    /// <summary>Where the card sits in a 540 × 960 window, in the window's pixels (top-left origin), as the engine lays it out.</summary>
    static (string x, string y) CardInWindow(string card)
    {
        using var e = new Engine.Engine(new EngineOptions { LogFile = false, ScreenWidth = 540, ScreenHeight = 960 });
        Game.GameBuild.Install(e);
        Game.GameBuild.PrepareStart(e, "Home");
        e.Scenes.LoadNow("Home");
        e.Tick(1f / 60f);
        var at = e.LocateOnScreen(e.FindByName(card)!)!.Value;
        return (((int)at.X).ToString(CultureInfo.InvariantCulture), ((int)(960 - at.Y)).ToString(CultureInfo.InvariantCulture));
    }
}
