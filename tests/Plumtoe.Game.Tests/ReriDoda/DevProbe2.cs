/*
 * Diagnostic run, skipped unless PROBE_SHOTS is set, that starts level 1's group and logs the
 * hero's hits and bullet positions over time.
 */
namespace Plumtoe.Game.Tests.ReriDoda;

public class DevProbe2
{
    [Fact]
    public void Probe2()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PROBE_SHOTS"))) return;
        var log = new List<string>();
        using var run = new LevelRun(1);
        run.Tick();
        run.StartGroup();
        // Twenty samples, 30 frames apart, cover ten seconds of play.
        for (int s = 0; s < 20; s++)
        {
            run.Tick(30);
            var bullets = Engine.Component.FindObjectsOfType<Plumtoe.Game.ReriDoda.OrvikBullet>();
            log.Add($"t={run.Frames / 60f:0.0} hits {run.Hero.attackCount} bullets " + string.Join(" ", bullets.Select(b => b.transform.position.ToString("0.0", null))));
        }
        File.WriteAllLines("/tmp/dev/probe2.txt", log);
    }
}
