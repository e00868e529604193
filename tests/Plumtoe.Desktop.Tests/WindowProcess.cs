using System.Diagnostics;

namespace Plumtoe.Desktop.Tests;

/// <summary>Runs the smoke program in a child process with a display: a virtual one through xvfb-run, else the real one.</summary>
internal static class WindowProcess
{
    static readonly string? xvfbRun = Which("xvfb-run");

    public static bool Available => xvfbRun != null || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Whether ALSA is here to give the silent sound device (it is wherever Linux plays sound).</summary>
    public static bool SilentSoundAvailable => OperatingSystem.IsLinux() && System.Runtime.InteropServices.NativeLibrary.TryLoad("libasound.so.2", out _);

    public const string Unavailable = "needs a display: neither DISPLAY is set nor xvfb-run installed (CI installs xvfb and Mesa)";

    public static (int exitCode, string output) Run(params string[] args) => Run(withDisplay: true, args);

    static readonly string? xdotool = Which("xdotool");

    /// <summary>Whether a script can move and click the real mouse in the window (xdotool, under a display).</summary>
    public static bool CanClick => Available && xdotool != null;
    public const string CannotClick = "needs xdotool and a display to click in the window";

    /// <summary>
    /// Runs a shell script on the display; in it <c>dotnet exec "$SMOKE" --game ARGS…</c> starts the game.
    /// </summary>
    public static (int exitCode, string output) RunScript(string script) =>
        Start(withDisplay: true, "sh", ["-c", script], ("SMOKE", typeof(WindowProcess).Assembly.Location));

    /// <summary>Runs the smoke program; without a display it runs with DISPLAY removed and no virtual one.</summary>
    public static (int exitCode, string output) Run(bool withDisplay, params string[] args)
    {
        var self = typeof(WindowProcess).Assembly.Location;
        return Start(withDisplay, "dotnet", ["exec", self, .. args]);
    }

    static (int exitCode, string output) Start(bool withDisplay, string program, string[] args, params (string name, string value)[] env)
    {
        bool virtualDisplay = withDisplay && xvfbRun != null;
        var psi = virtualDisplay ? new ProcessStartInfo(xvfbRun!) : new ProcessStartInfo(program);
        foreach (var (name, value) in env) psi.Environment[name] = value;
        if (!withDisplay) psi.Environment.Remove("DISPLAY");
        // A sound device that takes everything and plays nothing, so the sound path runs, silently, anywhere.
        psi.Environment["ALSA_CONFIG_PATH"] = SilentAlsaConfig();
        if (virtualDisplay)
        {
            // Test runs of several checkouts share this machine: each asks for a free display from its own
            // random starting number, so that two runs do not race for the same one.
            int first = 200 + Random.Shared.Next(30000);
            foreach (var a in new[] { "-a", "-n", first.ToString(System.Globalization.CultureInfo.InvariantCulture), "-s", "-screen 0 1280x1024x24", program }) psi.ArgumentList.Add(a);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(180_000))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "timed out\n" + stdout.Result + stderr.Result);
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    static string SilentAlsaConfig()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "silent-asound.conf");
        File.WriteAllText(path, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        return path;
    }

    static string? Which(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }
}
