/*
 * Tests an animator's state machine by stepping an engine in frames of 1/60 s and reading back
 * states, parameters, weights and event counts. Nearly all tests share the Fighter controller, a
 * fresh one per call, and wrap it in a Rig that owns the engine, the animated object and a
 * component receiving its events. Play and parameter calls act on the animator directly, while
 * time, transitions and events move on only as Frames runs. Expected times are therefore frame
 * counts divided by 60 and by the state's length.
 */
using Plumtoe.Engine;

namespace Plumtoe.Engine.Tests.Animation;

public class AnimatorTests
{
    const float Frame = 1f / 60f;

    /// <summary>Counts the animation-event methods it receives.</summary>
    sealed class EventSink : Component
    {
        /// <summary>
        /// Counts calls of Hit, which the controller's events reach by the method's name as a
        /// string, so renaming Hit or Step breaks the tests without a compile error.
        /// </summary>
        public int hits;
        public int steps;
        /// <summary>
        /// When set, Step switches this animator to Idle from inside the event call; when null,
        /// Step only counts.
        /// </summary>
        public Animator? playOnStep;
        public void Hit() => hits++;
        public void Step() { steps++; playOnStep?.Play("Idle"); }
    }

    /// <summary>
    /// Owns one engine with one animated object. Dispose must run at the end of each test, which is
    /// why every test holds its rig in a using declaration.
    /// </summary>
    sealed class Rig : IDisposable
    {
        /// <summary>
        /// A field initializer runs before the constructor body, so the engine exists by the time
        /// the body creates the GameObject.
        /// </summary>
        readonly TestRig host = new();
        public Engine engine => host.E;
        public readonly GameObject obj;
        public readonly Animator anim;
        public readonly EventSink sink;

        public Rig(AnimatorController controller)
        {
            obj = new GameObject("Hero");
            sink = obj.AddComponent<EventSink>();
            anim = obj.AddComponent<Animator>();
            anim.runtimeAnimatorController = controller;
        }

        public void Frames(int n) => host.Frames(n);
        public AnimatorStateInfo State(int layer = 0) => anim.GetCurrentAnimatorStateInfo(layer);
        public string StateName(int layer = 0) => State(layer).name;
        public int Warnings => engine.Log.WarningCount;
        public void Dispose() => host.Dispose();
    }

    // Idle loops; Attack runs 0.51 s and hands back to Idle; a trigger starts it from Idle.
    static AnimatorController Fighter()
    {
        var c = new AnimatorController("Fighter").AddTrigger("attack").AddBool("dead").AddInt("changeState").AddFloat("speed");
        var l = c.AddLayer("Base");
        // Tests reach these states by index as well as by name: 0 Idle, 1 Attack, 2 Run, 3 Death.
        // Inserting or reordering states would put their events on the wrong state.
        l.AddState("Idle", 1f, loop: true);
        l.AddState("Attack", 0.51f, next: "Idle");
        l.AddState("Run", 1f, loop: true);
        // Neither loops nor names a next state, so it stays current once its 0.5 s are over.
        l.AddState("Death", 0.5f);
        l.AddTransition("Idle", "Attack").When("attack");
        l.AddAnyStateTransition("Death").When("dead");
        l.AddAnyStateTransition("Run").WhenEquals("changeState", 1);
        // Both conditions must hold: speed below 0.1 and changeState above 1. As speed starts at
        // 0, a test that wants Run to last under changeState 2 has to raise speed first.
        l.AddTransition("Run", "Idle").When("speed", AnimatorConditionMode.Less, 0.1f).When("changeState", AnimatorConditionMode.Greater, 1);
        // Weight 0 does not stop this layer's clock: Shoot still runs out and hands over to Empty.
        var upper = c.AddLayer("Upper", 0f);
        upper.AddState("Empty", 1f, loop: true);
        upper.AddState("Shoot", 0.3f, next: "Empty");
        return c;
    }

    [Fact]
    public void StateHandsOverToItsNextStateAfterItsLengthCarryingTheRest()
    {
        using var r = new Rig(Fighter());
        r.Frames(1);
        Assert.True(r.State().IsName("Idle"));
        r.anim.Play("Attack");
        Assert.True(r.State().IsName("Attack"));
        Assert.Equal(0f, r.State().normalizedTime);
        r.Frames(30); // 0.5 s
        Assert.True(r.State().IsName("Attack"));
        // 0.5 s of a 0.51 s state is 0.980, just short of the handover.
        Assert.InRange(r.State().normalizedTime, 0.97f, 0.99f);
        r.Frames(1);  // 0.5167 s: 0.0067 s into Idle
        Assert.True(r.State().IsName("Idle"));
        Assert.InRange(r.State().normalizedTime, 0.005f, 0.008f);
        // A state also answers to its name prefixed with the layer's name.
        Assert.True(r.State().IsName("Base.Idle"));
        Assert.False(r.State().IsName("Attack"));
    }

    [Fact]
    public void LoopingStateRepeatsWithGrowingNormalizedTimeAndHeldStateWaitsAtItsEnd()
    {
        using var r = new Rig(Fighter());
        r.anim.Play("Run");
        r.Frames(90);
        Assert.True(r.State().IsName("Run"));
        // Normalized time counts whole passes as well: 90 frames are 1.5 s of a 1 s loop, so 1.5
        // and not 0.5.
        Assert.Equal(1.5f, r.State().normalizedTime, 3);
        Assert.True(r.State().loop);

        r.anim.Play("Death"); // no next state: holds
        r.Frames(60);
        Assert.True(r.State().IsName("Death"));
        // After 1 s in a 0.5 s state only a lower bound is checked, so the test leaves open
        // whether the time stops at 1 or keeps growing.
        Assert.True(r.State().normalizedTime >= 1f);
        Assert.Equal(0.5f, r.State().length);
    }

    [Fact]
    public void TriggerFiresItsTransitionOnceAndIsUsedUp()
    {
        using var r = new Rig(Fighter());
        r.Frames(1);
        r.anim.SetTrigger("attack");
        // A pending trigger reads as true through GetBool until a transition consumes it.
        Assert.True(r.anim.GetBool("attack"));
        r.Frames(1);
        Assert.True(r.State().IsName("Attack"));
        Assert.False(r.anim.GetBool("attack"));
        r.Frames(40); // Attack ends, back in Idle, and the used trigger does not start it again
        Assert.True(r.State().IsName("Idle"));
        r.Frames(60);
        Assert.True(r.State().IsName("Idle"));

        // A trigger set where no rule tests it waits for a state that has one.
        r.anim.Play("Attack");
        r.anim.SetTrigger("attack");
        // The trigger's only rule starts from Idle, so during Attack it stays pending.
        r.Frames(10);
        Assert.True(r.State().IsName("Attack"));
        Assert.True(r.anim.GetBool("attack"));
        // 35 frames in all are 0.583 s. Attack ends at 0.51 s, Idle takes the pending trigger, and
        // a second Attack is running when the check is made.
        r.Frames(25); // Attack -> Idle, then the waiting trigger -> Attack
        Assert.True(r.State().IsName("Attack"));
        Assert.False(r.anim.GetBool("attack"));

        // A reset trigger fires nothing.
        r.Frames(40);
        r.anim.SetTrigger("attack");
        r.anim.ResetTrigger("attack");
        r.Frames(5);
        Assert.True(r.State().IsName("Idle"));
    }

    [Fact]
    public void ParameterRulesFromAnyStateDoNotRestartTheStateTheyLeadTo()
    {
        using var r = new Rig(Fighter());
        r.anim.SetFloat("speed", 1f);
        r.anim.SetInteger("changeState", 1);
        r.Frames(1);
        Assert.True(r.State().IsName("Run"));
        r.Frames(30);
        // The frame that takes the transition already advances Run by its full step, hence 31
        // frames and not 30. A restart on each frame would leave the time near 1/60.
        Assert.Equal(31 * Frame, r.State().normalizedTime, 3); // not restarted every frame
        // changeState 2 meets one half of the rule from Run to Idle, but speed is still 1, so Run
        // goes on.
        r.anim.SetInteger("changeState", 2);
        r.Frames(1);
        Assert.True(r.State().IsName("Run")); // every condition of a rule must hold
        r.anim.SetFloat("speed", 0.05f);
        r.Frames(1);
        Assert.True(r.State().IsName("Idle"));
        r.anim.SetTrigger("attack"); // Idle's own rule loses to the rule from any state
        r.anim.SetBool("dead", true);
        r.Frames(120);
        Assert.True(r.State().IsName("Death"));
        // Death came through the rule on dead, so the trigger was not consumed and still reads as
        // set.
        Assert.True(r.anim.GetBool("attack"));
        Assert.Equal(2, r.anim.GetInteger("changeState"));
        Assert.Equal(0.05f, r.anim.GetFloat("speed"));
    }

    [Fact]
    public void PlayStartsAtOnceFromTheStartOrAGivenTimeOnTheLayerThatHasTheState()
    {
        using var r = new Rig(Fighter());
        r.anim.Play("Run");
        r.Frames(30);
        // Playing the state that is already current restarts it.
        r.anim.Play("Run");
        Assert.Equal(0f, r.State().normalizedTime);
        // The last argument is normalized time, a fraction of the state's length and not seconds.
        r.anim.Play("Run", 0, 0.25f);
        Assert.Equal(0.25f, r.State().normalizedTime, 4);
        // The target is the current state at once, with no frame run and without waiting for the
        // 0.2 blend.
        r.anim.CrossFade("Attack", 0.2f);
        Assert.True(r.State().IsName("Attack"));

        // With no layer given, the state is looked up across the layers, and the other layer keeps
        // its own state.
        r.anim.Play("Shoot"); // only on the upper layer
        Assert.True(r.State(1).IsName("Shoot"));
        Assert.True(r.State(0).IsName("Attack"));
        Assert.True(r.anim.HasState("Shoot"));
        Assert.True(r.anim.HasState(1, Animator.StringToHash("Shoot")));
        Assert.False(r.anim.HasState(0, Animator.StringToHash("Shoot")));
        // 19 frames are 0.317 s, just past Shoot's 0.3 s.
        r.Frames(19);
        Assert.True(r.State(1).IsName("Empty"));
    }

    [Fact]
    public void DisabledControllerHoldsItsPoseAndGoesOnWhenEnabled()
    {
        using var r = new Rig(Fighter());
        r.anim.Play("Run");
        r.Frames(15);
        float held = r.State().normalizedTime;
        r.anim.enabled = false;
        r.Frames(60);
        Assert.Equal(held, r.State().normalizedTime);
        r.anim.enabled = true;
        r.Frames(15);
        // 15 frames before the pause and 15 after it. The 60 disabled frames add nothing and are
        // not caught up.
        Assert.Equal(30 * Frame, r.State().normalizedTime, 3);

        // Speed scales playback; time scale 0 freezes it unless the animator runs on unscaled time.
        r.anim.speed = 2f;
        r.anim.Play("Attack");
        r.Frames(16); // 0.533 s of animation
        // At double speed 16 frames cover 0.533 s, past Attack's 0.51 s; at normal speed they
        // would cover only 0.267 s and Attack would still be current.
        Assert.True(r.State().IsName("Idle"));
        r.anim.Play("Run");
        r.engine.Clock.timeScale = 0f;
        r.Frames(10);
        Assert.Equal(0f, r.State().normalizedTime);
        r.anim.updateMode = AnimatorUpdateMode.UnscaledTime;
        r.Frames(15);
        // Speed is still 2, so 15 unscaled frames give 0.5 s of the 1 s Run.
        Assert.Equal(0.5f, r.State().normalizedTime, 3);
    }

    [Fact]
    public void EventsFireOncePerPassAtTheirTime()
    {
        var c = Fighter();
        c.layers[0].states[2].AddEvent(0.25f, "Hit");          // Run, looping, 1 s
        // Event times are in seconds: 0.5 is Death's whole length, the very point where the state
        // stops moving on.
        c.layers[0].states[3].AddEvent(0.5f, "Hit");           // Death's end, where it holds
        int calls = 0;
        c.layers[0].states[1].AddEvent(0f, () => calls++);      // Attack's start
        using var r = new Rig(c);
        r.anim.Play("Run");
        // 14 frames reach 0.233 s, short of the event at 0.25 s; two more reach 0.267 s and pass
        // it.
        r.Frames(14);
        Assert.Equal(0, r.sink.hits);
        r.Frames(2);
        Assert.Equal(1, r.sink.hits);
        // The run is now at 1.267 s, so the second pass has crossed 0.25 s again.
        r.Frames(60);
        Assert.Equal(2, r.sink.hits);

        r.anim.Play("Death");
        // Death stays at its end for 1.5 s more, yet the event sitting on that end adds just one
        // hit.
        r.Frames(120);
        Assert.Equal(3, r.sink.hits);

        r.anim.Play("Attack");
        // An event at time 0 must fire although no time lies before it, and not again when Attack
        // hands over to Idle.
        r.Frames(60);
        Assert.Equal(1, calls);
        r.anim.Play("Attack", 0, 0.5f); // past the event's time: it does not fire
        r.Frames(10);
        Assert.Equal(1, calls);
        // While disabled, neither Play nor the frames after it fire the start event.
        r.anim.enabled = false;
        r.anim.Play("Attack");
        r.Frames(10);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void EventThatPlaysAnotherStateStopsTheOldAdvance()
    {
        var c = Fighter();
        // Both events share one time, so a single frame passes both. Step comes first and plays
        // Idle, which has to cancel the Hit still due in that same advance.
        c.layers[0].states[2].AddEvent(0.1f, "Step").AddEvent(0.1f, "Hit");
        using var r = new Rig(c);
        r.sink.playOnStep = r.anim;
        r.anim.Play("Run");
        r.Frames(10);
        Assert.Equal(1, r.sink.steps);
        Assert.Equal(0, r.sink.hits); // Run was left before its second event
        Assert.True(r.State().IsName("Idle"));
    }

    /// <summary>
    /// Each case names a state, parameter or layer that is missing, of another type, or out of
    /// range. Those that read also assert the fallback: false for a bool, a null name for a state.
    /// </summary>
    public static TheoryData<string, Action<Animator>> UnknownNames => new()
    {
        { "set bool", a => a.SetBool("nope", true) },
        { "set int", a => a.SetInteger("nope", 3) },
        { "set float", a => a.SetFloat("nope", 3f) },
        { "trigger", a => a.SetTrigger("nope") },
        { "reset trigger", a => a.ResetTrigger("nope") },
        { "bool as int", a => a.SetInteger("dead", 1) },
        { "float as bool", a => a.SetBool("speed", true) },
        { "get", a => Assert.False(a.GetBool("nope")) },
        { "play", a => a.Play("Nope") },
        { "play without a name", a => a.Play(null!) },
        { "bool without a name", a => a.SetBool(null!, true) },
        { "play on wrong layer", a => a.Play("Shoot", 0) },
        { "layer out of range", a => a.SetLayerWeight(7, 1f) },
        { "state info out of range", a => Assert.Null(a.GetCurrentAnimatorStateInfo(-2).name) },
    };

    [Theory]
    [MemberData(nameof(UnknownNames))]
    public void UnknownStatesAndParametersWarnOnceAndChangeNothing(string what, Action<Animator> act)
    {
        using var r = new Rig(Fighter());
        r.anim.Play("Run");
        r.Frames(6);
        float before = r.State().normalizedTime;
        act(r.anim);
        // Repeating the same wrong call must not log again, as it could be made on every frame.
        act(r.anim);
        // The case label is the failure message. The count covers the rig's whole life, so
        // building it and playing Run must not warn either.
        Assert.True(r.Warnings == 1, what);
        Assert.True(r.State().IsName("Run"));
        Assert.Equal(before, r.State().normalizedTime);
        Assert.False(r.anim.GetBool("dead"));
        Assert.Equal(0f, r.anim.GetFloat("speed"));
        Assert.Equal(0f, r.anim.GetLayerWeight(1));
    }

    [Fact]
    public void LayersAreFoundByNameAndWeightsStayInRange()
    {
        using var r = new Rig(Fighter());
        Assert.Equal(1, r.anim.GetLayerIndex("Upper"));
        Assert.Equal(-1, r.anim.GetLayerIndex("Legs"));
        Assert.Equal("Base", r.anim.GetLayerName(0));
        Assert.Equal(1f, r.anim.GetLayerWeight(0));
        Assert.Equal(0f, r.anim.GetLayerWeight(1));
        // Weights are clamped to 0 to 1, so 3 becomes 1.
        r.anim.SetLayerWeight(1, 3f);
        Assert.Equal(1f, r.anim.GetLayerWeight(1));
        // The weight is 1 at this point, so reading 0 afterwards shows that NaN is stored as 0 and
        // not merely ignored.
        r.anim.SetLayerWeight(1, float.NaN);
        Assert.Equal(0f, r.anim.GetLayerWeight(1));
        r.anim.applyRootMotion = true;
        Assert.True(r.anim.applyRootMotion);
    }

    [Fact]
    public void CopiesRunOnTheirOwnAndAnimatorWithoutControllerIsQuiet()
    {
        using var r = new Rig(Fighter());
        r.anim.Play("Run");
        r.Frames(30);
        var copy = Component.Instantiate(r.obj).GetComponent<Animator>()!;
        copy.Play("Attack");
        r.Frames(6);
        Assert.True(r.State().IsName("Run"));
        // The original has 30 frames before the copy and 6 beside it; playing Attack on the copy
        // leaves it in Run.
        Assert.Equal(36 * Frame, r.State().normalizedTime, 3);
        Assert.True(copy.GetCurrentAnimatorStateInfo(0).IsName("Attack"));
        Assert.Equal(6 * Frame / 0.51f, copy.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);

        // Destroying the copy must also take its animator out of the system's count, leaving the
        // original's.
        copy.gameObject.Destroy();
        r.Frames(2);
        Assert.Equal(1, r.engine.GetSystem<AnimationSystem>().AnimatorCount);

        // An animator with no controller takes part in frames without logging an error, and its
        // queries answer with null or false.
        var bare = new GameObject("Bare").AddComponent<Animator>();
        r.Frames(2);
        Assert.Null(bare.GetCurrentAnimatorStateInfo(0).name);
        Assert.False(bare.HasState("Idle"));
        Assert.Equal(0, r.engine.Log.ErrorCount);
    }
}
