/*
 * Checks what runs before what within one frame: component hooks, engine systems and the
 * interface's pointer routing. The first test has hooks and systems append their names to one
 * static list, runs a single frame and compares the whole list. The second puts a button and a
 * component that samples the interface on screen, then moves and taps a fake pointer to show that
 * both act in the same frame.
 */
using System.Numerics;
using Plumtoe.Engine.Tests.Interface;

namespace Plumtoe.Engine.Tests;

public class ExecutionOrderTests
{
    /// <summary>
    /// Static because the engine creates the components and systems itself, which leaves no
    /// constructor to pass a list through.
    /// </summary>
    static readonly List<string> calls = new();

    class Plain : Component
    {
        public string id = "";
        public override void Update() => calls.Add(id + ".Update");
        public override void LateUpdate() => calls.Add(id + ".LateUpdate");
    }

    /// <summary>
    /// A component without the attribute runs between these two: after -10 and before 50.
    /// </summary>
    [ExecutionOrder(-10)] sealed class Early : Plain;
    [ExecutionOrder(50)] sealed class Late : Plain;

    sealed class SystemA : EngineSystem
    {
        /// <summary>
        /// A is fetched first but has the higher number, so it must run after B's 10.
        /// </summary>
        protected internal override int Order => 20;
        protected internal override void Update(float deltaTime) => calls.Add("A.system");
    }

    sealed class SystemB : EngineSystem
    {
        protected internal override int Order => 10;
        protected internal override void Update(float deltaTime) => calls.Add("B.system");
    }

    [Fact]
    public void HooksRunByOrderThenByStartAndSystemsByOrderWhicheverCameFirst()
    {
        calls.Clear();
        using var rig = new TestRig(TestRig.Scene("S"));
        rig.E.Scenes.LoadNow("S");
        rig.E.GetSystem<SystemA>();
        // Created out of order on purpose: late comes first and must run last, while plain1 and
        // plain2 tie and keep their creation order.
        new GameObject("late").AddComponent<Late>().id = "late";
        new GameObject("plain1").AddComponent<Plain>().id = "plain1";
        new GameObject("early").AddComponent<Early>().id = "early";
        new GameObject("plain2").AddComponent<Plain>().id = "plain2";
        rig.E.GetSystem<SystemB>();
        rig.Frames(1);
        Assert.Equal(
            ["early.Update", "plain1.Update", "plain2.Update", "late.Update", "B.system", "A.system",
             "early.LateUpdate", "plain1.LateUpdate", "plain2.LateUpdate", "late.LateUpdate"],
            calls);
    }

    /// <summary>Reads, in its per-frame hook, what the interface says about this frame.</summary>
    sealed class Reader : Component
    {
        public bool clicked;
        /// <summary>
        /// -1 means no click seen yet, so only the first frame is kept.
        /// </summary>
        public int clickSeenOnFrame = -1;
        public bool overInterface;
        public override void Update()
        {
            if (clicked && clickSeenOnFrame < 0) clickSeenOnFrame = Time.frameCount;
            overInterface = UI.IsPointerOverInterface();
        }
    }

    [Fact]
    public void TheInterfaceRoutesThisFramesPointerBeforeThePerFrameHooks()
    {
        Reader? reader = null;
        int clickFrame = -1;
        using var f = new InterfaceFixture(540, 960, c =>
        {
            reader = new GameObject("Reader").AddComponent<Reader>();
            UI.Button(c.transform, "Go", "GO", new(0.5f, 0.5f), Vector2.Zero, new(200, 200), () =>
            {
                reader!.clicked = true;
                clickFrame = Time.frameCount;
            });
        });
        // The button sits at the centre of 540 by 960, so (270, 480) is on it and (20, 20) is off
        // it.
        f.pointer.position = new Vector2(270, 480);
        f.Step();
        Assert.True(reader!.overInterface);
        f.pointer.position = new Vector2(20, 20);
        f.Step();
        Assert.False(reader.overInterface);
        f.Tap(new Vector2(270, 480));
        Assert.True(clickFrame > 0);
        // Were the hooks run before the routing, the reader would see the click one frame later
        // than the button did.
        Assert.Equal(clickFrame, reader.clickSeenOnFrame);
    }
}
