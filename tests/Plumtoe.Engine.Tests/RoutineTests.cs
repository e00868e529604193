/*
 * Checks when coroutines resume and what ends them, by logging "label@frame" strings and comparing
 * the log with exact frame numbers. Start builds a rig, loads scene S, adds a Host and runs one
 * frame, so a test begins on frame 1. A test then starts one of Host's iterator methods, advances
 * the engine with rig.Frames and reads host.log. The expected numbers rest on a fixed step of 1/60
 * s: a 0.5 s wait begun on frame 1 ends 30 frames later, on frame 31.
 */
using System.Collections;

namespace Plumtoe.Engine.Tests;

public class RoutineTests
{
    sealed class Host : Component
    {
        public readonly List<string> log = new();
        public bool flag;
        /// <summary>
        /// The flag goes up inside Update of frame 10, which gives the WaitUntil test a known frame
        /// to expect.
        /// </summary>
        public override void Update() { if (Time.frameCount == 10) flag = true; }

        public IEnumerator Waits(object wait)
        {
            log.Add("first@" + Time.frameCount);
            yield return wait;
            log.Add("after@" + Time.frameCount);
        }

        /// <summary>
        /// Has no end of its own, so a ticker that falls silent was stopped from outside.
        /// </summary>
        public IEnumerator Ticker(string label)
        {
            while (true)
            {
                log.Add(label + "@" + Time.frameCount);
                yield return null;
            }
        }

        /// <summary>
        /// Yields the bare iterator of Inner, not a handle from StartCoroutine, so the engine
        /// itself has to run the nested steps before going on here.
        /// </summary>
        public IEnumerator Outer()
        {
            yield return Inner();
            log.Add("outer@" + Time.frameCount);
        }

        IEnumerator Inner()
        {
            yield return new WaitForSeconds(0.1f);
            log.Add("inner@" + Time.frameCount);
        }
    }

    /// <summary>
    /// The caller owns the returned rig and must dispose it. The frame run here makes frameCount 1,
    /// the base of the expected numbers.
    /// </summary>
    static (TestRig rig, Host host) Start()
    {
        var rig = new TestRig(TestRig.Scene("S"), TestRig.Scene("T"));
        rig.E.Scenes.LoadNow("S");
        var host = new GameObject("host").AddComponent<Host>();
        rig.Frames(1);
        return (rig, host);
    }

    /// <summary>
    /// At scale 0.5 half a second of game time takes 60 frames, so the wait ends on frame 61; at
    /// scale 0 game time stands still and 200 frames bring no resume. The realtime waits end on
    /// frame 31 at scale 0 and at scale 2 alike.
    /// </summary>
    public static IEnumerable<object?[]> WaitCases() =>
    [
        // wait, time scale, frames to run, the frame it resumes on (0: never); started on frame 1
        [null, 1f, 5, 2],
        [new WaitForSeconds(0f), 1f, 5, 2],
        [new WaitForSeconds(0.5f), 1f, 40, 31],
        [new WaitForSeconds(0.5f), 0.5f, 80, 61],
        [new WaitForSeconds(0.5f), 0f, 200, 0],
        [new WaitForSecondsRealtime(0.5f), 0f, 40, 31],
        [new WaitForSecondsRealtime(0.5f), 2f, 40, 31],
        [WaitForEndOfFrame.Instance, 1f, 5, 2],
    ];

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void RoutineRunsItsFirstStepAtOnceThenResumesWhenItsWaitIsOver(object? wait, float scale, int frames, int resumeFrame)
    {
        var (rig, host) = Start();
        using (rig)
        {
            rig.E.Clock.timeScale = scale;
            host.StartCoroutine(host.Waits(wait!));
            // Checked before another frame runs: StartCoroutine itself carries the routine to its
            // first yield.
            Assert.Equal(new[] { "first@1" }, host.log);
            rig.Frames(frames);
            Assert.Equal(resumeFrame == 0 ? new[] { "first@1" } : new[] { "first@1", "after@" + resumeFrame }, host.log);
        }
    }

    [Fact]
    public void EndOfFrameWaitStartedInAFrameResumesInThatFrame()
    {
        var (rig, host) = Start();
        using (rig)
        {
            // Added after frame 1, so its Update first runs on frame 2, the frame that Update
            // tests for.
            var other = host.gameObject.AddComponent<EndOfFrameStarter>();
            rig.Frames(1);
            Assert.Equal(new[] { "update@2", "end@2" }, other.log);
        }
    }

    sealed class EndOfFrameStarter : Component
    {
        public readonly List<string> log = new();
        public override void Update()
        {
            if (Time.frameCount == 2) StartCoroutine(Run());
        }
        IEnumerator Run()
        {
            log.Add("update@" + Time.frameCount);
            yield return WaitForEndOfFrame.Instance;
            log.Add("end@" + Time.frameCount);
        }
    }

    [Fact]
    public void WaitUntilResumesOnTheFrameItsConditionHolds()
    {
        var (rig, host) = Start();
        using (rig)
        {
            host.StartCoroutine(host.Waits(new WaitUntil(() => host.flag)));
            rig.Frames(15);
            // Resuming on 10 and not 11 shows that the condition is tested after Update within the
            // same frame.
            Assert.Equal(new[] { "first@1", "after@10" }, host.log);
        }
    }

    [Fact]
    public void NestedRoutinesAndRoutineHandlesAreWaitedFor()
    {
        var (rig, host) = Start();
        using (rig)
        {
            host.StartCoroutine(host.Outer());
            var inner = host.StartCoroutine(host.Waits(new WaitForSeconds(0.2f)));
            host.StartCoroutine(host.Waits(inner));
            rig.Frames(20);
            // Inner's 0.1 s is 6 frames, so it ends on frame 7 and Outer goes on in that same
            // frame. The 0.2 s wait is 12 frames and ends on 13, where the routine waiting on its
            // handle follows at once.
            Assert.Equal(new[] { "first@1", "first@1", "inner@7", "outer@7", "after@13", "after@13" }, host.log);
        }
    }

    [Fact]
    public void RoutinesRunSideBySideAndEndThroughTheirHandleTheirObjectOrTheirScene()
    {
        var (rig, host) = Start();
        using (rig)
        {
            var a = host.StartCoroutine(host.Ticker("a"));
            host.StartCoroutine(host.Ticker("b"));
            rig.Frames(2);
            host.StopCoroutine(a);
            Assert.False(a.IsRunning);
            rig.Frames(1);
            // Both tickers log on frames 1 to 3 in the order they were started; after the stop
            // only b reaches frame 4.
            Assert.Equal(new[] { "a@1", "b@1", "a@2", "b@2", "a@3", "b@3", "b@4" }, host.log);

            var other = new GameObject("other").AddComponent<Host>();
            var c = other.StartCoroutine(other.Ticker("c"));
            other.gameObject.Destroy();
            rig.Frames(2);
            Assert.False(c.IsRunning);
            // The object lives to the end of the frame it was destroyed in, its routine with it.
            Assert.Equal(new[] { "c@4", "c@5" }, other.log);

            rig.E.Scenes.LoadScene("T");
            rig.Frames(2);
            Assert.Equal(0, rig.E.Routines.Count);
            // The scene load is asked for after frame 6, and b logs nothing on frame 7, so the
            // switch ends the routine before its next step.
            Assert.Equal("b@6", host.log[^1]);
        }
    }
}
