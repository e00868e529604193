/*
 * Drives the slide race through a simulated game run. SlideRun opens the race from the level 2
 * menu, and the tests then steer with pointer input, place the player directly, or call trigger
 * handlers by hand. The replay test first asks Script for a solution file, which is either the
 * shipped one or a fresh recording, and feeds it to a second run as the input source. Game state
 * and coins are static, so the checks compare coins with a value read earlier and pair the state
 * with the active scene.
 */
using System.Globalization;
using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.Tests.Support;
using Plumtoe.Game.VedozOziz;

namespace Plumtoe.Game.Tests.VedozOziz;

/// <summary>The slide race: opened from the race menu, rolled, flown out of and back into, won in the pool.</summary>
public class SlideTests
{
    /// <summary>The slide race opened from level 2's menu, as a player would.</summary>
    sealed class SlideRun : GameRun
    {
        public SlideRun(ulong seed = 7) : base(seed: seed, dataFolder: false)
        {
            PrepareLevel(VedozOzizModule.Instance, 2, []);
            Tick(5);
            Tap("SlideRaceButton");
            TickUntil(() => ActiveScene == VedozOzizModule.SlideScene, 30, "the slide race");
            Tick(2);
        }

        public PlayerController Player => Engine.FindByName("Player")!.GetComponent<PlayerController>()!;
        public AIController[] Rivals => Component.FindObjectsOfType<AIController>();
        public GameController Controller => GameController.Instance!;
    }

    /// <summary>
    /// SteadyPlayTests replays the same file, so a new recording also shifts what its measured
    /// stretch of frames covers.
    /// </summary>
    public static string SolutionPath => Path.Combine(VedozOzizModule.Instance.LevelDirectory, "Slide", VedozOzizModule.SlideScene + ".solution.jsonl");

    static Vector2 Centre => new(Screen.width / 2, Screen.height / 2);

    /// <summary>Set PLUMTOE_WRITE_SOLUTIONS to the source level folder to record the slide's solution before it is replayed.</summary>
    static string Script()
    {
        string? target = Environment.GetEnvironmentVariable("PLUMTOE_WRITE_SOLUTIONS");
        if (string.IsNullOrEmpty(target)) return SolutionPath;
        string path = Path.Combine(target, "Slide", VedozOzizModule.SlideScene + ".solution.jsonl");
        var lines = new List<string>();
        using var run = new SlideRun();
        // Stamps the line with one past the frames run so far, so each event is written before the
        // matching input call advances the run. After 120 frames, {F} becomes 121.
        void Line(string s) => lines.Add(s.Replace("{F}", (run.Frames + 1).ToString(CultureInfo.InvariantCulture)));
        Line("{\"frame\":{F},\"tap\":\"StartButton\"}");
        run.Tap("StartButton");
        run.TickSeconds(3f);
        // A roll to one side and back, then the ride down to the pool.
        foreach (float dx in new[] { 0f, -0.15f, -0.15f, 0.1f })
        {
            // Offsets are measured from the centre, not from the last position. With a width of
            // 1000, -0.15 puts the finger at 350, and repeating it holds that spot for another 0.8
            // seconds.
            var at = Centre + new Vector2(dx * Screen.width, 0);
            // Only the first offset is 0, so it alone writes a press and the rest are moves. The
            // doubled braces leave {F} in the text for Line to fill.
            Line(string.Create(CultureInfo.InvariantCulture, $"{{\"frame\":{{F}},\"pointer\":\"{(dx == 0f ? "down" : "move")}\",\"screen\":[{at.X:0},{at.Y:0}]}}"));
            run.PointerAtScreen(at);
            run.TickSeconds(0.8f);
        }
        Line("{\"frame\":{F},\"pointer\":\"up\"}");
        run.PointerUp();
        run.TickUntil(() => run.Controller.LEVELCOMPLETE!.activeSelf, 60 * 60, $"the pool");
        // An ad may or may not follow the win; its close tap is recorded only if the ad turns up
        // within the wait.
        if (run.TryTickUntil(() => run.Engine.FindByName("AdClose") != null, 60 * 5))
        {
            run.Tick(10);
            Line("{\"frame\":{F},\"tap\":\"AdClose\"}");
            run.Tap("AdClose");
        }
        run.Tick(30);
        // Recorded but not tapped here: the replay is what follows this button back to the stair
        // races.
        Line("{\"frame\":{F},\"tap\":\"NextButton\"}");
        File.WriteAllLines(path, lines);
        return path;
    }

    [Fact]
    public void TheSolutionRidesIntoThePoolAndNextGoesBackToTheStairRaces()
    {
        string path = Script();
        using var run = new SlideRun();
        var script = ScriptInput.Load(run.Engine, path);
        // The recording started counting on the slide's first frame.
        run.Engine.Input.Source = script;
        bool complete = false;
        // Thirty frames beyond the last scripted event leave time for the scene change that
        // NextButton starts.
        for (int f = 0; f < script.LastFrame + 30; f++)
        {
            run.Tick();
            // Latched, because by the end of the loop the run has moved on to another scene.
            complete |= run.ActiveScene == VedozOzizModule.SlideScene && GameController.gameState == GameController.GameState.LEVELCOMPLETE;
        }
        Assert.True(complete);
        Assert.Equal("SRLevel002", run.ActiveScene);
        Assert.Empty(script.Problems);
        Assert.DoesNotContain(run.Engine.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void RollingPastTheRimFliesOutAndTheRiderDropsBackInOnlyFromTwoSecondsOn()
    {
        using var run = new SlideRun();
        run.Tap("StartButton");
        run.TickSeconds(3f);
        var p = run.Player;
        run.PointerAtScreen(Centre);
        // Stops as soon as the rider leaves ROAD. The cap of 60 moves ends the loop for a rider
        // who stays in, and the assertion on FLY then fails.
        for (int i = 0; i < 60 && p.controlMode == PlayerController.CONTROLMODE.ROAD; i++) run.PointerAtScreen(Centre + new Vector2(Screen.width * 0.45f, 0));
        run.PointerUp();
        Assert.Equal(PlayerController.CONTROLMODE.FLY, p.controlMode);
        Assert.Null(p.transform.parent);
        Assert.Contains("Manage Flying", run.LogTexts);
        // Near the floor within the first two seconds it keeps flying.
        var floor = p.parentFollower!.result;
        // Two units from the floor against its own up direction, much the same spot as the 2.2
        // used later, so the time in the air is what decides between the two outcomes.
        p.transform.position = floor.position - floor.up * 2f;
        run.Tick(3);
        Assert.Equal(PlayerController.CONTROLMODE.FLY, p.controlMode);
        run.TickUntil(() => p.canCheckRoad, 150, "two seconds in the air");
        // Sampled again after the wait, so that the drop is placed against the follower's current
        // floor.
        floor = p.parentFollower.result;
        p.transform.position = floor.position - floor.up * 2.2f;
        run.Tick(2);
        Assert.Equal(PlayerController.CONTROLMODE.ROAD, p.controlMode);
        Assert.Same(p.rotationCenter, p.transform.parent);
    }

    [Fact]
    public void WithTheRollLimitAtNinetyTheRiderNeverLeavesTheTube()
    {
        using var run = new SlideRun();
        run.Player.maxAngle = 90f;
        run.Tap("StartButton");
        run.TickSeconds(2.5f);
        run.PointerAtScreen(Centre);
        // Pushes for more moves than the rim test allows, and slightly further out, so staying in
        // the tube rests on the limit and not on a gentle roll.
        for (int i = 0; i < 90; i++) run.PointerAtScreen(Centre + new Vector2(Screen.width * 0.49f, 0));
        Assert.Equal(PlayerController.CONTROLMODE.ROAD, run.Player.controlMode);
        Assert.Equal(90f, run.Player.parentFollower!.motionRotationOffset.Z, 2);
    }

    [Fact]
    public void CatchingARivalLevelKnocksItOutForFifteenCoinsAndBumpingFromBehindItBoostsIt()
    {
        using var run = new SlideRun();
        run.Tap("StartButton");
        run.TickSeconds(2.5f);
        var rival = run.Rivals[0];
        var player = run.Player.GetComponent<Collider>()!;
        int coins = GameController.COINS;
        // One hundredth behind the rival leads to the boost; the equal percent set later leads to
        // the knock-out. The knock-out has to come second because it deactivates the rival.
        run.Player.parentFollower!.SetPercent(rival.follower!.percent - 0.01);
        rival.OnTriggerEnter(player);
        Assert.True(rival.speed > rival.initialSpeed + 4f);
        Assert.Contains("Boosting", run.LogTexts);
        run.Player.parentFollower.SetPercent(rival.follower.percent);
        rival.OnTriggerEnter(player);
        Assert.Equal(coins + 15, GameController.COINS);
        Assert.False(rival.gameObject.activeSelf);
        Assert.Equal("", rival.nameText!.text);
    }

    [Fact]
    public void ThePoolLiftsTwiceAsHardAtTwiceTheDepthAndNotAboveItsSurface()
    {
        using var run = new SlideRun();
        var water = run.Engine.FindByName("Water")!.GetComponent<Water>()!;
        Rigidbody Floater(float y, out Collider c)
        {
            var g = new GameObject("Floater");
            // The x offset places the floaters at 190, 180 and 205, well apart from one another.
            g.transform.position = new Vector3(200 + y * 10, y, 0);
            var body = g.AddComponent<Rigidbody>();
            // Without gravity, the velocity read at the end shows the water's lift alone.
            body.useGravity = false;
            c = g.AddComponent<SphereCollider>();
            return body;
        }
        var one = Floater(-1f, out var c1);
        var two = Floater(-2f, out var c2);
        var dry = Floater(0.5f, out var c3);
        run.Tick();
        water.OnTriggerStay(c1);
        water.OnTriggerStay(c2);
        water.OnTriggerStay(c3);
        run.Tick(2);
        Assert.True(one.velocity.Y > 0f);
        Assert.Equal(2f, two.velocity.Y / one.velocity.Y, 2);
        Assert.Equal(0f, dry.velocity.Y);
    }
}
