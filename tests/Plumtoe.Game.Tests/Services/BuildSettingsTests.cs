/*
 * Checks how BuildSettings.Parse turns JSON into settings. The file beside the test binaries is
 * compared with what Embedded() returns, and a deliberately bad document shows, entry by entry,
 * which values are taken and which fall back to the built-in ones.
 */
using Plumtoe.Game.Services;

namespace Plumtoe.Game.Tests.Services;

public class BuildSettingsTests
{
    [Fact]
    public void TheShippedFileIsReadAndMatchesTheCopyBuiltIn()
    {
        var shipped = BuildSettings.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, BuildSettings.FileName)));
        var embedded = BuildSettings.Embedded();
        Assert.Equal(embedded.bannerAdUnit, shipped.bannerAdUnit);
        Assert.Equal(embedded.attributionApiKey, shipped.attributionApiKey);
        Assert.Matches("^[0-9a-f]{32}$", embedded.mediatedAppKey);
        Assert.Matches("^[A-Z0-9]{32}$", embedded.attributionApiKey);
        Assert.Equal(5, embedded.mediatedNetworks.Length);
        Assert.Equal(0.8f, embedded.remoteConfigFetchLatency);
    }

    [Fact]
    public void EntriesThatAreMissingOrOfTheWrongKindKeepTheBuiltInValue()
    {
        var built = BuildSettings.Embedded();
        // The number 7 for an ad unit, the texts "fast" and "no", and the latency of -1 leave the
        // built-in values in place, while 2.5 and 0.25 are taken. A fill rate of 3 reads as 1.
        var s = BuildSettings.Parse("""
            {"adUnits":{"banner":7},"latencies":{"banner":-1,"rewarded":"fast","interstitial":2.5},
             "fillRates":{"banner":3,"rewarded":0.25},"socialSdkAvailable":"no"}
            """);
        Assert.Equal(built.bannerAdUnit, s.bannerAdUnit);
        Assert.Equal(built.interstitialAdUnit, s.interstitialAdUnit);
        Assert.Equal(built.bannerLatency, s.bannerLatency);
        Assert.Equal(built.rewardedLatency, s.rewardedLatency);
        Assert.Equal(2.5f, s.interstitialLatency);
        Assert.Equal(1f, s.bannerFillRate);
        Assert.Equal(0.25f, s.rewardedFillRate);
        Assert.True(s.socialSdkAvailable);
        // A root that is not an object throws instead of falling back to the built-in settings.
        Assert.Throws<FormatException>(() => BuildSettings.Parse("[]"));
    }
}
