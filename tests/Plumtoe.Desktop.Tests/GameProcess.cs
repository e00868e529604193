using System.Diagnostics;

namespace Plumtoe.Desktop.Tests;

/// <summary>The game's executable in a child process, headless, as a player's shell starts it.</summary>
internal sealed class GameProcess : IDisposable
{
    readonly Process process;
    readonly Task<string> output, errors;

    public GameProcess(string[] args, string? stdout = null)
    {
        string game = typeof(Program).Assembly.Location;
        // Standard output goes where the shell would send it (a full disk, say) when one is named.
        var psi = stdout == null ? new ProcessStartInfo("dotnet") : new ProcessStartInfo("bash");
        if (stdout != null) foreach (var a in new[] { "-c", "exec dotnet exec \"$0\" \"$@\" > " + stdout, game }) psi.ArgumentList.Add(a);
        else { psi.ArgumentList.Add("exec"); psi.ArgumentList.Add(game); }
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        process = Process.Start(psi)!;
        output = process.StandardOutput.ReadToEndAsync();
        errors = process.StandardError.ReadToEndAsync();
    }

    public int Id => process.Id;

    public void Signal(string name)
    {
        using var kill = Process.Start("kill", ["-s", name, Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!;
        kill.WaitForExit();
    }

    /// <summary>Waits for the end; returns the exit code, standard output and standard error.</summary>
    public (int code, string stdout, string stderr) End(int seconds = 60)
    {
        if (!process.WaitForExit(seconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end within {seconds} s");
        }
        process.WaitForExit();
        return (process.ExitCode, output.Result, errors.Result);
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}
