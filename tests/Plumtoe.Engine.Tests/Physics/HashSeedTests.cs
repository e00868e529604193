using System.Diagnostics;

namespace Plumtoe.Engine.Tests.Physics;

public class HashSeedTests
{
    // The physics library orders contacts by System.HashCode; the engine pins its seed so that separate
    // processes solve the same scene the same way. Two processes must agree on a combined hash.
    [Fact]
    public void TwoProcessesAgreeOnCombinedHashes()
    {
        using var engine = new Engine(new EngineOptions { LogFile = false });
        int here = HashCode.Combine(1, 2, 3);
        Assert.Equal(here, OtherProcessHash());
    }

    static int OtherProcessHash()
    {
        var psi = new ProcessStartInfo("dotnet", $"exec \"{typeof(HashSeedTests).Assembly.Location}\" --print-hash")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the child process did not finish");
        return int.Parse(output.Trim().Split('\n').Last(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
