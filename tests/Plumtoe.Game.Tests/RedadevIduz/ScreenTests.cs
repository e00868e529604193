/*
 * Covers what the player sees and hears around a run: record and badge, height read-out, mute
 * switch, sky and stars, keyboard control and the finish line. Each test opens the scene with
 * RedadevRun, forces one piece of state such as the best height, the camera position or the
 * runner's body, ticks so the scene picks it up, and then reads the interface or the stored
 * settings. Settings that must exist when the scene opens go in through WithStored.
 */
using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.vivuruvedur;

namespace Plumtoe.Game.Tests.RedadevIduz;

public class ScreenTests
{
    /// <summary>
    /// Writes the settings in the before callback, which RedadevRun invokes ahead of loading the
    /// scene, so the interface already finds them when it starts.
    /// </summary>
    static RedadevRun WithStored(params (string key, int value)[] stored) =>
        new(before: e => { foreach (var (k, v) in stored) e.Settings.SetInt(k, v); });

    /// <summary>The finish screen against a stored record of 120: this run's best, the record text and the badge.</summary>
    [Theory]
    [InlineData(119.6f, 119, "Record :120", false)]
    [InlineData(120f, 120, "Record :120", true)]
    [InlineData(131.2f, 131, "Record :131", true)]
    public void TheFinishScreenShowsTheRecordAndTheBadgeOnlyWhenTheRecordIsReached(float best, int high, string record, bool badge)
    {
        using var run = WithStored((UIManager.PREF_RECORD, 120));
        run.Start();
        // Heights are cut to whole metres: 119.6 becomes 119 and leaves the record at 120, an
        // exact 120 already earns the badge, and 131.2 raises the record to 131.
        run.Player.highest = best;
        run.Tick();
        run.Ui.OnGameFinished();
        Assert.Equal(high, run.Ui.high);
        Assert.Equal(record, run.Ui.recordText!.text);
        Assert.Equal(high + "m", run.Ui.thisTopText!.text);
        Assert.Equal(badge, run.Ui.newRecord!.activeSelf);
        Assert.True(run.Ui.levelCompletePanel!.activeSelf);
        Assert.False(run.Ui.playPanel!.activeSelf);
    }

    [Fact]
    public void TheRecordIsStoredTheFrameItIsBeatenAndTheReadOutFollowsTheHeight()
    {
        using var run = WithStored((UIManager.PREF_RECORD, 50));
        run.Start();
        // 50.9 cuts down to 50, which only equals the stored record; 57.8 gives 57 and beats it.
        run.Player.highest = 50.9f;
        run.Tick();
        Assert.Equal(50, run.engine.Settings.GetInt(UIManager.PREF_RECORD, 0));
        run.Player.highest = 57.8f;
        // Counted before the tick so that only a save made in that one frame satisfies the check.
        // It reads the captured trace, which RedadevRun turns on by default.
        int saves = run.engine.Trace.Lines.Count(l => l.Contains("\"op\":\"save\""));
        run.Tick();
        Assert.Equal(57, run.engine.Settings.GetInt(UIManager.PREF_RECORD, 0));
        Assert.True(run.engine.Trace.Lines.Count(l => l.Contains("\"op\":\"save\"")) > saves, "flushed at once");
        // The read-out follows the runner's current height, not its best. Gravity off and zero
        // velocity hold the body at 57.8 through the tick, so the text is 57m.
        run.Player.rb!.position = new Vector3(run.PlayerAt.X, 57.8f, 0f);
        run.Player.rb.useGravity = false;
        run.Player.rb.velocity = Vector3.Zero;
        run.Tick();
        Assert.Equal("57m", run.Ui.topH!.text);
    }

    [Fact]
    public void SoundOffIsStoredAndTheSceneOpensMutedAgain()
    {
        using var run = new RedadevRun();
        var listener = Camera.main!.GetComponent<AudioListener>()!;
        Assert.True(listener.enabled);
        Assert.False(run.Ui.soundToggle!.isOn);
        // The speaker shows its waves while the sound plays and a cross over them while muted.
        var cross = run.Ui.soundToggle.graphic!.gameObject;
        Assert.Equal("Muted", cross.name);
        Assert.False(cross.activeSelf);
        // The toggle is inverted: on means muted, so the stored sound setting becomes 0 and the
        // listener is disabled.
        run.Ui.soundToggle.isOn = true;
        run.Tick();
        Assert.Equal(0, run.engine.Settings.GetInt(OrvikGameManager.PREF_SOUND_ON, 1));
        Assert.False(listener.enabled);
        Assert.True(cross.activeSelf);
        // Opens the scene anew, so the interface and camera are looked up again below instead of
        // through the references taken earlier.
        run.Ui.OnNextGame();
        run.Tick(2);
        Assert.True(UIManager.Instance!.soundToggle!.isOn);
        Assert.False(Camera.main!.GetComponent<AudioListener>()!.enabled);
        Assert.True(UIManager.Instance.soundToggle.graphic!.gameObject.activeSelf);
    }

    [Fact]
    public void TheSkyTurnsToNightAndTheStarsComeOutAsTheCameraClimbs()
    {
        using var run = new RedadevRun();
        var blender = Camera.main!.GetComponent<OrvikSkyboxBlender>()!;
        var follow = Camera.main.GetComponent<OrvikCameraFollow>()!;
        // Otherwise the follow script could move the camera away from the heights set by hand
        // below.
        follow.enabled = false;
        var sky = RenderSettings.skybox!;
        var fog = blender.fog!.GetComponent<MeshRenderer>()!;
        // Five units outside either end show that the blend is held at 0 and 1, and the midpoint
        // gives 0.5.
        foreach (var (y, t) in new[] { (blender.changeStartHeight - 5f, 0f), (blender.changeEndHeight + 5f, 1f),
                     ((blender.changeStartHeight + blender.changeEndHeight) / 2f, 0.5f) })
        {
            Camera.main.transform.position = new Vector3(0f, y, -20f);
            run.Tick();
            Assert.Equal(t, sky.GetFloat(Sky.BlendProperty), 3);
            Assert.Equal(Color.Lerp(blender.fog_day!.color, blender.fog_night!.color, t), fog.sharedMaterial!.color);
            run.Tick();
            var stars = Component.FindObjectsOfType<NightStars>().Single();
            // The stars' child object is switched on from half blend, but their material is fully
            // opaque only at a blend of exactly 1.
            Assert.Equal(t >= 0.5f, stars.transform.GetChild(0).gameObject.activeSelf);
            Assert.Equal(t == 1f, stars.material!.color.a == 1f);
        }
    }

    [Fact]
    public void HoldingSpacePullsAsAFingerDoesAndStartsTheRun()
    {
        using var run = new RedadevRun();
        // The pointer is never pressed here; RedadevRun reports this flag as the space key, so the
        // pull comes from the keyboard alone.
        run.space = true;
        run.Tick(3);
        Assert.NotEqual(GameState.Ready, run.Manager.gameState);
        var block = run.Manager.currentDrag!;
        Assert.True(block.isDrag);
        run.space = false;
        run.Tick();
        Assert.False(run.Manager.isDraging);
    }

    /// <summary>The finish catches the runner at any height it can reach, on the road or high over the top level.</summary>
    [Theory]
    [InlineData(0.9f)]
    [InlineData(130f)]
    [InlineData(420f)]
    public void TheFinishIsReachedAtAnyHeight(float height)
    {
        using var run = new RedadevRun();
        run.Start();
        var finish = GameObject.Find("Finish")!.transform.position.X;
        // Placed 1.5 units short of the line with its normal forward speed, so the runner crosses
        // by itself within the 90 frames allowed.
        run.Player.rb!.position = new Vector3(finish - 1.5f, height, 0f);
        run.Player.rb.velocity = new Vector3(run.Player.xSpeed, 0f, 0f);
        run.Tick();
        // The chequered banner rides just below the runner (never below the road's level), so the line is in view.
        var banner = GameObject.Find("FinishBanner")!.transform.position.Y;
        // For a runner near 0.9 the lower bound of 3 applies; near 130 the banner sits at about
        // 127. The height is read after the tick because the runner has moved since it was placed.
        Assert.Equal(MathF.Max(3f, run.PlayerAt.Y - 3f), banner, 1);
        Assert.True(run.TickUntil(() => run.Logged("OnGameFinished"), 90));
        Assert.True(run.Ui.levelCompletePanel!.activeSelf);
    }
}
