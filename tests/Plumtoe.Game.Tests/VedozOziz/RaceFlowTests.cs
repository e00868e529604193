/*
 * Plays races headless, from the start button to the end panels and the next scene, and checks
 * what the player would see along with the analytics lines. A test builds a RaceRun for a stored
 * level, often brings it to the GAME state with StartRace, then calls the controller's finish or
 * game-over methods directly instead of waiting for runners to arrive. Steps made with no tick
 * between them fall in the same frame, which several tests rely on. The race state is static on
 * GameController, and State reads it back.
 */
using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.VedozOziz;

namespace Plumtoe.Game.Tests.VedozOziz;

/// <summary>The race as the player meets it: menu, count-down, finish and game over, the ways on, the loading bar.</summary>
public class RaceFlowTests
{
    /// <summary>
    /// Reads a static member, so it still answers after a scene reload has replaced the controller.
    /// </summary>
    static GameController.GameState State => GameController.gameState;

    [Fact]
    public void StartCountsDownTwoSecondsWithNothingMovingThenTheRunnersGoAndTheStartIsLogged()
    {
        using var run = new RaceRun(1);
        run.Tick(10);
        // Copied before the tap, so the count-down can be shown to leave the runners exactly where
        // they stood.
        var before = run.Controller.followers.Select(f => f.transform.position).ToArray();
        run.Tap("StartButton");
        Assert.True(run.Controller.countDown!.activeSelf);
        Assert.Contains("Start Game", run.LogTexts);
        // The two waits straddle the two-second mark: at 1.9 s the state is still MENU, at 2.1 s
        // it is GAME.
        run.TickSeconds(1.9f);
        Assert.Equal(GameController.GameState.MENU, State);
        Assert.Equal(before, run.Controller.followers.Select(f => f.transform.position).ToArray());
        run.TickSeconds(0.2f);
        Assert.Equal(GameController.GameState.GAME, State);
        Assert.False(run.Controller.countDown!.activeSelf);
        run.TickSeconds(0.5f);
        Assert.All(run.Controller.followers, f => Assert.NotEqual(before[Array.IndexOf(run.Controller.followers, f)], f.transform.position));
        // The start event carries the stored level itself, 1 here, unlike the end event, which
        // carries one more.
        Assert.Contains(run.Trace("analytics"), l => l.Contains("\"event\":\"ns_game_start_level\",\"params\":{\"level\":1}"));
        Assert.Contains(run.Trace("analytics"), l => l.Contains("\"event\":\"ns_funnel_start_l1\""));
    }

    [Fact]
    public void FinishingLogsTheEndShowsOneInterstitialConfettiForFirstAndTheBoardInCrossingThenLiveOrder()
    {
        using var run = new RaceRun(1);
        run.StartRace();
        var c = run.Controller;
        var rivals = run.Rivals.ToArray();
        // Two rivals cross first, in this order; the rest are ranked live.
        rivals[2].isFinish = true;
        // The order of these calls is what the board must reproduce, so rival 2 goes before rival
        // 0 to differ from their order in the array.
        c.OnPlayerFinish(rivals[2]);
        rivals[0].isFinish = true;
        c.OnPlayerFinish(rivals[0]);
        run.Player.isFinish = true;
        c.OnPlayerFinish(run.Player);
        // The place is taken from this label's text. It is set right before SetLevelComplete, with
        // no tick between, so no ranking pass can write another number over it.
        c.liveRankingText!.text = "1";
        c.SetLevelComplete();
        Assert.Equal(GameController.GameState.LEVELCOMPLETE, State);
        Assert.True(c.confettiParticles!.isPlaying);
        // The end event carries the stored level plus one: level 1 is logged as 2 here, and level
        // 3 as 4 in the retry test.
        Assert.Contains(run.Trace("analytics"), l => l.Contains("\"event\":\"ns_game_end_level\",\"params\":{\"level\":2}"));
        Assert.Contains(run.Trace("analytics"), l => l.Contains("\"event\":\"ns_funnel_end_l2\""));
        Assert.Equal(1, run.Interstitials("level"));
        // The board comes up between 2.4 and 2.6 seconds after the finish, so it is looked for on
        // both sides of that moment.
        run.TickSeconds(2.4f);
        Assert.False(c.rankParent!.gameObject.activeSelf);
        run.TickSeconds(0.2f);
        Assert.True(c.rankParent!.gameObject.activeSelf);
        // Runners still on the way follow the finishers in the order of the followers array, which
        // the ranking keeps sorted.
        var live = c.followers.Where(f => !f.isFinish).Select(f => f.playerName);
        var expected = new[] { rivals[2].playerName, rivals[0].playerName, "Player" }.Concat(live).ToArray();
        var rows = c.rankParent.GetChild(1);
        // Rows without a runner stay in the hierarchy but inactive, so they are skipped; the name
        // is the second child of a row.
        var shown = Enumerable.Range(0, rows.childCount).Select(i => rows.GetChild(i)).Where(r => r.gameObject.activeSelf)
            .Select(r => r.GetChild(1).gameObject.GetComponent<Text>()!.text).ToArray();
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void NoConfettiForSecondPlace()
    {
        using var run = new RaceRun(1);
        run.StartRace();
        run.Controller.liveRankingText!.text = "2";
        run.Controller.SetLevelComplete();
        Assert.False(run.Controller.confettiParticles!.isPlaying);
    }

    [Fact]
    public void TheBoardShowsAtMostTenWhenElevenHaveNotFinished()
    {
        using var run = new RaceRun(5);
        run.StartRace();
        var c = run.Controller;
        // Copies of the rivals swell the field to eleven, none of them finished.
        var extra = new List<OrvikPlayerController>(c.followers);
        // The loop ends on the size of the list, so the number of copies depends on how many
        // followers the level brings.
        for (int i = 0; extra.Count < 11; i++) extra.Add(Component.Instantiate(run.Rivals.First()));
        c.followers = [.. extra];
        c.SetLevelComplete();
        run.TickSeconds(2.6f);
        var rows = c.rankParent!.GetChild(1);
        Assert.Equal(10, Enumerable.Range(0, rows.childCount).Count(i => rows.GetChild(i).gameObject.activeSelf));
        Assert.Equal(10, c.rankPlayers.Count);
    }

    [Fact]
    public void ARivalFinishingInTheRaceIsRecordedButOneFinishingAfterTheBoardIsBuiltIsRankedLive()
    {
        using var run = new RaceRun(1);
        run.StartRace();
        var c = run.Controller;
        var early = run.Rivals.First();
        var late = run.Rivals.Last();
        early.isFinish = true;
        c.OnPlayerFinish(early);
        Assert.Equal(GameController.GameState.GAME, State);
        c.SetLevelComplete();
        // By 2.6 seconds the board is built, and the late rival already has a place on it from the
        // live ranking.
        run.TickSeconds(2.6f);
        int count = c.rankPlayers.Count;
        late.isFinish = true;
        c.OnPlayerFinish(late);
        Assert.Equal(count, c.rankPlayers.Count);
        Assert.Same(early, c.rankPlayers[0]);
        // Finishing late must not add a second entry, so the rival is found exactly once.
        Assert.Single(c.rankPlayers, late);
    }

    /// <summary>
    /// Level 5 wraps round to 1, while 2 simply moves on to 3.
    /// </summary>
    [Theory]
    [InlineData(5, 1)]
    [InlineData(2, 3)]
    public void NextStoresTheFollowingLevelAndOpensItBehindALoadingBarOfAtLeastAHundredFrames(int level, int next)
    {
        using var run = new RaceRun(level);
        run.StartRace();
        run.Controller.SetLevelComplete();
        run.TickSeconds(3f);
        // Taken before PlayNext, so the difference below covers the whole time the loading bar is
        // up.
        int frame = run.Frames;
        run.Controller.PlayNext();
        Assert.Equal(next, run.Engine.Settings.GetInt(GameController.PREF_CURRENT_LEVEL));
        Assert.True(run.Controller.loadingLayer!.activeSelf);
        run.TickUntil(() => run.ActiveScene == GameController.LevelName(next), 400, "the next level");
        Assert.True(run.Frames - frame >= 100, $"opened after {run.Frames - frame} frames");
    }

    [Fact]
    public void RetryAfterGameOverReloadsTheSameLevelAndKeepsTheStoredLevel()
    {
        using var run = new RaceRun(3);
        run.StartRace();
        run.Controller.SetGameover();
        Assert.Equal(GameController.GameState.GAMEOVER, State);
        Assert.False(run.Controller.rankParent!.gameObject.activeSelf);
        Assert.Equal(1, run.Interstitials("level"));
        Assert.Contains(run.Trace("analytics"), l => l.Contains("\"event\":\"ns_game_end_level\",\"params\":{\"level\":4}"));
        // Kept so that the wait below can tell the reloaded scene's controller from this one.
        var old = run.Controller;
        // The interstitial's close button may not turn up, so the wait is allowed to run out; when
        // it does appear, it is tapped before the retry button.
        if (run.TryTickUntil(() => run.Engine.FindByName("AdClose") != null, 300)) run.Tap("AdClose");
        run.Tap("GameoverRetryButton");
        run.TickUntil(() => GameController.Instance is { } c && c != old && c.MENU!.activeSelf, 400, "the level again");
        Assert.Equal("SRLevel003", run.ActiveScene);
        Assert.Equal(3, run.Engine.Settings.GetInt(GameController.PREF_CURRENT_LEVEL));
        Assert.Equal("Level 3", run.Engine.FindByName("LevelText")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void WithNothingStoredTheLevelIsOne()
    {
        using var run = new RaceRun(1);
        // RaceRun has stored a level, so the key must go before the fallback of 1 can be asked
        // for.
        run.Engine.Settings.DeleteKey(GameController.PREF_CURRENT_LEVEL);
        Assert.Equal(1, run.Controller.GetLevel());
    }

    [Fact]
    public void TheFinishSequenceFreesTheCameraAndLooksAtThePlayer()
    {
        using var run = new RaceRun(1);
        run.StartRace();
        var c = run.Controller;
        c.CameraJump();
        // With the camera brain off, the main camera can stay at the jump position instead of
        // being driven from the virtual camera.
        Assert.False(c.cameraBrain!.enabled);
        Assert.Equal(c.cameraJumpingPosition!.position, c.mainCamera!.transform.position);
        Assert.Equal(60f, c.mainCamera.fieldOfView);
        run.Tick(2);
        var toPlayer = Vector3.Normalize(run.Player.transform.position - c.mainCamera.transform.position);
        // Both vectors have length one, so a dot product above 0.999 means the camera points
        // within about 2.6 degrees of the player.
        Assert.True(Vector3.Dot(toPlayer, c.mainCamera.transform.forward) > 0.999f);
    }

    [Fact]
    public void TheRaceCameraFieldOfViewEasesFromTheMenuToTheRace()
    {
        using var run = new RaceRun(1);
        // At 60 ticks a second this is two seconds, enough for the menu's view to settle near 70
        // degrees.
        run.Tick(120);
        Assert.InRange(run.Controller.virtualCam!.lens.fieldOfView, 69.8f, 70.2f);
        run.StartRace();
        run.TickSeconds(2f);
        // The upper bound is looser than the lower because the value comes down from 70 and may
        // still be easing towards 60.
        Assert.InRange(run.Controller.virtualCam!.lens.fieldOfView, 59.8f, 61f);
        Assert.Equal(run.Controller.virtualCam.lens.fieldOfView, run.Controller.mainCamera!.fieldOfView);
    }
}
