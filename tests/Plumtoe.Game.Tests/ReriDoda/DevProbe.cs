/*
 * Diagnostic run that does nothing unless PROBE_LEVEL holds a comma-separated list of levels; for
 * each it logs how the naive player and the recorded solution fare, then writes all lines to a
 * text file.
 */
namespace Plumtoe.Game.Tests.ReriDoda;

public class DevProbe
{
    [Fact]
    public void Probe()
    {
        var only = Environment.GetEnvironmentVariable("PROBE_LEVEL");
        if (string.IsNullOrEmpty(only)) return;
        var log = new List<string>();
        foreach (var part in only.Split(','))
        {
            int level = int.Parse(part);
            // Trace is static, so it is cleared after the call to stop later games from writing
            // into this log.
            NaivePlayerTests.Trace = log.Add;
            bool naive = NaivePlayerTests.PlaysToAWin(level, out string how);
            NaivePlayerTests.Trace = null;
            log.Add($"L{level} naive {(naive ? "WINS" : "loses")}: {how}");
            // A failing solution becomes a log line, so the remaining levels are still probed.
            try
            {
                Solutions.Record(level, run => log.Add($"L{level} solution wins, hits {run.Hero.attackCount}, kills: "
                    + string.Join(" ", run.Enemies.Select(e => $"{e.groupId}:{e.killedBy}"))));
            }
            catch (Exception e) { log.Add($"L{level} solution FAILS: {e.Message}"); }
        }
        File.WriteAllLines("/tmp/dev/probe.txt", log);
    }
}
