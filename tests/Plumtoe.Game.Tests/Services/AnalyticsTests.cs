/*
 * Sends events through FirebaseStat and follows them to the log, to a file with one JSON object
 * per line, and to the analytics trace.
 */
using System.Text.Json;
using Plumtoe.Game.Services;
using Plumtoe.Game.Tests.Shell;

namespace Plumtoe.Game.Tests.Services;

public class AnalyticsTests
{
    [Fact]
    public void LevelAndItemEventsReachTheFileAndTheTrace()
    {
        using var run = new GameRun();
        run.BootToHome();
        var service = FirebaseStat.Instance!;
        service.LogSelectLevel(3);
        // The finish is written one higher than the number passed: 3 gives level 4 and
        // ns_funnel_end_l4, while the start above keeps 3.
        service.LogFinishLevel(3);
        service.LogNormalEvent("ns_ad_click", "format", "banner");
        run.Tick();

        Assert.Contains("LogSimpleEvent ns_ad_click key=format, val=banner", run.LogTexts);
        var lines = File.ReadAllLines(Path.Combine(run.DataDirectory, AnalyticsSdk.FileName))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Select(e => (e.GetProperty("event").GetString(), e.GetProperty("params").GetRawText()))
            .ToList();
        // Order counts in this comparison, so ad impressions are filtered out first. The key
        // "format" stays in the log text but reaches the file as item_id.
        Assert.Equal(
        [
            ("ns_config_failed", "{}"),
            ("ns_game_start_level", """{"level":3}"""),
            ("ns_funnel_start_l3", "{}"),
            ("ns_game_end_level", """{"level":4}"""),
            ("ns_funnel_end_l4", "{}"),
            ("ns_ad_click", """{"item_id":"banner"}"""),
        ], lines.Where(l => !l.Item1!.StartsWith("ns_ad_impression", StringComparison.Ordinal)));
        Assert.Contains(run.Trace("analytics"), l => l.Contains("\"event\":\"ns_game_end_level\",\"params\":{\"level\":4}"));
    }
}
