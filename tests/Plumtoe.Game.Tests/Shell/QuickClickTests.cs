using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.Services;

namespace Plumtoe.Game.Tests.Shell;

public class QuickClickTests
{
    /// <summary>A click as the window's device input takes it when press and release both fall between two frames.</summary>
    static void QuickClick(GameRun run, InputQueue device, string element)
    {
        var at = run.Engine.LocateOnScreen(run.Engine.FindByName(element)!)!.Value;
        device.Move(at);
        device.Press(at);
        device.Release(at);
        run.Tick(3);
    }

    [Fact]
    public void AClickInsideOneFramePressesAHubCardAndClosesAnAd()
    {
        using var run = new GameRun();
        run.BootToHome();
        var device = new InputQueue();
        run.Engine.Input.Source = device;
        // The first interstitial is loaded by then.
        run.TickSeconds(2f);
        AdsManager.Instance.ShowInterstitial("level");
        run.TickUntil(() => run.Hub.Ads.Showing is { canClose: true }, 600, "the ad's close button");
        run.Tick();
        QuickClick(run, device, "AdClose");
        Assert.Null(run.Hub.Ads.Showing);

        QuickClick(run, device, "Reri Doda");
        Assert.Equal("DHLevel001", run.ActiveScene);
    }

    [Fact]
    public void APressedCardShowsItsPressedStateUntilItIsLetGo()
    {
        using var run = new GameRun();
        run.BootToHome();
        var device = new InputQueue();
        run.Engine.Input.Source = device;
        var card = run.Engine.FindByName("Reri Doda")!;
        var button = card.GetComponent<Button>()!;
        var at = run.Engine.LocateOnScreen(card)!.Value;
        device.Move(at);
        device.Press(at);
        run.Tick(2);
        Assert.True(button.isPressed);
        Assert.Equal("Home", run.ActiveScene);
        // Dragged off the card and let go: no click, and the card looks released again.
        device.Move(at + new Vector2(0, 400));
        device.Release(at + new Vector2(0, 400));
        run.Tick(2);
        Assert.False(button.isPressed);
        Assert.Equal("Home", run.ActiveScene);
    }
}
