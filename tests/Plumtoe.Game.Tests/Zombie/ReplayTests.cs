/*
 * Records a headless run of level 2 driven by its solution script, replays the recording in a
 * second session and compares the two trace files. RunToEnd steps a session until it reports its
 * end and returns the exit code and frame count.
 */
using Plumtoe.Engine;
using Plumtoe.Game.Zombie;

namespace Plumtoe.Game.Tests.Zombie;

public class ReplayTests
{
    static (int code, int frames) RunToEnd(params string[] args)
    {
        var s = HostSession.Start(HostOptions.Parse(["--headless", .. args]), GameBuild.Install, GameBuild.PrepareStart, TextWriter.Null, TextWriter.Null);
        while (s.Step(GameRun.Frame)) { }
        int code = s.Finish();
        int frames = s.Frames;
        s.Dispose();
        return (code, frames);
    }

    /// <summary>A recorded run of a level (its solution steering through the zombies) replays to the same trace, line for line.</summary>
    [Fact]
    public void ARecordedLevelReplaysToAnIdenticalTrace()
    {
        string dir = Path.Combine(Path.GetTempPath(), "zr-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string P(string name) => Path.Combine(dir, name);
            var solution = Path.Combine(ZombieModule.Instance.LevelDirectory, "ZRLevel_2.solution.jsonl");
            var first = RunToEnd("--scene", "ZRLevel_2", "--frames", "900", "--script", solution, "--data-dir", P("a"),
                "--trace", P("a.jsonl"), "--record", P("rec.jsonl"));
            // No scene, script or frame count is given, so the replay must take them from the
            // recording. Its own data folder keeps settings saved by the first run out of it.
            var replay = RunToEnd("--replay", P("rec.jsonl"), "--data-dir", P("b"), "--trace", P("b.jsonl"));
            Assert.Equal((0, 900), first);
            Assert.Equal((0, 900), replay);
            var a = File.ReadAllLines(P("a.jsonl"));
            // Makes sure bullets hit something, so that two traces without any action cannot pass
            // as equal.
            Assert.Contains(a, l => l.Contains("touched Bullet(Clone)"));
            Assert.Equal(a, File.ReadAllLines(P("b.jsonl")));
        }
        finally { Directory.Delete(dir, true); }
    }
}
