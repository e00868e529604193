using System.Globalization;
using System.Text;

namespace Plumtoe.Engine;

/// <summary>
/// The command line of the game: how a run starts (scene, seed, data folder, screen), what feeds its input
/// (device, script, recording, monkey), what it writes (trace, recording, bench line) and when it stops.
/// </summary>
public sealed class HostOptions
{
    public bool Headless { get; set; }
    /// <summary>Start scene by name or build index; the start-up scene when not set.</summary>
    public string? Scene { get; set; }
    /// <summary>Stop after this many frames; run until the game quits when not set.</summary>
    public int? Frames { get; set; }
    public ulong Seed { get; set; } = 1;
    public bool SeedGiven { get; set; }
    public string? DataDir { get; set; }
    public string? TracePath { get; set; }
    public string? RecordPath { get; set; }
    public string? ReplayPath { get; set; }
    public string? ScriptPath { get; set; }
    public ulong? MonkeySeed { get; set; }
    public bool Bench { get; set; }
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public bool Fullscreen { get; set; }
    /// <summary>Whether --width or --height was given (the window otherwise opens at its remembered size).</summary>
    public bool SizeGiven { get; set; }
    public string? ScreenshotPath { get; set; }
    public bool Help { get; set; }
    /// <summary>Debug-log lines also go to the console (the executable turns this on; tests leave it off).</summary>
    public bool LogToConsole { get; set; }
    /// <summary>Seconds since 1970 at frame 0; the real time when not set (a replay takes the recorded one).</summary>
    public long? WallClockStart { get; set; }

    /// <summary>The largest screen or window side, in pixels, that a run may be given (a recording too).</summary>
    public const int MaxScreen = 16384;

    /// <summary>Every option, with its value name and what it does, in the order the help lists them.</summary>
    public static readonly (string name, string? value, string help)[] Known =
    [
        ("--headless", null, "run without a window at a fixed frame time of 1/60 s"),
        ("--scene", "NAME|INDEX", "start at this scene of the build (the start-up services come up first)"),
        ("--frames", "N", "stop after N frames"),
        ("--seed", "S", "seed of the game's random source (default 1)"),
        ("--data-dir", "DIR", "keep every file of the game in DIR (default $XDG_CONFIG_HOME/plumtoe, else ~/.config/plumtoe)"),
        ("--trace", "FILE", "write every observable event to FILE, one JSON object per line"),
        ("--record", "FILE", "record what decides the run (seed, settings, clock, frame times, input) to FILE"),
        ("--replay", "FILE", "replay a recording, with any data folder, to the same trace"),
        ("--script", "FILE", "feed the input written in FILE (JSON lines: pointer, tap, key)"),
        ("--monkey", "SEED", "feed seeded random input; exit code 1 if a hook threw or an error was logged"),
        ("--bench", null, "print one JSON line of frame timings and allocations at exit"),
        ("--width", "PIXELS", "screen or window width (default 540)"),
        ("--height", "PIXELS", "screen or window height (default 960)"),
        ("--fullscreen", null, "open the window full screen"),
        ("--screenshot", "FILE", "save frame --frames (else 60) of the window as a PNG and close"),
        ("--help", null, "show this list"),
    ];

    public static string Usage()
    {
        var sb = new StringBuilder("usage: Plumtoe.Desktop [options]\noptions:\n");
        foreach (var (name, value, help) in Known)
            sb.Append("  ").Append((name + (value == null ? "" : " " + value)).PadRight(24)).Append(help).Append('\n');
        return sb.ToString();
    }

    /// <summary>Reads the command line; a problem throws <see cref="CommandLineException"/> naming it and listing the valid options.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0) { name = arg[..eq]; inline = arg[(eq + 1)..]; }
            if (name == "-h") name = "--help";
            int known = Array.FindIndex(Known, k => k.name == name);
            if (known < 0) throw Fail($"unknown option '{arg}'");
            bool takesValue = Known[known].value != null;
            if (!takesValue && inline != null) throw Fail($"{name} takes no value");
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
                    throw Fail($"{name} needs a value ({Known[known].value})");
                return args[++i];
            }
            switch (name)
            {
                case "--headless": o.Headless = true; break;
                case "--scene": o.Scene = NonEmpty(name, Value()); break;
                case "--frames": o.Frames = Int(name, Value(), 1, int.MaxValue); break;
                case "--seed": o.Seed = ParseSeed(name, Value()); o.SeedGiven = true; break;
                case "--data-dir": o.DataDir = NonEmpty(name, Value()); break;
                case "--trace": o.TracePath = NonEmpty(name, Value()); break;
                case "--record": o.RecordPath = NonEmpty(name, Value()); break;
                case "--replay": o.ReplayPath = NonEmpty(name, Value()); break;
                case "--script": o.ScriptPath = NonEmpty(name, Value()); break;
                case "--monkey": o.MonkeySeed = ParseSeed(name, Value()); break;
                case "--bench": o.Bench = true; break;
                case "--width": o.Width = Int(name, Value(), 1, MaxScreen); o.SizeGiven = true; break;
                case "--height": o.Height = Int(name, Value(), 1, MaxScreen); o.SizeGiven = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--screenshot": o.ScreenshotPath = NonEmpty(name, Value()); break;
                case "--help": o.Help = true; break;
            }
        }
        int sources = (o.ReplayPath != null ? 1 : 0) + (o.ScriptPath != null ? 1 : 0) + (o.MonkeySeed != null ? 1 : 0);
        if (sources > 1) throw Fail("--replay, --script and --monkey each feed the input; give one of them");
        if (o.ReplayPath != null && o.SeedGiven) throw Fail("--replay takes the seed from the recording; leave out --seed");
        if (o.ReplayPath != null && o.Scene != null) throw Fail("--replay starts at the recorded scene; leave out --scene");
        if (o.Headless && o.ScreenshotPath != null) throw Fail("--screenshot needs the window; leave out --headless");
        if (o.RecordPath != null && o.ReplayPath != null && SamePath(o.RecordPath, o.ReplayPath)) throw Fail("--record would overwrite the file --replay reads");
        return o;
    }

    static bool SamePath(string a, string b) => Path.GetFullPath(a) == Path.GetFullPath(b);

    static CommandLineException Fail(string problem) => new($"{problem}\n{Usage()}");

    static string NonEmpty(string name, string v) => v.Length > 0 ? v : throw Fail($"{name} needs a value that is not empty");

    static int Int(string name, string v, int min, int max)
    {
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
            throw Fail($"{name} takes a whole number from {min} to {max}, not '{v}'");
        return n;
    }

    static ulong ParseSeed(string name, string v)
    {
        if (ulong.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out ulong u)) return u;
        if (long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out long l)) return unchecked((ulong)l);
        throw Fail($"{name} takes a whole number, not '{v}'");
    }

    /// <summary>
    /// Where the game keeps its files: <see cref="DataDir"/>, else <c>$XDG_CONFIG_HOME/plumtoe</c> (an absolute
    /// path only, as the base-directory rules ask), else <c>~/.config/plumtoe</c>.
    /// </summary>
    public string ResolveDataDirectory(Func<string, string?>? environment = null)
    {
        if (DataDir != null) return Path.GetFullPath(DataDir);
        environment ??= Environment.GetEnvironmentVariable;
        var xdg = environment("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "plumtoe");
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".config", "plumtoe");
    }
}
