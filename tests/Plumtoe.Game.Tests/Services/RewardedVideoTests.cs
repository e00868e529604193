/*
 * Plays rewarded videos in the headless game from load to close. The tests wait until an ad is
 * ready, register listeners on AdsManager, show the ad and tick through its countdown. The reward
 * is granted by watching to the end, and closing the ad starts the next load.
 */
using Plumtoe.Game.Services;
using Plumtoe.Game.Tests.Shell;

namespace Plumtoe.Game.Tests.Services;

public class RewardedVideoTests
{
    [Fact]
    public void ARewardedVideoCountsDownGrantsTheRewardAndReloadsWhenClosed()
    {
        using var run = new GameRun();
        run.BootToHome();
        var ads = AdsManager.Instance;
        int rewards = 0, loads = 0;
        run.TickUntil(() => ads.IsRewardedAdReady(), 600, "the first rewarded load");
        ads.setVideoRewardedListener(() => rewards++);
        ads.setVideoRewardLoadedListener(() => loads++);
        ads.ShowRewardedAd("double_coins");
        var showing = run.Hub.Ads.Showing!;
        Assert.Equal(AdFormat.Rewarded, showing.format);

        // Stops half a second short of the full duration, then goes half a second past it, so the
        // reward must fall inside that one-second window.
        run.TickSeconds(run.Hub.Build.rewardedDuration - 0.5f);
        Assert.Equal(0, rewards);
        run.TickSeconds(1f);
        Assert.Equal(1, rewards);
        Assert.Contains(run.Trace("analytics"), l => l.Contains("\"event\":\"ns_ad_earn_rewarded\",\"params\":{\"item_id\":\"double_coins\"}"));
        Assert.Contains(run.Trace("analytics"), l => l.Contains("\"event\":\"ns_ad_show_rewarded\""));

        run.Hub.Ads.PressClose();
        Assert.Null(run.Hub.Ads.Showing);
        Assert.Contains(run.LogTexts, l => l.StartsWith("OnRewardedVideoClosedEvent ", StringComparison.Ordinal));
        run.TickUntil(() => ads.IsRewardedAdReady(), 600, "the reload");
        // The listener was registered after the first load had finished, so this one call belongs
        // to the reload.
        Assert.Equal(1, loads);
    }

    [Fact]
    public void ClosingEarlyForfeitsTheRewardAndTheCloseButtonWaitsTwoSeconds()
    {
        using var run = new GameRun();
        run.BootToHome();
        var ads = AdsManager.Instance;
        int rewards = 0;
        run.TickUntil(() => ads.IsRewardedAdReady(), 600);
        ads.setVideoRewardedListener(() => rewards++);
        ads.ShowRewardedAd("");
        // At 1.5 seconds the press is ignored and the ad stays; 0.6 seconds later, at 2.1, the
        // two-second wait is over and the same press closes it.
        run.TickSeconds(1.5f);
        run.Hub.Ads.PressClose();
        Assert.NotNull(run.Hub.Ads.Showing);
        run.TickSeconds(0.6f);
        run.Hub.Ads.PressClose();
        Assert.Null(run.Hub.Ads.Showing);
        // Leaves time for a late reward to arrive before checking that there was none.
        run.TickSeconds(5f);
        Assert.Equal(0, rewards);
    }
}
