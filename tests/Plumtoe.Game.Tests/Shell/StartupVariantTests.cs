/*
 * Runs two other splash sequences on a build cut down to one start scene plus empty named scenes,
 * and checks which scene each asks for next. Each test picks the splash type through BuildWith,
 * puts stored data or latencies in place, loads Start, then ticks frames while it reads the
 * progress and the log.
 */
using Plumtoe.Engine;
using Plumtoe.Game.Services;
using Plumtoe.Game.Shell;

namespace Plumtoe.Game.Tests.Shell;

public class StartupVariantTests
{
    /// <summary>A start-up scene carrying <typeparamref name="T"/> and the services, plus the scenes the variants open.</summary>
    static Action<Engine.Engine> BuildWith<T>(params string[] extraScenes) where T : SplashSequence, new() => e =>
    {
        var list = new List<SceneDefinition>
        {
            new("Start", _ =>
            {
                var canvas = UI.Canvas();
                new GameObject("Splash").AddComponent<T>().processBar = UI.Bar(canvas.transform, "Bar", Color.gray, Color.white, new(0.5f, 0.5f), default, new(500, 50));
                ShellBuild.CreateServices();
            }),
        };
        // These scenes build nothing: only their names matter, because the tests just check which
        // one becomes active.
        list.AddRange(extraScenes.Select(n => new SceneDefinition(n, _ => { })));
        e.Scenes.SetBuild(list);
    };

    [Theory]
    [InlineData(12, true, "DHLevel012")]
    [InlineData(12, false, "DHLevel001")]
    public void OrvikSplashOpensTheStoredReriDodaLevel(int stored, bool has12, string expected)
    {
        // Level 12 is stored in both cases; without DHLevel012 in the build, the splash has to
        // fall back to DHLevel001.
        string[] scenes = has12 ? ["DHLevel001", "DHLevel012"] : ["DHLevel001"];
        using var run = new GameRun(dir => File.WriteAllText(Path.Combine(dir, "settings.json"), "{\"ints\":{\"DHcurrentLevel\":" + stored + "}}"),
            install: BuildWith<OrvikSplash>(scenes));
        run.Engine.Scenes.LoadNow("Start");
        var splash = run.Engine.FindObjectOfType<OrvikSplash>()!;
        run.Tick(2);
        // The service initialises within the first poll, so the first wait shows 1 / 2 = 0 and then it goes on.
        Assert.Equal(0u, splash._nowprocess);
        run.TickUntil(() => run.ActiveScene == expected, 600, expected);
        Assert.Contains("LogSimpleEvent ns_config_success", run.LogTexts);
        Assert.Contains(run.LogTexts, l => l.StartsWith("AdsManager.Init()", StringComparison.Ordinal));
    }

    [Fact]
    public void RedadevIduzSplashGivesUpAfterTwentyPollsAndAsksForTarnel()
    {
        using var run = new GameRun(install: BuildWith<Game.vivuruvedur.SplashScene>(), build: b => b.remoteConfigDependencies = "x");
        // The dependency check never answers within the bound: it is slower than twenty polls of 0.5 s.
        run.Hub.Build.dependencyCheckLatency = 30f;
        // Loading Start is what creates the services, so the latency has to be set before this
        // call.
        run.Engine.Scenes.LoadNow("Start");
        var splash = run.Engine.FindObjectOfType<Game.vivuruvedur.SplashScene>()!;
        var seen = new List<uint>();
        // 11 s of frames outlast the 10 s of polling, and a value is recorded only when it differs
        // from the last one.
        for (int i = 0; i < 11 * 60; i++) { run.Tick(); if (seen.Count == 0 || seen[^1] != splash._nowprocess) seen.Add(splash._nowprocess); }
        // The bar shows half the poll count rounded down: poll 1 gives 0, poll 2 gives 1 and poll
        // 20 gives 10.
        Assert.Equal([0u, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10], seen.TakeWhile(p => p <= 10).Distinct());
        int failed = run.LogIndex("LogSimpleEvent ns_config_failed");
        Assert.True(failed >= 0);
        // 20 polls × 0.5 s × 60 frames a second is 600 frames, with three to spare for the waits.
        Assert.InRange(run.Engine.Log.Lines[failed].Frame, 600, 603);
        // BuildWith got no extra scenes, so the load of Tarnel ends in an error and Start stays
        // active.
        Assert.Contains(run.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("'Tarnel'"));
        Assert.Equal("Start", run.ActiveScene);
    }
}
