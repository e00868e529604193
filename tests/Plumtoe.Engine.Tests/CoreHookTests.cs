/*
 * Tests the engine's frame loop: the order of component hooks, scene loading, delayed destruction,
 * fixed steps, and going on after an exception. Small components count or record their hooks, and
 * the tests compare those records after an exact number of frames. LoadScene takes effect with the
 * next frame, while LoadNow switches inside the call, so tests that create objects by hand use
 * LoadNow first.
 */
namespace Plumtoe.Engine.Tests;

public class CoreHookTests
{
    /// <summary>
    /// The list and id are set after AddComponent returns, so a hook that ran before that would not
    /// reach this list. In a scene builder the hooks wait until the builder is done, which is why
    /// Awake shows up there.
    /// </summary>
    static Probe Add(List<string> calls, string id)
    {
        var p = new GameObject(id).AddComponent<Probe>();
        p.calls = calls;
        p.id = id;
        return p;
    }

    [Fact]
    public void SceneLoadRunsEveryCreationHookBeforeAnyFirstActiveHook()
    {
        var calls = new List<string>();
        using var rig = new TestRig(TestRig.Scene("S", _ => { Add(calls, "a"); Add(calls, "b"); }));
        rig.E.Scenes.LoadScene("S");
        rig.Frames(1);
        // Awake and OnEnable run as a pair for each object; Start, Update and LateUpdate each go
        // through all objects before the next phase begins.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" },
            calls);
    }

    [Fact]
    public void SceneSwitchTearsTheOldSceneDownBeforeTheNewOneWakesAndKeepsSurvivors()
    {
        var calls = new List<string>();
        using var rig = new TestRig(
            TestRig.Scene("A", _ =>
            {
                Add(calls, "old");
                // Marked in the builder itself, before any hook ran: it must still wake up and survive.
                Component.DontDestroyOnLoad(Add(calls, "kept").gameObject);
            }),
            TestRig.Scene("B", _ => Add(calls, "new")));
        rig.E.Scenes.LoadNow("A");
        rig.Frames(1);
        // Drops the records of scene A's first frame, so that only the switch is compared.
        calls.Clear();
        rig.E.Scenes.LoadScene("B");
        rig.Frames(1);
        // The survivor gets no second Awake, OnEnable or Start, and updates before the new object.
        Assert.Equal(new[] { "old.OnDisable", "old.OnDestroy", "new.Awake", "new.OnEnable", "new.Start", "kept.Update", "new.Update", "kept.LateUpdate", "new.LateUpdate" },
            calls);
        Assert.NotNull(GameObject.Find("kept"));
        Assert.Null(GameObject.Find("old"));
    }

    [Fact]
    public void InactiveObjectWakesWhenFirstActivated()
    {
        var calls = new List<string>();
        using var rig = new TestRig(TestRig.Scene("S"));
        rig.E.Scenes.LoadNow("S");
        var parent = new GameObject("parent");
        // The parent is switched off before the child exists, so the child has never been active
        // and none of its hooks may run yet.
        parent.SetActive(false);
        var p = parent.CreateChild("child").AddComponent<Probe>();
        p.calls = calls; p.id = "c";
        rig.Frames(2);
        Assert.Empty(calls);
        parent.SetActive(true);
        // Awake and OnEnable run inside SetActive, while Start waits for the next frame.
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, calls);
        rig.Frames(1);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate" }, calls);
        parent.SetActive(false);
        Assert.Equal("c.OnDisable", calls[^1]);
    }

    sealed class Thrower : Component
    {
        /// <summary>
        /// Names the one hook that throws; with the empty default none does. The value "routine"
        /// makes Start launch a coroutine instead.
        /// </summary>
        public string hook = "";
        void Throw(string h) { if (h == hook) throw new InvalidOperationException("boom in " + h); }
        public override void Awake() => Throw("Awake");
        public override void Start() { Throw("Start"); if (hook == "routine") StartCoroutine(Routine()); }
        public override void Update() => Throw("Update");
        public override void LateUpdate() => Throw("LateUpdate");
        public override void FixedUpdate() => Throw("FixedUpdate");
        public override void OnDestroy() => Throw("OnDestroy");
        System.Collections.IEnumerator Routine()
        {
            // The throw comes after the first yield, so it happens when the engine resumes the
            // coroutine and not inside Start.
            yield return null;
            Throw("routine");
        }
    }

    sealed class Counter : Component
    {
        public int updates;
        public override void Update() => updates++;
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("FixedUpdate")]
    [InlineData("routine")]
    [InlineData("OnDestroy")]
    public void ExceptionInAHookIsLoggedWithObjectAndComponentAndTheFrameGoesOn(string hook)
    {
        using var rig = new TestRig(TestRig.Scene("S", _ =>
        {
            // The hook name is assigned after AddComponent yet still reaches Awake, because hooks
            // wait for the builder to finish.
            new GameObject("bad").AddComponent<Thrower>().hook = hook;
            new GameObject("good").AddComponent<Counter>();
        }), TestRig.Scene("Other"));
        rig.E.Scenes.LoadNow("S");
        // Fetched before any scene switch, since the OnDestroy case removes the object and it
        // could not be found by name later.
        var counter = GameObject.Find("good")!.GetComponent<Counter>()!;
        // Three frames are 0.05 s, enough for two fixed steps of 0.02 s, so the FixedUpdate case
        // gets its turn.
        rig.Frames(3);
        // OnDestroy runs only when the object goes away, which this case forces by leaving the
        // scene.
        if (hook == "OnDestroy") { rig.E.Scenes.LoadScene("Other"); rig.Frames(1); }
        Assert.True(rig.E.HookExceptions >= 1);
        Assert.Contains(rig.E.Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith($"Exception in {hook} of bad (Thrower)") && l.Text.Contains("boom in " + hook));
        Assert.True(counter.updates >= 3);
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrameOrAfterTheDelay()
    {
        var calls = new List<string>();
        using var rig = new TestRig(TestRig.Scene("S"));
        rig.E.Scenes.LoadNow("S");
        var now = Add(calls, "now");
        var later = Add(calls, "later");
        var child = later.gameObject.CreateChild("child");
        rig.Frames(1);
        now.gameObject.Destroy();
        later.gameObject.Destroy(0.5f);
        // A destroyed object stays alive and can still be found until the current frame ends.
        Assert.True(now.gameObject.IsAlive);
        Assert.NotNull(GameObject.Find("now"));
        rig.Frames(1);
        Assert.False(now.gameObject.IsAlive);
        Assert.Null(GameObject.Find("now"));
        Assert.Contains("now.OnDestroy", calls);
        // 0.5 s from frame 1 ends on frame 31; the object is gone at the end of that frame, children too.
        rig.Frames(28);
        // This is the end of frame 30, one frame before the delay runs out.
        Assert.True(later.gameObject.IsAlive);
        rig.Frames(1);
        Assert.False(later.gameObject.IsAlive);
        Assert.False(child.IsAlive);
        Assert.Equal("later.OnDestroy", calls[^1]);
    }

    sealed class Stepper : Component
    {
        public int steps;
        public override void FixedUpdate() => steps++;
    }

    /// <summary>
    /// 60 frames are 1 s, and 50 steps in that time make a fixed step of 0.02 s. The range allows
    /// one step fewer, for rounding in the summed time.
    /// </summary>
    [Theory]
    [InlineData(1f, 60, 50)]
    [InlineData(0.5f, 60, 25)]
    [InlineData(0f, 60, 0)]
    public void PhysicsStepsFollowScaledTime(float scale, int frames, int expectedSteps)
    {
        using var rig = new TestRig(TestRig.Scene("S"));
        rig.E.Scenes.LoadNow("S");
        var s = new GameObject("s").AddComponent<Stepper>();
        rig.E.Clock.timeScale = scale;
        rig.Frames(frames);
        Assert.InRange(s.steps, expectedSteps - 1, expectedSteps);
    }

    [Fact]
    public void AHitchRunsAtMostEightStepsAndDropsTheRest()
    {
        using var rig = new TestRig(TestRig.Scene("S"));
        rig.E.Scenes.LoadNow("S");
        var s = new GameObject("s").AddComponent<Stepper>();
        rig.E.Tick(0.01f);
        // One second would call for about 50 steps, but one tick runs no more than 8.
        rig.E.Tick(1f);
        Assert.Equal(8, s.steps);
        rig.E.Tick(0.01f);
        // If the steps left over had been kept, this short tick would run more of them.
        Assert.Equal(8, s.steps);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-1f)]
    public void BrokenFrameTimeCountsAsNoTimeAtAll(float frameSeconds)
    {
        using var rig = new TestRig(TestRig.Scene("S"));
        rig.E.Scenes.LoadNow("S");
        rig.Frames(1);
        rig.E.Tick(frameSeconds);
        rig.Frames(1);
        // NaN, infinity and a negative time add nothing to either clock, so only the two normal
        // frames count, though the broken tick still raises the frame count.
        Assert.Equal(2 * TestRig.Frame, rig.E.Clock.time, 6);
        Assert.Equal(2 * TestRig.Frame, rig.E.Clock.unscaledTime, 6);
        Assert.Equal(3, rig.E.Clock.frameCount);
    }

    sealed class SceneJumper : Component
    {
        /// <summary>
        /// Replaces the scene in the middle of the update phase, while the engine is still going
        /// through scene A's components.
        /// </summary>
        public override void Update() { if (Time.frameCount == 2) Engine.Current!.Scenes.LoadNow("B"); }
    }

    [Fact]
    public void SceneLoadedAtOnceFromAHookDoesNotBreakTheFrame()
    {
        // The five counters come after the jumper in update order, so they are destroyed before
        // their turn in that frame.
        using var rig = new TestRig(
            TestRig.Scene("A", _ => { new GameObject("j").AddComponent<SceneJumper>(); for (int i = 0; i < 5; i++) new GameObject("c" + i).AddComponent<Counter>(); }),
            TestRig.Scene("B", _ => new GameObject("b").AddComponent<Counter>()));
        rig.E.Scenes.LoadNow("A");
        rig.Frames(3);
        Assert.Equal("B", rig.E.Scenes.activeScene.name);
        Assert.Equal(0, rig.E.HookExceptions);
        // Just one update in these three frames: the new object is not updated twice in the frame
        // of the switch.
        Assert.Equal(1, GameObject.Find("b")!.GetComponent<Counter>()!.updates);
    }

    sealed class BrokenSystem : EngineSystem
    {
        public int updates;
        protected internal override void Update(float deltaTime)
        {
            updates++;
            throw new InvalidOperationException("system broke");
        }
    }

    [Fact]
    public void SubsystemThatThrowsIsLoggedAndTheFrameGoesOn()
    {
        using var rig = new TestRig(TestRig.Scene("S", _ => new GameObject("good").AddComponent<Counter>()));
        rig.E.Scenes.LoadNow("S");
        // Asking for the system is all it takes to have it updated with each frame.
        var broken = rig.E.GetSystem<BrokenSystem>();
        rig.Frames(3);
        Assert.Equal(3, broken.updates);
        // The system throws on each of the three frames and is still called on the next, so one
        // failure does not switch it off.
        Assert.Equal(3, rig.E.HookExceptions);
        Assert.Equal(3, GameObject.Find("good")!.GetComponent<Counter>()!.updates);
        Assert.Contains(rig.E.Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Exception in Update of BrokenSystem: InvalidOperationException: system broke"));
    }

    [Fact]
    public void TraceOfAHookExceptionNamesObjectAndComponentButNoSourcePaths()
    {
        using var rig = new TestRig(TestRig.Scene("S", _ => new GameObject("bad").AddComponent<Thrower>().hook = "Update"));
        // Capture starts before the scene loads, so the exception from the first frame is among
        // the trace lines.
        rig.E.Trace.Capture();
        rig.E.Scenes.LoadNow("S");
        rig.Frames(1);
        // The log keeps the stack trace; the trace line below must end right after the exception's
        // message.
        Assert.Contains(rig.E.Log.Lines, l => l.Text.Contains("   at "));
        var line = Assert.Single(rig.E.Trace.Lines, l => l.Contains("\"kind\":\"log\""));
        Assert.EndsWith("\"level\":\"error\",\"text\":\"Exception in Update of bad (Thrower): InvalidOperationException: boom in Update\"}", line);
    }

    /// <summary>
    /// Has a second method under the name of each hook, so a lookup by name alone would find two.
    /// Only the overrides may be called.
    /// </summary>
    sealed class Overloads : Component
    {
        public readonly List<string> calls = new();
        public override void OnApplicationPause(bool paused) => calls.Add("pause " + paused);
        public void OnApplicationPause(string why) => calls.Add("helper " + why);
        public override void Update() => calls.Add("update");
        public void Update(int times) => calls.Add("helper " + times);
    }

    [Fact]
    public void HookWithAnOverloadOfTheSameNameStillRuns()
    {
        using var rig = new TestRig(TestRig.Scene("S"));
        rig.E.Scenes.LoadNow("S");
        var o = new GameObject("o").AddComponent<Overloads>();
        rig.Frames(1);
        // The pause hook runs inside this call, without another frame.
        rig.E.SetApplicationPaused(true);
        Assert.Equal(new[] { "update", "pause True" }, o.calls);
    }
}
