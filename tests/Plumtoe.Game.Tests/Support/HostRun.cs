using Plumtoe.Engine;

namespace Plumtoe.Game.Tests;

/// <summary>Whole runs of the game's host, as the command line starts them (headless, fixed frames).</summary>
static class HostRun
{
    /// <summary>Runs the host with <paramref name="args"/> after "--headless" to its end: its exit code and frame count.</summary>
    public static (int code, int frames) ToEnd(params string[] args)
    {
        var s = HostSession.Start(HostOptions.Parse(["--headless", .. args]), GameBuild.Install, GameBuild.PrepareStart, TextWriter.Null, TextWriter.Null);
        while (s.Step(GameRun.Frame)) { }
        int code = s.Finish();
        int frames = s.Frames;
        s.Dispose();
        return (code, frames);
    }

    /// <summary>
    /// Plays a script for <paramref name="frames"/> frames of <paramref name="scene"/> with a recording, replays the
    /// recording in another data folder, and gives both traces (each run ending with exit 0 after all its frames).
    /// </summary>
    public static (string[] played, string[] replayed) RecordAndReplay(string scene, string script, int frames)
    {
        string dir = Path.Combine(Path.GetTempPath(), "plumtoe-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string P(string name) => Path.Combine(dir, name);
            var first = ToEnd("--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--script", script,
                "--data-dir", P("a"), "--trace", P("a.jsonl"), "--record", P("rec.jsonl"));
            var replay = ToEnd("--replay", P("rec.jsonl"), "--data-dir", P("b"), "--trace", P("b.jsonl"));
            Assert.Equal((0, frames), first);
            Assert.Equal((0, frames), replay);
            return (File.ReadAllLines(P("a.jsonl")), File.ReadAllLines(P("b.jsonl")));
        }
        finally { Directory.Delete(dir, true); }
    }
}
