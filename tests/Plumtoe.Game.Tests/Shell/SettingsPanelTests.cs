/*
 * Covers the hub's settings panel, the erase question on it, and the badges on the game cards.
 * Tests tap elements by name, then compare what the running game reports with what settings.json
 * holds, which StoredOnDisk parses afresh on each call. Reading the file while the run is still
 * going shows that a choice is saved at once and not at exit. Keys come in through a one-frame
 * input source or by calling GamePause directly.
 */
using System.Text.Json;
using Plumtoe.Engine;
using Plumtoe.Game.Common;
using Plumtoe.Game.Shell;

namespace Plumtoe.Game.Tests.Shell;

public class SettingsPanelTests
{
    /// <summary>
    /// Looks in each object directly under the root, such as "ints", and returns the first match.
    /// Null means that no section holds the key; a value that is no whole number throws.
    /// </summary>
    static int? StoredOnDisk(GameRun run, string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(run.DataDirectory, "settings.json")));
        foreach (var p in doc.RootElement.EnumerateObject())
            if (p.Value.ValueKind == JsonValueKind.Object && p.Value.TryGetProperty(key, out var v)) return v.GetInt32();
        return null;
    }

    [Fact]
    public void SoundAndFullScreenAreSwitchedAndKeptAtOnce()
    {
        using var run = new GameRun();
        run.BootToHome();
        run.Tap("SettingsButton");
        Assert.True(run.Engine.FindByName("SettingsPanel")!.activeInHierarchy);
        Assert.True(run.Engine.FindByName("SoundToggle")!.GetComponent<Toggle>()!.isOn);

        run.Tap("SoundToggle");
        // The default passed is 1, so a 0 can only come from a stored value.
        Assert.Equal(0, Settings.GetInt("SoundOn", 1));
        Assert.Equal(0, StoredOnDisk(run, "SoundOn"));
        run.Tap("SoundToggle");
        Assert.Equal(1, StoredOnDisk(run, "SoundOn"));

        run.Tap("FullScreenToggle");
        Assert.True(Screen.fullScreen);
        Assert.Equal(1, StoredOnDisk(run, GamePause.KEY_FULLSCREEN));
        run.Tap("SettingsClose");
        Assert.Null(run.Engine.FindByName("SettingsPanel"));
        // F11 does the same from anywhere.
        var keys = new RawInput();
        keys.keys.Set(Key.F11, true);
        run.Engine.Input.Source = new OneFrame(keys);
        run.Tick(2);
        Assert.False(Screen.fullScreen);
        Assert.Equal(0, StoredOnDisk(run, GamePause.KEY_FULLSCREEN));
    }

    /// <summary>
    /// Hands out its input on the first fill and empty input afterwards, so the key is down for one
    /// frame and then up instead of being held.
    /// </summary>
    sealed class OneFrame(RawInput raw) : IInputSource
    {
        bool given;
        public void Fill(int frame, ref RawInput r) { r = given ? default : raw; given = true; }
    }

    [Fact]
    public void EraseProgressAsksFirstThenStartsEveryGameAgainAndKeepsTheSoundChoice()
    {
        using var run = new GameRun(dir => File.WriteAllText(Path.Combine(dir, "settings.json"),
            """{"ints":{"DHcurrentLevel":3,"DHcurrentGroup":2,"SoundOn":0,"recordhighest":40}}"""));
        run.BootToHome();
        Assert.Equal("Lv 3", run.Engine.FindByName("Canvas/Reri Doda/Progress")!.GetComponent<Text>()!.text);
        run.Tap("SettingsButton");
        run.Tap("EraseProgress");
        Assert.True(run.Engine.FindByName("ErasePanel")!.activeInHierarchy);
        run.Tap("EraseNo");
        Assert.Null(run.Engine.FindByName("ErasePanel"));
        // The default is 1, so reading 3 proves that No left the progress alone.
        Assert.Equal(3, Settings.GetInt("DHcurrentLevel", 1));

        run.Tap("EraseProgress");
        run.Tap("EraseYes");
        run.Tick(2);
        Assert.Equal("Home", run.ActiveScene);
        // The keys must be gone from the file, not set back to a first level; the badge below then
        // shows Lv 1 with nothing stored.
        foreach (var key in new[] { "DHcurrentLevel", "DHcurrentGroup", "recordhighest" }) Assert.Null(StoredOnDisk(run, key));
        Assert.Equal(0, StoredOnDisk(run, "SoundOn"));
        Assert.Equal("Lv 1", run.Engine.FindByName("Canvas/Reri Doda/Progress")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void EscapeClosesTheQuestionThenThePanelThenAsksToQuit()
    {
        using var run = new GameRun();
        run.BootToHome();
        // Escape is called on the component itself, so each call is one step back without any key
        // input.
        var pause = run.Engine.FindObjectOfType<GamePause>()!;
        run.Tap("SettingsButton");
        run.Tap("EraseProgress");
        pause.Escape();
        run.Tick();
        Assert.Null(run.Engine.FindByName("ErasePanel"));
        Assert.NotNull(run.Engine.FindByName("SettingsPanel"));
        pause.Escape();
        run.Tick();
        Assert.Null(run.Engine.FindByName("SettingsPanel"));
        // Closing the panel must use up this Escape; only the next one, with nothing left open,
        // may ask to quit.
        Assert.False(pause.IsAskingToQuit);
        pause.Escape();
        // No tick comes before this check, so the flag has to change within the call.
        Assert.True(pause.IsAskingToQuit);
    }

    [Fact]
    public void CardsOfGamesStillOnTheirWaySayComingSoon()
    {
        // One stand-in more, so that the card is seen however many games are built.
        GameModule[] modules = [.. GameBuild.Modules, new PlaceholderModule("Tarot", Color.white, "Read the cards", "tarot", "tarot_level", 2, n => "TarotLevel" + n)];
        // The same array is installed and then looped over, so a module without a card on the hub
        // fails on the lookup.
        using var run = new GameRun(install: e => GameBuild.Install(e, modules));
        run.BootToHome();
        foreach (var m in modules)
        {
            var badge = run.Engine.FindByName("Canvas/" + m.Name + "/Progress")!.GetComponent<Text>()!.text;
            Assert.Equal(m.IsPlaceholder ? "Coming soon" : m.BadgeText(), badge);
        }
    }
}
