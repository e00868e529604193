/*
 * Checks what Instantiate does with the fields of copied components. Each test fills a component
 * on a template or a scene object, copies it and compares both sides. References to objects inside
 * the copied tree must point to their counterparts in the copy, while references to objects
 * outside it stay as they are. Collections must be new ones, so that changing one copy leaves the
 * template and the other copies alone.
 */
using System.Numerics;

namespace Plumtoe.Engine.Tests;

public class TemplateTests
{
    sealed class Holder : Component
    {
        public GameObject? childObject;
        public Part? childPart;
        public GameObject? outside;
        public List<GameObject> list = new();
        public Part[] parts = [];
        public Vector3[] points = [];
        /// <summary>
        /// An ordinary field, so a copy starts with the original's count and adds its own wake-up
        /// to it.
        /// </summary>
        public int awakes;
        public Component? copiedFrom;
        public override void Awake() => awakes++;
        /// <summary>
        /// Runs on the copy and receives the component it was made from.
        /// </summary>
        protected internal override void OnCopied(Component original) => copiedFrom = original;
    }

    sealed class Part : Component
    {
        public Holder? back;
        public int value;
    }

    [Fact]
    public void CopyRemapsReferencesInsideTheTreeKeepsOutsideOnesAndCopiesCollections()
    {
        using var rig = new TestRig(TestRig.Scene("S"));
        rig.E.Scenes.LoadNow("S");
        var outside = new GameObject("outside");
        var template = GameObject.CreateTemplate("bullet");
        var holder = template.AddComponent<Holder>();
        var child = template.CreateChild("tip");
        child.transform.localPosition = new Vector3(0, 0, 2);
        var part = child.AddComponent<Part>();
        // Part points back to Holder while Holder points to Part, so the copying has to cope with
        // a cycle.
        part.back = holder;
        part.value = 42;
        holder.childObject = child;
        holder.childPart = part;
        holder.outside = outside;
        // One entry lies inside the tree and one outside, so a single list shows both rules.
        holder.list = [child, outside];
        holder.parts = [part];
        holder.points = [Vector3.One];
        // A template is not active, so its components have not been woken.
        Assert.Equal(0, holder.awakes);

        var copy = Component.Instantiate(holder, new Vector3(10, 0, 0), Quaternion.Identity);

        Assert.NotSame(holder, copy);
        Assert.Equal("bullet(Clone)", copy.gameObject.name);
        Assert.True(copy.gameObject.activeInHierarchy);
        // The template's count of 0 was copied, and the one wake-up is the copy's own.
        Assert.Equal(1, copy.awakes);
        Assert.Same(holder, copy.copiedFrom);
        var copiedChild = copy.transform.Find("tip")!.gameObject;
        Assert.Same(copiedChild, copy.childObject);
        Assert.Same(copiedChild.GetComponent<Part>(), copy.childPart);
        Assert.Same(copy, copy.childPart!.back);
        Assert.Equal(42, copy.childPart.value);
        Assert.Same(outside, copy.outside);
        Assert.NotSame(holder.list, copy.list);
        Assert.Equal(new[] { copiedChild, outside }, copy.list);
        Assert.NotSame(holder.parts, copy.parts);
        Assert.Same(copy.childPart, copy.parts[0]);
        Assert.NotSame(holder.points, copy.points);
        // The root is placed at (10, 0, 0) and the child keeps its local offset (0, 0, 2), which
        // adds up to (10, 0, 2).
        Assert.Equal(new Vector3(10, 0, 2), copiedChild.transform.position);
        // The template itself is untouched.
        Assert.Same(child, holder.childObject);
        Assert.Same(holder, part.back);
        Assert.Equal(new[] { child, outside }, holder.list);
        Assert.False(template.activeInHierarchy);
    }

    sealed class Pooled : Component
    {
        /// <summary>
        /// The comparer is part of what must be copied: with the default one, a and A would be two
        /// keys.
        /// </summary>
        public Dictionary<string, int> counts = new(StringComparer.OrdinalIgnoreCase);
        public Dictionary<GameObject, int> byObject = new();
        public HashSet<string> seen = new(StringComparer.OrdinalIgnoreCase);
        public Queue<int> queue = new();
        public Stack<int> stack = new();
        public LinkedList<GameObject> chain = new();
        public SortedSet<int> sorted = new();
    }

    [Fact]
    public void CopiesShareNoCollectionWithTheTemplateOrEachOtherAndKeepOrderAndComparers()
    {
        using var rig = new TestRig(TestRig.Scene("S"));
        rig.E.Scenes.LoadNow("S");
        var outside = new GameObject("outside");
        var template = GameObject.CreateTemplate("coin");
        var pooled = template.AddComponent<Pooled>();
        var tip = template.CreateChild("tip");
        pooled.counts["A"] = 1;
        pooled.byObject[tip] = 2;
        pooled.byObject[outside] = 3;
        pooled.seen.Add("x");
        pooled.queue.Enqueue(1); pooled.queue.Enqueue(2);
        pooled.stack.Push(1); pooled.stack.Push(2);
        pooled.chain.AddLast(tip); pooled.chain.AddLast(outside);
        pooled.sorted.Add(5); pooled.sorted.Add(3);

        var a = Component.Instantiate(pooled, Vector3.Zero, Quaternion.Identity);
        var b = Component.Instantiate(pooled, Vector3.Zero, Quaternion.Identity);
        // Only copy a is changed, and every collection in it, so one that is shared would show up
        // in the template or in b.
        a.counts["a"] = 10; a.seen.Add("Y"); a.queue.Dequeue(); a.stack.Pop(); a.chain.RemoveFirst(); a.sorted.Add(9);

        foreach (var other in new[] { pooled, b })
        {
            Assert.Equal(1, other.counts["A"]);
            Assert.Equal(["x"], other.seen);
            Assert.Equal([1, 2], other.queue);
            // A stack lists its newest item first. Pushing the items of such a listing one by one
            // would turn the order round, so this line guards against a reversed copy.
            Assert.Equal([2, 1], other.stack);
            Assert.Equal(2, other.chain.Count);
            Assert.Equal([3, 5], other.sorted);
        }
        // The value was set under a small a and is read under A, which works only if the copy kept
        // the comparer that ignores case.
        Assert.Equal(10, a.counts["A"]);
        Assert.Contains("y", a.seen);
        var copiedTip = b.transform.Find("tip")!.gameObject;
        // Dictionary keys are remapped like other references: the entry for tip is found under the
        // copied tip, and the one for outside under the same object as before.
        Assert.Equal(2, b.byObject[copiedTip]);
        Assert.Equal(3, b.byObject[outside]);
        Assert.Same(copiedTip, b.chain.First!.Value);
        Assert.Same(outside, b.chain.Last!.Value);
    }

    [Fact]
    public void CopyUnderAParentKeepsItsLocalPoseAndAnInactiveOriginalGivesAnInactiveCopy()
    {
        using var rig = new TestRig(TestRig.Scene("S"));
        rig.E.Scenes.LoadNow("S");
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(0, 5, 0);
        var original = new GameObject("coin");
        original.transform.localPosition = new Vector3(1, 0, 0);
        var h = original.AddComponent<Holder>();
        // The component woke when it was added, before this call, so the original enters the copy
        // with a count of 1.
        original.SetActive(false);

        var copy = Component.Instantiate(original, parent.transform);
        Assert.Same(parent.transform, copy.transform.parent);
        // The copy keeps its local position (1, 0, 0) under a parent at (0, 5, 0), so it stands at
        // (1, 5, 0) in the world.
        Assert.Equal(new Vector3(1, 5, 0), copy.transform.position);
        Assert.False(copy.activeSelf);
        // Field values are copied (the original woke once); the copy itself wakes only when activated.
        Assert.Equal(1, copy.GetComponent<Holder>()!.awakes);
        copy.SetActive(true);
        // The 2 is the copied 1 plus the copy's own wake-up; the original stays at 1.
        Assert.Equal(2, copy.GetComponent<Holder>()!.awakes);
        Assert.Equal(1, h.awakes);
    }
}
