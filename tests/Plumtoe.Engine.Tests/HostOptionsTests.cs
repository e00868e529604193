/*
 * Parses command lines into HostOptions and checks the values read, the defaults, the errors and
 * the choice of data folder. Parsing works on plain string arrays and the folder choice takes its
 * environment as a function, so nothing here starts an engine or depends on the machine's own
 * variables.
 */
namespace Plumtoe.Engine.Tests;

public class HostOptionsTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        // A value may follow its option or be joined to it, as in --width=800.
        var o = HostOptions.Parse(["--headless", "--scene", "Home", "--frames", "120", "--seed", "42", "--data-dir", "/tmp/d",
            "--trace", "t.jsonl", "--record", "r.jsonl", "--script", "s.jsonl", "--bench", "--width=800", "--height", "600", "--fullscreen"]);
        Assert.True(o.Headless);
        Assert.Equal("Home", o.Scene);
        Assert.Equal(120, o.Frames);
        Assert.Equal(42UL, o.Seed);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal("t.jsonl", o.TracePath);
        Assert.Equal("r.jsonl", o.RecordPath);
        Assert.Equal("s.jsonl", o.ScriptPath);
        Assert.True(o.Bench);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.True(o.Fullscreen);
        // These are parsed apart because they clash with options above: --monkey and --replay with
        // --script, --replay also with --seed, --screenshot with --headless.
        Assert.Equal(7UL, HostOptions.Parse(["--monkey", "7"]).MonkeySeed);
        Assert.Equal("x.jsonl", HostOptions.Parse(["--replay", "x.jsonl"]).ReplayPath);
        Assert.Equal("shot.png", HostOptions.Parse(["--screenshot", "shot.png", "--frames", "10"]).ScreenshotPath);
        var defaults = HostOptions.Parse([]);
        Assert.Equal((540, 960, 1UL), (defaults.Width, defaults.Height, defaults.Seed));
        Assert.Null(defaults.Frames);
    }

    /// <summary>
    /// In the row where --headless follows --frames, the next option is not swallowed as the value:
    /// it counts as a missing value.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("unknown option 'headless'", "headless")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a value", "--frames", "--headless")]
    [InlineData("--frames takes a whole number from 1", "--frames", "ten")]
    [InlineData("--frames takes a whole number from 1", "--frames", "0")]
    [InlineData("--width takes a whole number from 1 to 16384", "--width", "99999")]
    [InlineData("--seed takes a whole number", "--seed", "1.5")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("give one of them", "--script", "a", "--monkey", "1")]
    [InlineData("leave out --seed", "--replay", "a", "--seed", "3")]
    [InlineData("--screenshot needs the window", "--headless", "--screenshot", "a.png")]
    [InlineData("--record would overwrite", "--replay", "a.jsonl", "--record", "a.jsonl")]
    public void BadCommandLineStopsWithExitCodeTwoNamingTheProblemAndListingTheOptions(string problem, params string[] args)
    {
        var e = Assert.Throws<CommandLineException>(() => HostOptions.Parse(args));
        Assert.Equal(2, e.ExitCode);
        // Only the first line is searched, because the list of options after it would match names
        // such as --frames by itself.
        Assert.Contains(problem, e.Message.Split('\n')[0]);
        foreach (var (name, _, _) in HostOptions.Known) Assert.Contains(name, e.Message);
    }

    /// <summary>
    /// XDG_CONFIG_HOME counts only when it is an absolute path; unset, empty or relative, it gives
    /// way to .config under HOME. A given folder is used as it is, without plumtoe added.
    /// </summary>
    [Theory]
    [InlineData("/given", "/xdg", "/home/u", "/given")]
    [InlineData(null, "/xdg", "/home/u", "/xdg/plumtoe")]
    [InlineData(null, "", "/home/u", "/home/u/.config/plumtoe")]
    [InlineData(null, "relative/xdg", "/home/u", "/home/u/.config/plumtoe")]
    [InlineData(null, null, "/home/u", "/home/u/.config/plumtoe")]
    public void DataFolderIsTheGivenOneElseTheConfigFolder(string? dataDir, string? xdg, string home, string expected)
    {
        var o = new HostOptions { DataDir = dataDir };
        Assert.Equal(expected, o.ResolveDataDirectory(v => v switch { "XDG_CONFIG_HOME" => xdg, "HOME" => home, _ => null }));
    }
}
