/*
 * Runs the whole game, once for long under random input from the start-up scene and once from a
 * level opened directly. The first looks for errors and for a single surviving ad facade, the
 * second for services that are ready without the start-up scene.
 */
using Plumtoe.Engine;
using Plumtoe.Game.Services;

namespace Plumtoe.Game.Tests.Shell;

public class SoakTests
{
    [Fact]
    public void TenMinutesOfMonkeyInputFromTheStartUpSceneEndCleanly()
    {
        using var run = new GameRun();
        var monkey = new MonkeyInput(run.Engine, 7);
        run.Engine.Input.Source = monkey;
        run.Engine.Scenes.LoadNow("Splash");
        // 36000 frames, ten minutes at 60 a second.
        run.Tick(10 * 60 * 60);
        Assert.Equal(0, run.Engine.HookExceptions);
        Assert.Equal(0, run.Engine.Log.ErrorCount);
        // Without a press on some element, a clean run would prove little.
        Assert.True(monkey.ElementPresses > 0);
        // The ad facade of the start-up scene lived through every load, alone and started; Instance would make one.
        var ads = Assert.Single(run.Engine.FindObjectsOfType<AdsManager>());
        Assert.Equal("AdsManager", ads.gameObject.name);
        Assert.NotNull(ads.adManagerImpl);
    }

    [Fact]
    public void AnySceneStartedDirectlyHasItsServices()
    {
        using var run = new GameRun();
        // Called before the load, so that the level finds its services.
        GameBuild.PrepareStart(run.Engine, "RescueLevel002");
        run.Engine.Scenes.LoadNow("RescueLevel002");
        run.TickSeconds(2f);
        Assert.IsType<AdsManagerImpl_MoPub_Basic>(AdsManager.Instance.adManagerImpl);
        Assert.True(FirebaseStat.Instance!.firebaseInitialized);
        Assert.True(run.Engine.FindByName("AdBanner")!.activeInHierarchy);
        // Exactly one each: a service started twice fails as well as one not started.
        Assert.Equal((1, 1), (run.Hub.Social.Activations, run.Hub.Attribution.Connects));
        run.Tap("HomeButton");
        Assert.Equal("Home", run.ActiveScene);
    }
}
