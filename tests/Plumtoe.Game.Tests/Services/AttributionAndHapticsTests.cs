/*
 * Drives the booted headless game to check two services: the attribution connects counted across
 * pause and resume, and the haptic pulses, read back from the hub's screen shake, the main
 * camera's position and the trace. Each test boots its own GameRun and ticks it, because the
 * effects are read after frames have passed.
 */
using Plumtoe.Game.Services;
using Plumtoe.Game.Tests.Shell;

namespace Plumtoe.Game.Tests.Services;

public class AttributionAndHapticsTests
{
    [Fact]
    public void EveryResumeConnectsAgain()
    {
        using var run = new GameRun();
        run.BootToHome();
        for (int i = 0; i < 3; i++)
        {
            run.Engine.SetApplicationPaused(true);
            run.Tick();
            run.Engine.SetApplicationPaused(false);
            run.Tick();
        }
        // The loop resumes three times and boot accounts for the remaining connect: 1 + 3 = 4.
        Assert.Equal(4, run.Hub.Attribution.Connects);
    }

    [Fact]
    public void PulsesShakeTheScreenBrieflyWithTheirStrengthAndAreTraced()
    {
        using var run = new GameRun();
        run.BootToHome();
        Haptics.LightImpact();
        run.Tick();
        float light = run.Hub.ScreenShake.Length();
        run.TickSeconds(0.5f);
        Assert.Equal(0f, run.Hub.ScreenShake.Length());
        var camera = Engine.Camera.main!.transform;
        var rest = camera.position;
        Haptics.Failure();
        run.Tick();
        Assert.True(run.Hub.ScreenShake.Length() > light && light > 0f);
        Assert.NotEqual(rest, camera.position);
        run.TickSeconds(0.5f);
        Assert.Equal(rest, camera.position);
        Haptics.Warning();
        Assert.Equal(["light", "failure", "warning"], run.Trace("haptic").Select(l => l.Split("\"type\":\"")[1].Split('"')[0]));
    }
}
