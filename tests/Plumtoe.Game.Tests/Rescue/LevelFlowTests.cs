/*
 * Plays rescue levels through the interface as a player would and checks what surrounds the puzzle
 * itself. Tests that start in the hub use GameRun, the others a RescueRun opened on a level or on
 * a small fixture room; they tap named elements or doors, tick frames until a condition holds,
 * then read the scene, the settings and the traces. Longer plays pass a callback that gathers
 * flags and counts frame by frame, and these are asserted once the play has ended. A reload
 * replaces the RescueGameManager, so tests that go on after one wait for the new instance before
 * using it.
 */
using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.Rescue;
using Plumtoe.Game.Services;
using Plumtoe.Game.Tests.Support;

namespace Plumtoe.Game.Tests.Rescue;

/// <summary>A level from the hub to the next one: start, hints, analytics, win, finish, sound, interstitials.</summary>
public class LevelFlowTests
{
    /// <summary>
    /// Looks for the raw trace text, so the key order and spacing must match exactly and level must
    /// be the sole parameter. The closing brace ends the number: level 1 does not match an event
    /// for level 10.
    /// </summary>
    static bool Analytics(GameRun run, string name, int level) =>
        run.Trace("analytics").Any(l => l.Contains($"\"event\":\"{name}\",\"params\":{{\"level\":{level}}}"));

    [Fact]
    public void FromAFreshDataFolderTheHubOpensLevelOneWhichLogsItsStart()
    {
        using var run = new GameRun();
        run.BootToHome();
        run.Tap("Rescue");
        run.TickUntil(() => run.ActiveScene == "RescueLevel001", 120, "level 1");
        run.Tick(2);
        Assert.Equal("Level 1", RescueGameManager.Instance!.levelText!.text);
        Assert.True(RescueGameManager.Instance.startPanel!.activeSelf);
        Assert.True(Analytics(run, "ns_game_start_level", 1));
    }

    [Fact]
    public void TheFirstPlayHintShowsUntilTheFirstAcceptedTapAndNeverAgain()
    {
        using var run = new RescueRun(1);
        var m = run.M;
        run.Tick(5);
        Assert.False(m.tutorialPanel!.activeSelf);
        run.TapNamed("StartPanel");
        Assert.True(m.tutorialPanel.activeSelf);
        // A refused tap must neither store the first play nor hide the hint; both change on the
        // accepted tap on door 1 below.
        run.TapDoor(run.Door(3));   // the end door: not accepted
        Assert.Equal(0, run.Engine.Settings.GetInt(RescueGameManager.PREF_FIRST_PLAY));
        Assert.True(m.tutorialPanel.activeSelf);
        run.TapDoor(run.Door(1));
        Assert.Equal(1, run.Engine.Settings.GetInt(RescueGameManager.PREF_FIRST_PLAY));
        Assert.False(m.tutorialPanel.activeSelf);

        run.Engine.Scenes.LoadScene("RescueLevel001");
        // The same scene is loaded again, so its name proves nothing; a manager other than the old
        // one shows that the reload has happened.
        run.TickUntil(() => RescueGameManager.Instance != m && RescueGameManager.Instance != null, 60, "the level again");
        run.Tick(5);
        run.TapNamed("StartPanel");
        Assert.False(RescueGameManager.Instance!.tutorialPanel!.activeSelf);
    }

    // Where an interface element lies on the screen now (laid out for the current screen first).
    static Rect OnScreen(GameRun run, GameObject g)
    {
        run.Engine.LocateOnScreen(g);
        return g.GetComponent<RectTransform>()!.screenRect;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void NothingIsAnybodysTurnUntilTheStartTapAndTheStartScreenLeavesTheLeaderInSight(int level)
    {
        using var run = new RescueRun(level, firstPlayDone: true);
        run.Tick(5);
        var banner = run.Engine.FindByName("TurnText")!.GetComponent<Text>()!;
        var arrows = run.Engine.FindObjectsOfType<DoorMarker>();
        // A marker shows its arrow by having its first child active. The child count is checked
        // first because a marker may have no child to ask for.
        bool ArrowShows() => arrows.Any(a => a.transform.childCount > 0 && a.transform.GetChild(0).gameObject.activeSelf);
        Assert.Equal("", banner.text);
        Assert.False(ArrowShows());
        // The leader and its name badge are not under the "Tap to start" pill, nor just at its edge.
        var pill = OnScreen(run, run.Engine.FindByName("TapToStart")!);
        var leader = run.M.leader!;
        var feet = run.Screen(leader.transform.position);
        var badge = run.Screen(leader.canvas!.transform.position);
        // Screen y grows upwards; the pill keeps a clear band (about a figure's width) below the feet or above the badge.
        const float clear = 30f;
        // Either side of the figure will do. With the feet at y = 400, for example, a pill below
        // them must have its top under 370.
        Assert.True(pill.max.Y < feet.Y - clear || pill.min.Y > badge.Y + clear, $"pill {pill}, feet {feet}, badge {badge}");

        run.TapNamed("StartPanel");
        run.Tick(2);
        Assert.Equal(TurnBanner.YourTurn, banner.text);
        Assert.True(ArrowShows());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void TheBannerAsksForATapOnlyWhileADoorIsMarkedAndNamesTheRedSideWhileItsDoorSwings(int level)
    {
        using var run = new RescueRun(level, firstPlayDone: true);
        var banner = run.Engine.FindByName("TurnText")!.GetComponent<Text>()!;
        // Counted during the play and asserted after it. The two counts expected to be zero would
        // also be zero if the banner never asked or red never moved, so the other two must be
        // above zero to give them meaning.
        int askedWithNothingMarked = 0, askedForTheEndDoor = 0, redSwings = 0, redSwingsUnnamed = 0;
        var state = run.Play(RescueRun.InOrder(SolutionTests.Orders[level]), eachFrame: r =>
        {
            var m = r.M;
            bool asks = banner.text == TurnBanner.YourTurn;
            if (asks && !m.doors.Any(d => d.canOpen && d.state == DoorState.Closed)) askedWithNothingMarked++;
            // The way out is asked for in the Win state, before the tap that leads to Finish, so
            // this is looked for during the play and not at its end.
            if (asks && m.gameState == GameState.Win && m.doors.Any(d => d.IsEndDoor && d.canOpen)) askedForTheEndDoor++;
            if (m.turnState == TurnState.Red && m.isOpeningDoor)
            {
                redSwings++;
                if (banner.text != TurnBanner.RedTurn) redSwingsUnnamed++;
            }
        });
        Assert.Equal(GameState.Finish, state);
        Assert.Equal(0, askedWithNothingMarked);
        Assert.True(askedForTheEndDoor > 0, "the end door was never asked for");
        // While the red side's door swings, the banner says whose move that is.
        Assert.True(redSwings > 0, "the red side never opened a door");
        Assert.Equal(0, redSwingsUnnamed);
    }

    [Fact]
    public void TheBlueTurnSpentFightingDoesNotAskForATap()
    {
        // The leader starts in the room of a red one: the turn is blue, but no door is marked until the fight is over.
        using var run = RescueRun.Fixture(StickmanTests.Room("""{ "color": "red", "at": [2.5, 1.5], "health": 3 }, { "color": "blue", "at": [1.5, 1.5], "health": 50 }"""));
        var banner = run.Engine.FindByName("TurnText")!.GetComponent<Text>()!;
        run.Tick(5);
        run.TapNamed("StartPanel");
        var red = run.M.activeStickman.First(s => s.color == StickmanColor.RED);
        run.TickUntil(() => red.state == StickmanState.Attack, 60 * 3, "the fight");
        Assert.Equal(TurnState.Blue, run.M.turnState);
        Assert.Equal("", banner.text);
        // Blue has 50 health against red's 3, so the fight is set up to end with the leader alive
        // and a door to choose.
        run.TickUntil(() => run.M.doors.Any(d => d.canOpen), 60 * 5, "a door marked after the fight");
        // One more frame gives the banner time to follow the door that has just been marked.
        run.Tick();
        Assert.Equal(TurnBanner.YourTurn, banner.text);
    }

    [Theory]
    [InlineData(1, true, true)]
    [InlineData(2, false, true)]
    [InlineData(1, true, false)]
    public void TheFinishLogsTheLevelShowsTheWinPanelAndEverybodyDances(int level, bool endHint, bool soundOn)
    {
        using var run = new RescueRun(level);
        if (!soundOn) run.Engine.Settings.SetInt(RescueGameManager.PREF_SOUND_ON, 0);
        var m = run.M;
        bool hintShown = false, hintAtEndTap = false;
        var state = run.Play(RescueRun.InOrder(SolutionTests.Orders[level]), eachFrame: r =>
        {
            // Both flags latch: a single frame with the hint up is enough to set them. The second
            // looks just at frames where the end door has left its closed state, by which time the
            // hint must be gone.
            hintShown |= m.tutorialPanelLevelEnd!.activeSelf;
            if (m.doors.Any(d => d.IsEndDoor && d.state != DoorState.Closed)) hintAtEndTap |= m.tutorialPanelLevelEnd.activeSelf;
        });
        Assert.Equal(GameState.Finish, state);
        Assert.Equal(endHint, hintShown);
        Assert.False(hintAtEndTap);
        Assert.True(m.winPanel!.activeSelf);
        // The end event carries the number of the level that comes next, so finishing level 1 logs
        // 2.
        Assert.True(Analytics(run, "ns_game_end_level", level + 1));
        run.Tick(3);
        Assert.All(m.activeStickman, s => Assert.Equal(StickmanState.Dance, s.state));
        Assert.True(m.activeStickman.Where(s => s.color == StickmanColor.BLUE).All(s => s.animator!.GetBool(Stickman.DanceParam)));
        // Deaths and the win play on the controller only while the sound is on.
        Assert.Equal(soundOn, m.audioSource!.oneShotCount > 0);
        // The comparison with false is the second operand, so this reads: the listener is disabled
        // exactly when the sound is off.
        Assert.Equal(!soundOn, Camera.main!.GetComponent<AudioListener>()!.enabled == false);

        run.Tap("NextButton");
        run.TickUntil(() => run.ActiveScene == RescueGameManager.LevelName(level + 1), 60, "the next level");
        Assert.Equal(level + 1, run.Engine.Settings.GetInt(RescueGameManager.PREF_CURRENT_LEVEL));
        // Going on to the next level counts one interstitial under the level ad unit, as a retry
        // does.
        Assert.Equal(1, run.Interstitials(AdsManager.INTERSTITIAL_ADUNIT_NAME_LEVEL));
    }

    [Fact]
    public void RetryAfterALossReloadsTheLevelWithAnInterstitial()
    {
        using var run = new RescueRun(1);
        // Level 1 is lost when doors are picked by Nearest, while the listed order used in the
        // finish test wins it.
        Assert.Equal(GameState.Lose, run.Play(RescueRun.Nearest));
        var lost = run.M;
        run.Tick(10);
        run.Tap("RestartButton");
        // The level returns under the same scene name, so the wait is for a manager that is not
        // the lost one.
        run.TickUntil(() => RescueGameManager.Instance is { } m && m != lost, 60, "the level again");
        Assert.Equal("RescueLevel001", run.ActiveScene);
        Assert.Equal(1, run.Interstitials(AdsManager.INTERSTITIAL_ADUNIT_NAME_LEVEL));
    }

    [Fact]
    public void TheSoundToggleIsOnWhileMutedAndStoresTheSwitch()
    {
        using var run = new RescueRun(1);
        run.Tick(2);
        var toggle = run.M.soundToggle!;
        var label = toggle.transform.Find("Label")!.GetComponent<Text>()!;
        // The toggle's sense is inverted: isOn means muted, so with the sound on it is off while
        // its label reads On.
        Assert.False(toggle.isOn);
        Assert.Equal(SoundLabel.On, label.text);
        run.Tap("SoundToggle");
        Assert.True(toggle.isOn);
        Assert.Equal(SoundLabel.Off, label.text);
        // The fallback is the opposite of the expected value here and below, so a setting that was
        // never stored fails the check instead of passing by default.
        Assert.Equal(0, run.Engine.Settings.GetInt(RescueGameManager.PREF_SOUND_ON, 1));
        Assert.False(run.M.SoundOn);
        run.Tap("SoundToggle");
        Assert.Equal(1, run.Engine.Settings.GetInt(RescueGameManager.PREF_SOUND_ON, 0));
        Assert.Equal(SoundLabel.On, label.text);
    }

    [Fact]
    public void ALevelOpenedWithTheSoundOffShowsTheSwitchMuted()
    {
        using var run = new RescueRun(1);
        run.Engine.Settings.SetInt(RescueGameManager.PREF_SOUND_ON, 0);
        run.Engine.Scenes.LoadScene("RescueLevel001");
        // The first load had its sound on and its toggle off, so a toggle that is on can only
        // belong to the reloaded level.
        run.TickUntil(() => RescueGameManager.Instance?.soundToggle is { isOn: true }, 60, "the level again, muted");
        run.Tick();
        var toggle = run.M.soundToggle!;
        Assert.Equal(SoundLabel.Off, toggle.transform.Find("Label")!.GetComponent<Text>()!.text);
        Assert.False(Camera.main!.GetComponent<AudioListener>()!.enabled);
    }

    [Fact]
    public void TheCameraKeepsItsHeightAndDistanceAndLagsBehindTheLeader()
    {
        using var run = new RescueRun(1);
        run.Tick(2);
        var cam = Camera.main!.transform;
        var follow = cam.GetComponent<FollowCamera>()!;
        var leader = run.M.leader!.transform;
        Assert.Equal(leader.position.X, cam.position.X, 3);
        Assert.Equal(follow.offset, cam.position - leader.position);
        var before = cam.position;
        // A shift of exactly one unit makes the distance covered in a frame equal to the follow
        // fraction, 5/60 or about 0.083.
        leader.position += new Vector3(1f, 0, 0);
        run.Tick();
        // One frame closes clamp01(5 * 1/60) of the way.
        Assert.Equal(before.X + 5f / 60f, cam.position.X, 3);
        Assert.Equal(before.Y, cam.position.Y, 4);
        // Each frame leaves 11/12 of the gap, so after 180 more frames far less than the allowed
        // 0.01 remains.
        run.TickSeconds(3f);
        Assert.True(Vector3.Distance(cam.position, leader.position + follow.offset) < 0.01f);
    }
}
