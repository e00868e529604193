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

    // The engine runs a throwaway physics world as it comes up, to have the contact code compiled before play.
    // The library numbers bodies from one counter per process, and contacts solve in the order of those
    // numbers: the warm-up must leave the counter where it found it.
    // A scene's world is made while the warm-up's world still steps, so ids taken then must not be disturbed.
    [Theory]
    [InlineData("--print-ids", "1")]
    [InlineData("--print-ids-beside", "1 2")]
    public void TheWarmUpTakesNoBodyIds(string option, string expected) => Assert.Equal(expected, OtherProcessLine(option));

    static int OtherProcessHash() => int.Parse(OtherProcessLine("--print-hash"), System.Globalization.CultureInfo.InvariantCulture);

    static string OtherProcessLine(string option)
    {
        var psi = new ProcessStartInfo("dotnet", $"exec \"{typeof(HashSeedTests).Assembly.Location}\" {option}")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the child process did not finish");
        return output.Trim().Split('\n').Last();
    }
}
