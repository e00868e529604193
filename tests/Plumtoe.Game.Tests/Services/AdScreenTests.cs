/*
 * Boots the game to its home hub and drives the ads as a player would, with taps on named objects
 * and ticked frames. Ads start through AdsManager.Instance, while run.Hub.Ads.Showing holds the
 * one on screen and is null once it is closed. Clicks are checked both as a count and as a traced
 * event.
 */
using Plumtoe.Engine;
using Plumtoe.Game.Services;
using Plumtoe.Game.Tests.Shell;

namespace Plumtoe.Game.Tests.Services;

public class AdScreenTests
{
    [Fact]
    public void AnInterstitialTakesThePointerUntilItsCloseButtonIsTapped()
    {
        using var run = new GameRun();
        run.BootToHome();
        run.TickSeconds(2f);
        Assert.True(run.Engine.FindByName("AdBanner")!.activeInHierarchy);
        AdsManager.Instance.ShowInterstitial("level");
        run.Tick();
        Assert.True(run.Engine.FindByName("AdOverlay")!.activeInHierarchy);
        // One frame in, the close button can't be found yet, so the ad can't be dismissed at once.
        Assert.Null(run.Engine.FindByName("AdClose"));

        // A tap where a hub button sits lands on the ad: an ad click, and the hub stays.
        run.Tap("Zombie");
        Assert.Equal("Home", run.ActiveScene);
        Assert.Equal(1, AdsManager.Instance.clickCount);
        Assert.Contains(run.Trace("ad"), l => l.Contains("\"event\":\"interstitialClicked\""));

        run.TickSeconds(2f);
        run.Tap("AdClose");
        Assert.Null(run.Hub.Ads.Showing);
        // Closing switches the overlay off but keeps the object, hence the lookup that includes
        // inactive ones.
        Assert.False(run.Engine.FindByNameIncludingInactive("AdOverlay")!.activeSelf);
        run.Tap("Zombie");
        Assert.Equal("ZRLevel_1", run.ActiveScene);
        // The banner came along to the game scene.
        Assert.True(run.Engine.FindByName("AdBanner")!.activeInHierarchy);
    }

    [Fact]
    public void TheBannerStripSitsWhereTheRemoteValueSaysAndATapOnItIsAClick()
    {
        // The value has to be on disk before the boot below.
        using var run = new GameRun(dir => File.WriteAllText(Path.Combine(dir, "remote-config.json"), """{"ns_ad_banner_position":"top"}"""));
        run.BootToHome();
        run.TickSeconds(2f);
        var strip = run.Engine.FindByName("AdBanner")!;
        var at = run.Engine.LocateOnScreen(strip)!.Value;
        // Y grows upwards here: a strip at the top lies within 50 of Screen.height.
        Assert.InRange(at.Y, Screen.height - 50, Screen.height);
        run.Tap("AdBanner");
        Assert.Equal(1, AdsManager.Instance.clickCount);
        Assert.Contains(run.Trace("analytics"), l => l.Contains("\"event\":\"ns_ad_click\",\"params\":{\"item_id\":\"banner\"}"));
    }

    [Fact]
    public void EveryRewardedVideoShowsItsCountdownSecondBySecond()
    {
        using var run = new GameRun();
        run.BootToHome();
        // The second video replays the texts the first one built.
        for (int video = 0; video < 2; video++)
        {
            run.TickUntil(() => AdsManager.Instance.IsRewardedAdReady(), 600, "a rewarded video");
            AdsManager.Instance.ShowRewardedAd("hint");
            run.Tick();
            var text = run.Engine.FindByName("AdCountdown")!.GetComponent<Text>()!;
            var seen = new List<string> { text.text };
            // Texts are added only when they change, so each appears once, in order. The reward
            // flag is checked before the tick, so the frame that grants it still has its text
            // read.
            for (int frame = 0; frame < 6 * 60 && !run.Hub.Ads.Showing!.rewarded; frame++)
            {
                run.Tick();
                if (text.text != seen[^1]) seen.Add(text.text);
            }
            Assert.Equal(["Reward in 5", "Reward in 4", "Reward in 3", "Reward in 2", "Reward in 1", "Reward earned!"], seen);
            // The first video must be closed before the second can be shown.
            run.TickUntil(() => run.Hub.Ads.Showing!.canClose, 600, "the close button");
            run.Hub.Ads.PressClose();
            run.Tick();
        }
    }
}
