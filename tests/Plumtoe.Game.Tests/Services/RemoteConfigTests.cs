/*
 * Checks how remote values reach the game through FirebaseStat and what happens when the fetch
 * goes wrong. Each test puts files into the data folder before the engine exists, boots to the hub
 * so that the fetch has run, and then reads values, fetch status and log. A usable answer
 * overrides the registered defaults key by key, while a failed fetch leaves them as they were. The
 * fetch history lives in a file of its own and limits fetches across launches, so the tests that
 * concern it prepare or carry over that file.
 */
using Plumtoe.Game.Services;
using Plumtoe.Game.Tests.Shell;

namespace Plumtoe.Game.Tests.Services;

public class RemoteConfigTests
{
    /// <summary>
    /// A null leaves the file out altogether, whereas empty text writes an empty file; these are
    /// two different ways for the fetch to fail.
    /// </summary>
    static GameRun WithRemote(string? json, Action<BuildSettings>? build = null) =>
        new(dir => { if (json != null) File.WriteAllText(Path.Combine(dir, "remote-config.json"), json); }, build);

    /// <summary>
    /// The integer needs the whole text to be a number that fits 32 bits: "15 " with its trailing
    /// space, "1.5" and 99999999999 read as 0 although their text is kept. The flag is true for the
    /// text "1", while "true" and a JSON true both read as false.
    /// </summary>
    public static TheoryData<string, string, string, int, bool> Reads => new()
    {
        // remote file, key, expected text, expected integer, expected flag
        { """{"ns_ad_interstitial_next_show_sec":"15 "}""", "ns_ad_interstitial_next_show_sec", "15 ", 0, false },
        { """{"ns_ad_interstitial_next_show_sec":"abc"}""", "ns_ad_interstitial_next_show_sec", "abc", 0, false },
        { """{"ns_ad_interstitial_next_show_sec":"30"}""", "ns_ad_interstitial_next_show_sec", "30", 30, false },
        { """{"ns_ad_interstitial_next_show_sec":30}""", "ns_ad_interstitial_next_show_sec", "30", 30, false },
        { """{"ns_ad_interstitial_next_show_sec":1.5}""", "ns_ad_interstitial_next_show_sec", "1.5", 0, false },
        { """{"ns_ad_interstitial_next_show_sec":99999999999}""", "ns_ad_interstitial_next_show_sec", "99999999999", 0, false },
        { """{"ns_ad_banner_enabled":"true"}""", "ns_ad_banner_enabled", "true", 0, false },
        { """{"ns_ad_banner_enabled":true}""", "ns_ad_banner_enabled", "true", 0, false },
        { """{"ns_ad_banner_enabled":1}""", "ns_ad_banner_enabled", "1", 1, true },
        // Values that are neither text nor number are left out: the default stays.
        { """{"ns_ad_banner_enabled":[1]}""", "ns_ad_banner_enabled", "1", 1, true },
        { """{"ns_ad_click_protection_count":{"a":1}}""", "ns_ad_click_protection_count", "5", 5, false },
        { """{"ns_ad_click_protection_count":null}""", "ns_ad_click_protection_count", "5", 5, false },
        // A broken answer fails the fetch: every default stays.
        { """{"ns_ad_click_protection_count":"7" """, "ns_ad_click_protection_count", "5", 5, false },
        { """[1,2,3]""", "ns_ad_interstitial_next_show_sec", "15", 15, false },
        { "", "ns_ad_admanager_impl", "mopub_basic", 0, false },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void RemoteValuesReadAsTextIntegerAndFlagWithoutStoppingTheGame(string remote, string key, string text, int number, bool flag)
    {
        using var run = WithRemote(remote);
        run.BootToHome();
        Assert.Equal(text, FirebaseStat.GetValueStr(key));
        Assert.Equal(number, FirebaseStat.GetValueInt(key));
        Assert.Equal(flag, FirebaseStat.GetValueBoolean(key));
        Assert.Equal(0, run.Engine.HookExceptions);
        // This also holds for the rows with a broken answer, so a failed fetch must not be logged
        // at error level.
        Assert.Equal(0, run.Engine.Log.ErrorCount);
    }

    /// <summary>
    /// The first run stays within the size limit with two values of 400,000 characters, and both
    /// must pass through start-up. The unknown back-end name then leads to the dummy, and the hub
    /// still answers taps.
    /// </summary>
    [Fact]
    public void HugeValuesAndHugeFilesNeverStopTheGame()
    {
        string huge = new('x', 400_000);
        using (var run = WithRemote("{\"ns_ad_admanager_impl\":\"" + huge + "\",\"ns_ad_banner_id\":\"" + huge + "\"}"))
        {
            run.BootToHome();
            Assert.Equal(huge, FirebaseStat.GetValueStr("ns_ad_admanager_impl"));
            Assert.IsType<AdsManagerImpl_Dummy>(AdsManager.Instance.adManagerImpl);
            run.Tap("Zombie");
            Assert.Equal("ZRLevel_1", run.ActiveScene);
        }
        // Past the size limit the answer counts as broken, so the defaults rule.
        using (var run = WithRemote("{\"ns_game_flow\":\"" + new string('y', (int)RemoteConfigSdk.MaxRemoteFileBytes) + "\"}"))
        {
            run.BootToHome();
            Assert.Contains("Fetch encountered an error.", run.LogTexts);
            Assert.Equal("default", FirebaseStat.GetValueStr("ns_game_flow"));
            Assert.Equal(0, run.Engine.HookExceptions);
        }
    }

    [Fact]
    public void NullKeysReadAsEmptyZeroAndFalse()
    {
        using var run = WithRemote(null);
        run.BootToHome();
        Assert.Equal("", FirebaseStat.GetValueStr(null));
        Assert.Equal(0, FirebaseStat.GetValueInt(null));
        Assert.False(FirebaseStat.GetValueBoolean(null));
        // A key without a default reads the same as a null key, so callers cannot tell the two
        // apart.
        Assert.Equal("", FirebaseStat.GetValueStr("no_such_key"));
    }

    [Fact]
    public void WithoutTheFileTheFetchFailsWithAnErrorAndTheDefaultsStay()
    {
        using var run = WithRemote(null);
        run.BootToHome();
        int error = run.LogIndex("Fetch encountered an error.");
        // LogIndex returns -1 for a missing line, so the first test is needed: without it a
        // missing error line would still count as coming before the failure line.
        Assert.True(error >= 0 && run.LogIndex("Fetch failed for unknown reason") > error);
        Assert.False(FirebaseStat.Instance!.remoteFetched);
        Assert.Equal(FailureOf(run), (LastFetchStatus.Failure, FetchFailureReason.Error));
        // The count is pinned, so adding or removing a default means changing this number too.
        Assert.Equal(30, FirebaseStat.DefaultsMap().Count);
        Assert.Equal(15, FirebaseStat.GetValueInt("ns_ad_interstitial_next_show_sec"));
        Assert.Equal("1,2,3,4,5,6,7,8", FirebaseStat.GetValueStr("ns_game_unlock_minigame"));
        Assert.Equal(AdsManagerParam.banner, FirebaseStat.GetValueStr("ns_ad_banner_id"));
        Assert.Matches("^[0-9a-f]{32}$", AdsManagerParam.banner);
    }

    /// <summary>
    /// Pairs status and reason so that one assertion compares both and a failure shows both.
    /// </summary>
    static (LastFetchStatus, FetchFailureReason) FailureOf(GameRun run) =>
        (run.Hub.RemoteConfig.Info.LastFetchStatus, run.Hub.RemoteConfig.Info.LastFetchFailureReason);

    /// <summary>
    /// The remote file names mopub_basic, yet the dummy is chosen, which shows that its content
    /// never reached the game. Note that firebaseInitialized is true even here: it does not say
    /// that the service works, which is what firebaseSupported tells.
    /// </summary>
    [Fact]
    public void UnavailableDependenciesStopTheServiceBeforeAnyFetch()
    {
        using var run = WithRemote("""{"ns_ad_admanager_impl":"mopub_basic"}""", b => b.remoteConfigDependencies = "UnavailableMissing");
        run.BootToHome();
        var service = FirebaseStat.Instance!;
        Assert.True(service.firebaseInitialized);
        Assert.False(service.firebaseSupported);
        Assert.False(service.remoteFetched);
        Assert.Equal(DependencyStatus.UnavailableMissing, service.dependencyStatus);
        Assert.Contains(run.Engine.Log.Lines, l => l.Level == Engine.LogLevel.Error && l.Text.EndsWith("UnavailableMissing", StringComparison.Ordinal));
        Assert.DoesNotContain(run.Trace("sdk"), l => l.Contains("\"call\":\"fetch\""));
        Assert.DoesNotContain("Enabling data collection.", run.LogTexts);
        // No defaults were registered, so the ad choice reads empty and falls to the dummy back-end.
        Assert.Contains("AdsManager.Init() FirebaseStat.RCKEY_NS_AD_ADMANAGER_IMPL=", run.LogTexts);
        Assert.IsType<AdsManagerImpl_Dummy>(AdsManager.Instance.adManagerImpl);
    }

    /// <summary>
    /// The text rows cover entries that are not numbers, an object in place of the list, a root
    /// that is not an object and a file cut short. The last two are not regular files: reading a
    /// pipe without a writer blocks, and /dev/zero has no end, so a plain read would hang the boot.
    /// </summary>
    [Theory]
    [InlineData("{\"fetches\":[\"x\"]}")]
    [InlineData("{\"fetches\":[1700000000,null]}")]
    [InlineData("{\"fetches\":{}}")]
    [InlineData("[1700000000]")]
    [InlineData("{\"fetches\":[17")]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    public void ADamagedFetchHistoryIsSetAsideAndTheFetchGoesAhead(string history)
    {
        // The pipe and the device need Linux; elsewhere these two rows pass without checking
        // anything.
        if (history.StartsWith('/') || history == "fifo") { if (!OperatingSystem.IsLinux()) return; }
        using var run = new GameRun(d =>
        {
            string path = Path.Combine(d, RemoteConfigSdk.FetchHistoryFileName);
            if (history == "fifo") System.Diagnostics.Process.Start("mkfifo", path).WaitForExit();
            else if (history.StartsWith('/')) File.CreateSymbolicLink(path, history);
            else File.WriteAllText(path, history);
            File.WriteAllText(Path.Combine(d, "remote-config.json"), "{\"ns_game_flow\":\"fresh\"}");
        });
        run.BootToHome();
        Assert.True(FirebaseStat.Instance!.remoteFetched);
        Assert.Equal("fresh", FirebaseStat.GetValueStr("ns_game_flow"));
        Assert.Equal((0, 0), (run.Engine.HookExceptions, run.Engine.Log.ErrorCount));
        Assert.Contains(run.LogTexts, l => l.StartsWith("Remote config: fetch history ", StringComparison.Ordinal) && l.Contains("set aside"));
        // The damaged history is kept under a new name with a ".damaged-" suffix, and exactly one
        // such entry may appear for one launch.
        Assert.Single(Directory.GetFileSystemEntries(run.DataDirectory, RemoteConfigSdk.FetchHistoryFileName + ".damaged-*"));
        // Started afresh: the new history holds this launch's fetch.
        Assert.Equal($"{{\"fetches\":[{GameRun.WallClockStart}]}}", File.ReadAllText(Path.Combine(run.DataDirectory, RemoteConfigSdk.FetchHistoryFileName)));
    }

    /// <summary>
    /// Unlike a damaged history, an unreadable remote file is not worked around: the fetch fails
    /// and the defaults stay. Reaching the hub within BootToHome's frame limit shows that start-up
    /// did not wait on the file.
    /// </summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    public void ARemoteFileThatIsNotARegularFileFailsTheFetchWithoutHangingTheStart(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var run = new GameRun(d =>
        {
            string path = Path.Combine(d, RemoteConfigSdk.RemoteFileName);
            if (kind == "fifo") System.Diagnostics.Process.Start("mkfifo", path).WaitForExit();
            else File.CreateSymbolicLink(path, kind);
        });
        run.BootToHome();
        Assert.Contains("Fetch encountered an error.", run.LogTexts);
        Assert.False(FirebaseStat.Instance!.remoteFetched);
        Assert.Equal("default", FirebaseStat.GetValueStr("ns_game_flow"));
    }

    /// <summary>
    /// Launches 1 to 5 fetch and the sixth is refused. The runs share the same fixed starting wall
    /// clock, so their fetches fall within one hour. As each run has a data folder of its own, the
    /// history is carried between them through a separate folder.
    /// </summary>
    [Fact]
    public void TheSixthFetchWithinAnHourIsThrottledAcrossLaunches()
    {
        string? dir = null;
        for (int launch = 1; launch <= 6; launch++)
        {
            using var run = new GameRun(d =>
            {
                // The first launch finds no saved folder and so starts without a history.
                if (dir != null) File.Copy(Path.Combine(dir, RemoteConfigSdk.FetchHistoryFileName), Path.Combine(d, RemoteConfigSdk.FetchHistoryFileName));
                File.WriteAllText(Path.Combine(d, "remote-config.json"), "{}");
            });
            run.BootToHome();
            bool throttled = run.LogTexts.Any(l => l.StartsWith("Fetch throttled until ", StringComparison.Ordinal));
            Assert.Equal(launch == 6, throttled);
            Assert.Equal(launch < 6, FirebaseStat.Instance!.remoteFetched);
            if (launch == 6) Assert.Equal(FailureOf(run), (LastFetchStatus.Failure, FetchFailureReason.Throttled));
            // Keep the history for the next launch (the run's folder goes away with it).
            dir ??= Path.Combine(Path.GetTempPath(), "plumtoe-history-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            // Overwrites the copy from the launch before, so that the next run sees the fetches so
            // far and not just the first.
            File.Copy(Path.Combine(run.DataDirectory, RemoteConfigSdk.FetchHistoryFileName), Path.Combine(dir, RemoteConfigSdk.FetchHistoryFileName), true);
        }
        Directory.Delete(dir!, true);
    }
}
