/*
 * Drives the pause and quit panels with key, pointer and focus events, as a player at a window
 * would. Desk starts a GameRun in a level or on the hub, then swaps in an InputQueue that the
 * tests fill; queued events take effect only when the run ticks. In a level Escape opens the pause
 * panel, on the hub it opens the quit question, and during a full-screen ad it does neither. The
 * checks read both the run's engine and the static Time and Input.
 */
using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.Services;
using Plumtoe.Game.Shell;

namespace Plumtoe.Game.Tests.Shell;

public class PauseTests
{
    /// <summary>A run whose input comes through the window's device queue, in a Reri Doda level or on the hub.</summary>
    sealed class Desk : IDisposable
    {
        public readonly GameRun Run = new();
        public readonly InputQueue Device = new();

        /// <summary>
        /// A null level means the hub. The device queue becomes the input source last, after the
        /// boot or level load has run its frames.
        /// </summary>
        public Desk(string? level)
        {
            if (level == null) Run.BootToHome();
            else
            {
                GameBuild.PrepareStart(Run.Engine, level);
                Run.Engine.Scenes.LoadNow(level);
                Run.Tick(5);
            }
            Run.Engine.Input.Source = Device;
        }

        /// <summary>
        /// Down and up are both queued before the first tick, so the key is pressed and let go
        /// between two frames and must still count.
        /// </summary>
        public void Escape()
        {
            Device.SetKey(Key.Escape, true);
            Device.SetKey(Key.Escape, false);
            Run.Tick(3);
        }

        /// <summary>
        /// The element is looked up at the moment of the click, so it must already be on screen: a
        /// missing name throws with that name, and an element without a screen position throws on
        /// Value.
        /// </summary>
        public void Click(string element)
        {
            var at = Run.Engine.LocateOnScreen(Run.Engine.FindByName(element) ?? throw new InvalidOperationException("no " + element))!.Value;
            Device.Move(at);
            Device.Press(at);
            Device.Release(at);
            Run.Tick(3);
        }

        /// <summary>
        /// An object that is not found and one that is inactive both count as not shown.
        /// </summary>
        public bool Shown(string name) => Run.Engine.FindByName(name) is { activeInHierarchy: true };
        public void Dispose() => Run.Dispose();
    }

    /// <summary>
    /// The clip loops so that it cannot simply run out during the test; isPlaying then turns false
    /// only because of the pause.
    /// </summary>
    static AudioSource Music()
    {
        var s = new GameObject("TestMusic").AddComponent<AudioSource>();
        s.clip = SoundBank.Coin;
        s.loop = true;
        s.Play();
        return s;
    }

    [Fact]
    public void EscapeInALevelFreezesTimeSoundAndInputUntilEscapeOrResume()
    {
        using var d = new Desk("DHLevel001");
        var music = Music();
        // Half speed instead of 1, so that a resume which just set the scale to 1 would be caught.
        Time.timeScale = 0.5f;
        d.Run.Tick();

        // Two rounds in the same level, resumed first by Escape and then by the button. The second
        // round also shows that pausing works again after a resume.
        foreach (var resume in new Action[] { d.Escape, () => d.Click("Resume") })
        {
            d.Escape();
            Assert.True(d.Shown("PausePanel"));
            Assert.False(music.isPlaying);
            // Both clocks are read once the pause holds. The later checks allow no tolerance, so a
            // single frame of progress in either would fail.
            float frozenAt = Time.time, soundAt = music.time;
            // A press meant for the game under the panel does not reach it.
            d.Device.Press(new Vector2(270, 300));
            d.Run.Tick(30);
            Assert.False(Input.GetMouseButton(0));
            Assert.Equal(0, Input.touchCount);
            Assert.Equal(frozenAt, Time.time);
            Assert.Equal(soundAt, music.time);
            // The press is let go while the panel is still up, so no button is held when the
            // resume step runs.
            d.Device.Release(new Vector2(270, 300));
            d.Run.Tick();

            resume();
            Assert.False(d.Shown("PausePanel"));
            Assert.True(music.isPlaying);
            // The game's own time scale comes back, not a plain 1.
            Assert.Equal(0.5f, Time.timeScale);
            d.Run.Tick(6);
            Assert.True(Time.time > frozenAt);
            Assert.Equal("DHLevel001", d.Run.ActiveScene);
        }
    }

    [Fact]
    public void HomeAndQuitOnThePausePanel()
    {
        using var d = new Desk("DHLevel001");
        d.Escape();
        d.Click("Home");
        Assert.Equal("Home", d.Run.ActiveScene);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(d.Shown("PausePanel"));
        // Leaving through the panel must also lift the input block, or the hub's scene would start
        // with its input shut off.
        Assert.False(Input.GetMouseButton(0) || d.Run.Engine.Input.BlockedForGame);

        // The first desk is disposed only when the method ends, so the check below reads this
        // desk's own engine.
        using var q = new Desk("DHLevel001");
        q.Escape();
        q.Click("Quit");
        Assert.True(q.Run.Engine.QuitRequested);
    }

    [Fact]
    public void EscapeOnTheHubAsksBeforeQuitting()
    {
        using var d = new Desk(null);
        d.Escape();
        Assert.True(d.Shown("QuitPanel"));
        Assert.False(d.Run.Engine.QuitRequested);
        // Escape again, or No, takes the question back.
        d.Escape();
        Assert.False(d.Shown("QuitPanel"));
        d.Escape();
        d.Click("QuitNo");
        Assert.False(d.Shown("QuitPanel"));
        Assert.Equal("Home", d.Run.ActiveScene);
        Assert.False(d.Run.Engine.QuitRequested);

        // The flag was still false after Escape and No, so only this last question and its Yes can
        // have set it.
        d.Escape();
        d.Click("QuitYes");
        Assert.True(d.Run.Engine.QuitRequested);
    }

    [Fact]
    public void LosingTheFocusPausesALevelUntilThePlayerResumes()
    {
        using var d = new Desk("DHLevel001");
        d.Device.SetFocus(false);
        d.Run.Tick(2);
        Assert.True(d.Run.Engine.IsPaused);
        Assert.True(d.Shown("PausePanel"));
        Assert.Equal(0f, Time.timeScale);

        // Back in the window the game still waits for the player.
        d.Device.SetFocus(true);
        // The engine's own pause follows the focus and ends by itself, while the panel and the
        // zero time scale stay until Resume.
        d.Run.Tick(30);
        Assert.False(d.Run.Engine.IsPaused);
        Assert.True(d.Shown("PausePanel"));
        d.Click("Resume");
        Assert.False(d.Shown("PausePanel"));
        Assert.Equal(1f, Time.timeScale);

        // On the hub there is nothing to freeze: no panel comes up.
        using var hub = new Desk(null);
        hub.Device.SetFocus(false);
        hub.Run.Tick(2);
        Assert.True(hub.Run.Engine.IsPaused);
        Assert.False(hub.Shown("PausePanel") || hub.Shown("QuitPanel"));
    }

    [Fact]
    public void DuringAFullScreenAdEscapeOnlyClosesItOnceItsCloseButtonShows()
    {
        using var d = new Desk("DHLevel001");
        // Gives the first interstitial time to load before it is asked for.
        d.Run.TickSeconds(2f);
        AdsManager.Instance.ShowInterstitial("level");
        d.Run.Tick();
        Assert.NotNull(d.Run.Hub.Ads.Showing);
        Assert.False(d.Run.Hub.Ads.Showing!.canClose);

        // This Escape has to be swallowed: it neither closes the ad early nor opens the pause
        // panel behind it.
        d.Escape();
        Assert.NotNull(d.Run.Hub.Ads.Showing);
        Assert.False(d.Shown("PausePanel"));

        // Waits at most 600 frames. The condition reads Showing without a null check, so the ad
        // must stay open meanwhile.
        d.Run.TickUntil(() => d.Run.Hub.Ads.Showing!.canClose, 600, "the close button");
        d.Escape();
        Assert.Null(d.Run.Hub.Ads.Showing);
        Assert.False(d.Shown("PausePanel"));
        Assert.Equal("DHLevel001", d.Run.ActiveScene);
    }
}
