/*
 * Calls Program.Run inside the test process and checks the exit code, the printed text and, for
 * quitting, the trace file. Each test works under a temp path with a new GUID, deleted in a
 * finally block so that a failed assert still cleans up.
 */
namespace Plumtoe.Desktop.Tests;

/// <summary>The executable's command line, run in-process headless as a player's shell would start it.</summary>
public class DesktopProjectTests
{
    [Theory]
    [InlineData("--help", 0, "--headless")]
    [InlineData("--headless --frobnicate", 2, "--frobnicate")]
    [InlineData("--headless --scene Nowhere --frames 2", 2, "unknown scene 'Nowhere'")]
    [InlineData("--headless --scene Home --frames 20", 0, "")]
    public void TheCommandLineStartsARunOrSaysWhatIsWrong(string args, int code, string said)
    {
        // Only the path is made here, not the directory, so the cleanup checks that it exists
        // before deleting.
        var dir = Path.Combine(Path.GetTempPath(), "plumtoe-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Splitting on single spaces means no argument in a row can itself contain one.
            var (exit, output) = Run([.. args.Split(' '), "--data-dir", dir]);
            Assert.True(exit == code, $"exit {exit}:\n{output}");
            Assert.Contains(said, output);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void QuittingFromTheHubsQuestionEndsTheRunThere()
    {
        var dir = Path.Combine(Path.GetTempPath(), "plumtoe-cli-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var script = Path.Combine(dir, "quit.jsonl");
            // The tap comes nine frames after Escape is released, and names QuitYes, so the
            // question must be showing by then.
            File.WriteAllLines(script,
            [
                """{"frame":10,"key":"Escape","state":"down"}""",
                """{"frame":11,"key":"Escape","state":"up"}""",
                """{"frame":20,"tap":"QuitYes"}""",
            ]);
            var trace = Path.Combine(dir, "trace.jsonl");
            var (exit, output) = Run(["--headless", "--scene", "Home", "--frames", "600", "--script", script, "--trace", trace, "--data-dir", Path.Combine(dir, "data")]);
            Assert.True(exit == 0, $"exit {exit}:\n{output}");
            var lines = File.ReadAllLines(trace);
            Assert.Contains(lines, l => l.Contains("\"name\":\"QuitPanel\",\"shown\":true"));
            // The tap lands on frame 20 and the click on its release: the run ends there, not at frame 600.
            Assert.Matches("^\\{\"frame\":2[01],.*\"text\":\"Quit by the player\"", lines[^1]);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The same writer is passed twice, so the asserts search one combined text and a failure
    /// message can show all of it.
    /// </summary>
    static (int exit, string output) Run(string[] args)
    {
        var output = new StringWriter();
        int exit = Program.Run(args, output, output);
        return (exit, output.ToString());
    }
}
