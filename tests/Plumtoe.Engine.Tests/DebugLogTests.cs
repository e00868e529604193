namespace Plumtoe.Engine.Tests;

public class DebugLogTests
{
    [Fact]
    public void ALineWrittenEveryFrameReachesTheFileWholeAndAllocatesNothing()
    {
        var dir = TestRig.NewDir();
        try
        {
            using (var e = new Engine(new EngineOptions { DataDirectory = dir, LogFile = true, Seed = 7 }))
            {
                e.Scenes.SetBuild(new[] { TestRig.Scene("S") });
                // Past the kept list's growth that the measured lines would otherwise meet (it grows to 512).
                for (int i = 0; i < 300; i++) { e.Tick(TestRig.Frame); e.Log.Write(LogLevel.Info, "Manage Flying"); }
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 200; i++) e.Log.Write(LogLevel.Info, "Manage Flying");
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                e.Log.Write(LogLevel.Warning, "last");
                Assert.Equal(0, allocated);

                // Each line is on disk as soon as it is written, while the engine still runs.
                var lines = File.ReadAllLines(Path.Combine(dir, "plumtoe.log"), System.Text.Encoding.UTF8);
                Assert.Equal($"[{e.Clock.frameCount}] warning: last", lines[^1]);
                Assert.Contains($"[{e.Clock.frameCount}] info: Manage Flying", lines);
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
