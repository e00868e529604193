/*
 * Checks the hub's promotion panel and the video player under it. The first tests boot the game
 * and inspect the live OrvikCrossPromotion or copies of it, whose choice of entry is made in the
 * tick after they are created. The others work closer to the parts: PromoClips for what hubs
 * share, and a bare engine with a hand-made clip for the timing of VideoPlayer.
 */
using Plumtoe.Engine;
using Plumtoe.Game.Shell;

namespace Plumtoe.Game.Tests.Shell;

public class CrossPromotionTests
{
    [Fact]
    public void TheHubPlaysAnEnabledVideoOverItsStillAndATapGoesHome()
    {
        using var run = new GameRun();
        run.BootToHome();
        var promo = run.Engine.FindObjectOfType<OrvikCrossPromotion>()!;
        var item = promo.itemList[promo.index];
        Assert.True(item.enabled);
        Assert.Equal(item.game_name, run.Engine.FindByName("GameName")!.GetComponent<Text>()!.text);
        var player = promo.orvikVideoPlayer!;
        Assert.True(player.vp!.isPrepared && player.vp.isPlaying);
        Assert.Same(player.vp.texture, player.rawImage!.texture);

        long frame = player.vp.frame;
        run.TickSeconds(0.5f);
        // Compares for a difference and not for a larger number, because the clip loops and the
        // frame may have wrapped to a lower one.
        Assert.NotEqual(frame, player.vp.frame);

        run.Tap("CrossPromotion");
        Assert.Equal("Home", run.ActiveScene);
        // The active scene was Home before the tap as well, so the name alone proves nothing. Two
        // scene lines in the trace, one from the boot and one from the tap, show that it was
        // loaded again.
        Assert.Equal(2, run.Engine.Trace.Lines.Count(l => l.Contains("\"kind\":\"scene\"") && l.Contains("\"name\":\"Home\"")));
    }

    [Fact]
    public void OnlyEnabledEntriesAreChosenAndWithNoneThePanelHides()
    {
        using var run = new GameRun();
        run.BootToHome();
        var promo = run.Engine.FindObjectOfType<OrvikCrossPromotion>()!;
        var items = PromoClips.Items();
        // Eight copies in turn make it unlikely that a choice ignoring the enabled flag would land
        // on entry 1 each time.
        for (int attempt = 0; attempt < 8; attempt++)
        {
            items[0].enabled = false;
            var copy = Component.Instantiate(promo.gameObject, promo.transform.parent);
            var p = copy.GetComponent<OrvikCrossPromotion>()!;
            // The list must be replaced before the tick, since the copy picks its entry during it.
            p.itemList = items;
            run.Tick();
            Assert.Equal(1, p.index);
        }
        var none = Component.Instantiate(promo.gameObject, promo.transform.parent);
        var hidden = none.GetComponent<OrvikCrossPromotion>()!;
        foreach (var i in items) i.enabled = false;
        hidden.itemList = items;
        run.Tick();
        Assert.False(none.activeSelf);
        Assert.Equal(0, run.Engine.HookExceptions);
    }

    [Fact]
    public void EveryHubSharesThePaintedClipsButGetsEntriesOfItsOwn()
    {
        PromoClips.Prepare();
        var a = PromoClips.Items();
        var b = PromoClips.Items();
        Assert.Equal(["Tiny Tower", "Paint Dash"], a.Select(i => i.game_name));
        for (int i = 0; i < a.Length; i++)
        {
            Assert.NotSame(a[i], b[i]);
            Assert.Same(a[i].videoClip, b[i].videoClip);
            Assert.Same(a[i].preview_image, b[i].preview_image);
            Assert.Equal(PromoClips.Frames, a[i].videoClip!.frames.Length);
        }
        // One hub switching an entry off leaves the next hub's alone.
        a[0].enabled = false;
        Assert.True(PromoClips.Items()[0].enabled);
    }

    [Fact]
    public void AVideoPreparesOnTheNextFrameAndLoopsInGameTime()
    {
        using var e = new Engine.Engine(new EngineOptions { LogFile = false });
        e.Scenes.SetBuild([new SceneDefinition("V", _ => { })]);
        e.Scenes.LoadNow("V");
        // Four frames at 4 frames a second make a loop of one second. Each frame has its own shade
        // of red, from 0 to 0.75, so a pixel tells which one is on the texture.
        var frames = Enumerable.Range(0, 4).Select(i => { var t = new Texture2D(2, 2); t.Fill(new Color(i / 4f, 0, 0)); return t; }).ToArray();
        var vp = new GameObject("Video").AddComponent<VideoPlayer>();
        vp.clip = new VideoClip("test", frames, 4f);
        int prepared = 0;
        // Playback starts from inside the handler, in the same tick that finishes preparing, so
        // the frame counts below run from there.
        vp.prepareCompleted += p => { prepared++; p.Play(); };
        vp.Prepare();
        Assert.False(vp.isPrepared);
        e.Tick(1f / 60f);
        Assert.Equal(1, prepared);
        Assert.Equal(frames[0].GetPixel(0, 0), vp.texture!.GetPixel(0, 0));
        // 45 ticks are 0.75 seconds, and 0.75 * 4 gives frame 3. The 30 ticks further down bring
        // the total to 1.25 seconds, or frame 5, which wraps to 5 - 4 = 1.
        for (int i = 0; i < 45; i++) e.Tick(1f / 60f);
        Assert.Equal(3, vp.frame);
        Assert.Equal(frames[3].GetPixel(1, 1), vp.texture.GetPixel(1, 1));
        for (int i = 0; i < 30; i++) e.Tick(1f / 60f);
        Assert.Equal(1, vp.frame);
        Assert.True(vp.isPlaying);
    }
}
