/*
 * Starts the game headless in child processes and judges it by exit code, standard error and trace
 * file. Level gives the games of one test the same data folder, under a temporary directory that
 * Dispose deletes after the test. Tests that need a game already running call WaitForFrame, which
 * polls the trace through FrameOf.
 */
using System.Text.Json;
using Plumtoe.Engine;

namespace Plumtoe.Desktop.Tests;

/// <summary>The executable under what a player's machine does to it: signals, a full disk, a second start.</summary>
public sealed class ProcessRobustnessTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("plumtoe-process-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    string DataDir => Path.Combine(dir, "data");
    string TracePath => Path.Combine(dir, "trace.jsonl");

    string[] Level(params string[] more) => ["--headless", "--scene", "DHLevel001", "--data-dir", DataDir, .. more];

    /// <summary>Waits until the running game has traced something at <paramref name="frame"/> or later.</summary>
    void WaitForFrame(int frame)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until)
        {
            // Rereads the whole trace on each poll; a missing file just means waiting on, up to
            // the deadline.
            if (File.Exists(TracePath) && File.ReadLines(TracePath).Any(l => FrameOf(l) >= frame)) return;
            Thread.Sleep(50);
        }
        throw new TimeoutException($"the game did not reach frame {frame}");
    }

    /// <summary>
    /// Returns -1 for a line that does not start with a frame number, which is below the frames
    /// waited for.
    /// </summary>
    static int FrameOf(string line)
    {
        const string Key = "{\"frame\":";
        if (!line.StartsWith(Key, StringComparison.Ordinal)) return -1;
        // The comma must be there, so a number still being written is not taken for a smaller one.
        // In {"frame":12,… it sits at index 11, leaving "12".
        int end = line.IndexOf(',', Key.Length);
        return end > 0 && int.TryParse(line.AsSpan(Key.Length, end - Key.Length), out int f) ? f : -1;
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    [InlineData("QUIT")]
    [InlineData("INT")]
    public void ASignalEndsTheRunAsQuittingDoesWithItsTraceWholeAndTheFolderFree(string signal)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var game = new GameProcess(Level("--trace", TracePath));
        WaitForFrame(4);
        game.Signal(signal);
        var (code, _, stderr) = game.End();
        Assert.True(code == 0, $"exit {code}: {stderr}");
        var last = File.ReadLines(TracePath).Last();
        // Parsing throws if the last line was cut short, which fails the test.
        using (JsonDocument.Parse(last)) { }
        Assert.Contains("\"kind\":\"scene\",\"name\":\"DHLevel001\"", File.ReadAllText(TracePath));
        // A non-null lock shows that the ended game has let go of the folder.
        using var free = DataFile.TryLock(Path.Combine(DataDir, "plumtoe.lock"));
        Assert.NotNull(free);
    }

    [LinuxFact]
    public void StandardOutputOnAFullDiskIsSaidOnceOnStandardErrorAndTheRunEndsWithExitOne()
    {
        // Writes to /dev/full fail as if the disk had no space left.
        using var game = new GameProcess(Level("--frames", "90", "--bench"), stdout: "/dev/full");
        var (code, _, stderr) = game.End();
        Assert.True(code == 1, $"exit {code}: {stderr}");
        Assert.Single(stderr.Split('\n'), l => l.StartsWith("the console cannot be written", StringComparison.Ordinal));
        Assert.Contains("bench: the line could not be written", stderr);
        // Stack trace lines begin this way, so none may reach the player.
        Assert.DoesNotContain("   at ", stderr);
    }

    [LinuxFact]
    public void ASecondGameOnTheSameFolderSaysSoAndEndsWithExitOne()
    {
        using var first = new GameProcess(Level("--trace", TracePath));
        // The first game must be up before the second starts, or either could get the folder.
        WaitForFrame(4);
        using var second = new GameProcess(Level("--frames", "10"));
        var (code, _, stderr) = second.End();
        Assert.Equal(1, code);
        Assert.StartsWith($"the game is already running on the data folder {DataDir}", stderr);
        // The refused start must leave the first game running and able to end normally.
        first.Signal("TERM");
        Assert.Equal(0, first.End().code);
    }
}
