/*
 * Checks the look and sound of a race: name labels that neither overlap nor hide the end panels,
 * the clips played at each event, the hub's sound setting and the coin counters. The label tests
 * project the rivals' labels through the main camera in ShownLabels and compare them pairwise in
 * AssertApart. The sound tests swap the audio system's output for an Ear, which notes one-shot
 * clips by name from that moment on, so Listen has to come before the event under test.
 */
using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.VedozOziz;

namespace Plumtoe.Game.Tests.VedozOziz;

/// <summary>What the player sees and hears of a race: readable labels in a bunched pack, the end panels, the sounds, the coins.</summary>
public class RaceLookTests
{
    /// <summary>Hears what the race plays, by clip name.</summary>
    sealed class Ear : IAudioOutput
    {
        /// <summary>
        /// Names stand in playing order; a test clears the list between events to judge each one
        /// alone.
        /// </summary>
        public readonly List<string> heard = new();
        /// <summary>
        /// Sources started this way leave no entry, so the list holds one-shot effects and nothing
        /// else.
        /// </summary>
        public void Play(AudioSource source) { }
        public void Stop(AudioSource source) { }
        public void Pause(AudioSource source, bool paused) { }
        public void PlayOneShot(AudioClip clip, float volume) => heard.Add(clip.name);
    }

    static Ear Listen(RaceRun run)
    {
        var ear = new Ear();
        run.Engine.GetSystem<AudioSystem>().Output = ear;
        return ear;
    }

    /// <summary>Where each shown label stands on screen, and the height of one of its lines in pixels.</summary>
    static List<(TextLabel label, Vector3 at, float line)> ShownLabels(RaceRun run)
    {
        var cam = Camera.main!;
        // Half the view's height at a distance of one unit; multiplied by the depth, it gives half
        // the height seen there.
        float tanHalf = MathF.Tan(cam.fieldOfView * 0.5f * GameMath.Deg2Rad);
        var shown = new List<(TextLabel, Vector3, float)>();
        foreach (var r in run.Rivals)
        {
            var l = r.nameText!;
            // Labels that are switched off are left out, but faded ones still count, since alpha
            // is not looked at.
            if (!l.enabled || !l.gameObject.activeInHierarchy) continue;
            var s = cam.WorldToScreenPoint(l.transform.position);
            // The view is 2 * depth * tanHalf units high and fills Screen.height pixels. A label
            // of size 0.5 at depth 10, with a 60 degree view on a 1000 pixel screen, has lines of
            // 500 / 11.55, about 43 pixels.
            shown.Add((l, s, l.size * Screen.height / (2f * s.Z * tanHalf)));
        }
        return shown;
    }

    /// <summary>No two labels that stand over one another on screen share their lines.</summary>
    static void AssertApart(RaceRun run, string when)
    {
        var shown = ShownLabels(run);
        // With fewer labels there would be hardly a pair to compare, and the check could pass
        // without showing anything.
        Assert.True(shown.Count >= 3, $"{when}: only {shown.Count} labels show");
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
            {
                var (a, pa, la) = shown[i];
                var (b, pb, lb) = shown[j];
                // The smaller of the two line heights sets the scale, so a distant label is not
                // held to the spacing of a near one.
                float line = MathF.Min(la, lb);
                // A label is a few letters wide: closer than two lines sideways means they stand over one another.
                if (MathF.Abs(pa.X - pb.X) >= 2f * line) continue;
                // Counts line breaks plus one: a label with its rank above its name has one break
                // and so two lines.
                int lines = Math.Max(a.text.Count(c => c == '\n'), b.text.Count(c => c == '\n')) + 1;
                // The factor 0.9 allows a slight touch. Two-line labels with 20 pixel lines must
                // stand at least 2 * 20 * 0.9 = 36 pixels apart.
                Assert.True(MathF.Abs(pa.Y - pb.Y) >= lines * line * 0.9f,
                    $"{when}: \"{a.text}\" and \"{b.text}\" overlap ({pa.X:0},{pa.Y:0}) / ({pb.X:0},{pb.Y:0}), line {line:0.0}px");
            }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void ABunchedPackKeepsItsLabelsApartOnScreenAndEachStillShowsItsRankAndName(int level)
    {
        using var run = new RaceRun(level);
        run.Tap("StartButton");
        // The pack stands still at the start through the count-down, bunched as tight as it gets.
        run.TickSeconds(1.9f);
        AssertApart(run, "count-down");
        run.TickSeconds(1.5f);
        AssertApart(run, "just after the start");
        // The array is in ranking order, so a rival's index plus one is the rank its label must
        // show; the player is passed over.
        var order = run.Controller.followers;
        for (int i = 0; i < order.Length; i++)
            if (order[i].isAI) Assert.Equal(RankTexts.Label(i + 1, order[i].playerName), order[i].nameText!.text);
    }

    [Fact]
    public void NearLabelsAreDrawnFullAndFarOnesFadeButStayReadable()
    {
        using var run = new RaceRun(1);
        run.Tick(5);
        var spacing = run.Controller.GetComponent<LabelSpacing>()!;
        Assert.Equal(1f, spacing.DistanceAlpha(3f));
        Assert.Equal(1f, spacing.DistanceAlpha(spacing.nearDistance));
        // The margins of 0.01 prove that the alpha at 20 units lies truly between the two ends, so
        // the fade is gradual and not a step.
        Assert.InRange(spacing.DistanceAlpha(20f), spacing.farAlpha + 0.01f, 0.99f);
        Assert.Equal(spacing.farAlpha, spacing.DistanceAlpha(30f), 3);
        Assert.True(spacing.farAlpha >= 0.4f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LabelsFadeAwayUnderTheFinishAndGameOverPanelsWhileTheirTextsStay(bool finish)
    {
        using var run = new RaceRun(1);
        run.StartRace();
        run.TickSeconds(1f);
        var texts = run.Rivals.Select(r => r.nameText!.text).ToArray();
        // Makes sure a label was visible beforehand; otherwise the fade checked below could pass
        // on labels that were hidden all along.
        Assert.Contains(run.Rivals, r => r.nameText!.color.a > 0.4f);
        if (finish) run.Controller.SetLevelComplete(); else run.Controller.SetGameover();
        run.TickSeconds(1f);
        // The outline has its own colour and must fade with the text, or an empty outline would
        // remain over the panel.
        Assert.All(run.Rivals, r => Assert.True(r.nameText!.color.a < 0.02f && r.nameText.outlineColor.a < 0.02f, r.playerName));
        Assert.Equal(texts, run.Rivals.Select(r => r.nameText!.text).ToArray());
    }

    [Fact]
    public void TheRaceIsHeardFromTheCountDownToTheFinishButRivalsFlySilently()
    {
        using var run = new RaceRun(1);
        // The ear is in place before the tap, so the first click of the count-down is caught.
        var ear = Listen(run);
        run.Tick(5);
        run.Tap("StartButton");
        run.TickUntil(() => RaceRun.Racing, 200, "the race to start");
        run.Tick(1);
        // One tick a second of count-down, then the go.
        Assert.Equal(["click", "click", "coin"], ear.heard);

        var p = run.Player;
        // The cases share one race and run in order: the landing needs the take-off before it, and
        // the finish comes last because it ends the race. An empty clip name means that nothing
        // may be heard.
        var cases = new (string what, Action act, string clip)[]
        {
            ("take-off", p.StartFlying, "whoosh"),
            ("landing", () => p.AttachToRoad(run.Controller.stairs[0]), "thud"),
            ("block", () => p.OnTriggerEnter(RunnerTests.Zone("Obstacle")), "hit"),
            ("a rival's take-off", () => run.Rivals.First().StartFlying(), ""),
            ("finish first", () => { run.Controller.liveRankingText!.text = "1"; run.Controller.SetLevelComplete(); }, "win"),
        };
        foreach (var (what, act, clip) in cases)
        {
            ear.heard.Clear();
            act();
            // The whole list is compared, so an extra sound fails a case just as a missing one
            // does.
            Assert.True(clip == "" ? ear.heard.Count == 0 : ear.heard.SequenceEqual([clip]), $"{what}: heard [{string.Join(", ", ear.heard)}]");
        }
    }

    [Theory]
    [InlineData("2", "coin")]
    [InlineData(null, "lose")]
    public void FinishingBehindAndFallingOffSoundTheirOwn(string? rank, string clip)
    {
        using var run = new RaceRun(1);
        run.StartRace();
        var ear = Listen(run);
        // A null rank stands for falling off; otherwise the rank goes into the label, from which
        // the finish picks its sound.
        if (rank == null) run.Controller.SetGameover();
        else { run.Controller.liveRankingText!.text = rank; run.Controller.SetLevelComplete(); }
        Assert.Equal([clip], ear.heard);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void TheHubsSoundSettingHoldsInTheRace(int soundOn, bool heard)
    {
        // The setting is stored before the level is prepared, as it would be when the hub hands
        // over.
        using var run = new RaceRun(1, store: ("SoundOn", soundOn));
        run.Tick(2);
        Assert.Equal(heard, run.Engine.GetSystem<AudioSystem>().MasterVolume > 0f);
    }

    [Fact]
    public void TheMenuAndTheRaceShowTheStoredCoins()
    {
        using var run = new RaceRun(2, store: (GameController.PREF_COINS, 40));
        run.Tick(2);
        Assert.Equal("40", CoinText(run, "MenuPanel"));
        run.StartRace();
        Assert.Equal("40", CoinText(run, "GamePanel"));
        // Changed in the middle of the race, so the counter must follow the value and not just
        // read it once: 40 + 15 gives 55.
        GameController.COINS += 15;
        run.Tick(1);
        Assert.Equal("55", CoinText(run, "GamePanel"));
    }

    /// <summary>
    /// Single throws unless exactly one counter sits directly under the named panel, so a missing
    /// or doubled counter fails here.
    /// </summary>
    static string CoinText(RaceRun run, string panel) =>
        Component.FindObjectsOfType<CoinCounter>().Single(c => c.transform.parent!.name == panel).label!.text;
}
