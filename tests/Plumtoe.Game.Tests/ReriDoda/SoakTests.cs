using Plumtoe.Engine;
using Plumtoe.Game.ReriDoda;

namespace Plumtoe.Game.Tests.ReriDoda;

public class SoakTests
{
    public static TheoryData<int> Levels()
    {
        var d = new TheoryData<int>();
        for (int n = 1; n <= ReriDodaBuild.LevelCount; n++) d.Add(n);
        return d;
    }

    /// <summary>Simulated seconds per level: two minutes unless PLUMTOE_SOAK_SECONDS asks for a longer soak.</summary>
    static int Seconds => int.TryParse(Environment.GetEnvironmentVariable("PLUMTOE_SOAK_SECONDS"), out int s) && s > 0 ? s : 120;

    /// <summary>Random presses, drags and taps; whenever they leave the level (home, next), it opens again.</summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void RandomInputNeverBreaksALevel(int level)
    {
        using var run = new LevelRun(level, seed: (ulong)(100 + level));
        run.engine.Input.Source = new MonkeyInput(run.engine, (ulong)level);
        string name = OrvikGameController.LevelName(level);
        for (int f = 0; f < 60 * Seconds; f++)
        {
            run.Tick();
            if (!run.engine.Scenes.activeScene.name.StartsWith("DHLevel", StringComparison.Ordinal)) run.engine.Scenes.LoadScene(name);
        }
        Assert.Equal(0, run.engine.HookExceptions);
        Assert.DoesNotContain(run.engine.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
