/*
 * Turns the touching shapes of a physics step into enter, stay and exit calls on components.
 * GatherContacts merges the library's contacts into one ContactPair per two colliders and stamps
 * it with stepIndex; trigger overlaps are stamped in the same list. Dispatch then reads the
 * stamps: a fresh one means enter or stay, an old one means exit and a return to the pool. Send
 * words the event for each side and Deliver calls the hooks. Both kinds of gathering must be
 * finished before Dispatch runs, or pairs that still touch would exit.
 */
using System.Numerics;
using Jitter2.Dynamics;

namespace Plumtoe.Engine;

// Contact pairs: gathered after each step, then dispatched as collision and trigger enter, stay and exit.
public sealed partial class PhysicsWorld
{
    // ----- contacts and triggers -----
    internal const int MaxContactPoints = 16;

    sealed class ContactPair
    {
        public Collider a = null!, b = null!;
        public ulong key;
        public bool trigger, entered, aGone, bGone, removed;
        public int seen;
        public int count;
        public readonly ContactPoint[] points = new ContactPoint[MaxContactPoints];
        public Vector3 velocityA, velocityB;
        public Vector3 impulseOnA;
        public readonly Collision forA = new(), forB = new();
        /// <summary>
        /// One reused array per point count, so its length is exactly n; the + 1 makes room for
        /// index 16. The next call with the same count overwrites the contents.
        /// </summary>
        readonly ContactPoint[]?[] arraysA = new ContactPoint[MaxContactPoints + 1][], arraysB = new ContactPoint[MaxContactPoints + 1][];

        /// <summary>The contact list as side A or B sees it: normals point from the other collider toward it.</summary>
        public ContactPoint[] Points(bool sideA, int n)
        {
            if (n == 0) return [];
            var cache = sideA ? arraysA : arraysB;
            var arr = cache[n] ??= new ContactPoint[n];
            for (int i = 0; i < n; i++)
            {
                var p = points[i];
                arr[i] = sideA ? p : new ContactPoint(p.point, -p.normal, p.separation);
            }
            return arr;
        }
    }

    readonly Dictionary<ulong, ContactPair> pairByKey = new(256);
    readonly List<ContactPair> pairs = new(256);
    readonly Stack<ContactPair> pairPool = new();

    ContactPair GetPair(Collider x, Collider y, bool trigger)
    {
        var (a, b) = x.id < y.id ? (x, y) : (y, x);
        // The lower id goes in the high half, so colliders 3 and 7 give (3 << 32) | 7 in either
        // order.
        ulong key = ((ulong)(uint)a.id << 32) | (uint)b.id;
        if (pairByKey.TryGetValue(key, out var p)) return p;
        p = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
        p.a = a; p.b = b; p.key = key; p.trigger = trigger;
        p.entered = p.aGone = p.bGone = p.removed = false;
        p.seen = -1; p.count = 0;
        pairByKey[key] = p;
        pairs.Add(p);
        return p;
    }

    /// <summary>
    /// The velocity from before the solver ran, as the step has already changed the current one by
    /// the time contacts are gathered. A collider without a built rigidbody counts as still.
    /// </summary>
    static Vector3 VelocityOf(Collider c) => c.owningBody is { body: not null } rb ? rb.preStepVelocity : Vector3.Zero;

    void GatherContacts()
    {
        var all = world.RawData.Contacts;
        for (int i = 0; i < all.Length; i++)
        {
            ref var cd = ref all[i];
            if ((cd.UsageMask & 0xFu) == 0) continue;
            if (!byShape.TryGetValue(cd.Key.Key1, out var c1) || !byShape.TryGetValue(cd.Key.Key2, out var c2)) continue;
            if (c1 == c2 || c1.isTrigger || c2.isTrigger) continue;
            var p = GetPair(c1, c2, trigger: false);
            // Colliders with several shapes can bring several contact entries to one pair: the
            // first in a step clears the old data, the later ones add to it.
            if (p.seen != stepIndex)
            {
                p.seen = stepIndex; p.count = 0; p.impulseOnA = Vector3.Zero;
                p.velocityA = VelocityOf(p.a); p.velocityB = VelocityOf(p.b);
            }
            // The library's normal points from the first body into the second; ours point toward the side that sees them.
            bool firstIsA = p.a == c1;
            ref var b1 = ref cd.Body1.Data; ref var b2 = ref cd.Body2.Data;
            if ((cd.UsageMask & 1u) != 0) AddPoint(p, ref cd.Contact0, ref b1, ref b2, firstIsA);
            if ((cd.UsageMask & 2u) != 0) AddPoint(p, ref cd.Contact1, ref b1, ref b2, firstIsA);
            if ((cd.UsageMask & 4u) != 0) AddPoint(p, ref cd.Contact2, ref b1, ref b2, firstIsA);
            if ((cd.UsageMask & 8u) != 0) AddPoint(p, ref cd.Contact3, ref b1, ref b2, firstIsA);
        }
    }

    static void AddPoint(ContactPair p, ref ContactData.Contact c, ref RigidBodyData b1, ref RigidBodyData b2, bool firstIsA)
    {
        // Points past the sixteenth are dropped together with their impulse.
        if (p.count >= MaxContactPoints) return;
        var p1 = (b1.Position + c.RelativePosition1).ToV();
        var p2 = (b2.Position + c.RelativePosition2).ToV();
        var n = firstIsA ? -c.Normal.ToV() : c.Normal.ToV();
        // The gap runs from B's point to A's, so the separation is negative when they overlap:
        // with A's point at y = -0.01, B's at 0 and the normal (0, 1, 0), it is -0.01, whichever
        // body came first.
        var gap = firstIsA ? p1 - p2 : p2 - p1;
        p.points[p.count++] = new ContactPoint((p1 + p2) * 0.5f, n, Vector3.Dot(gap, n));
        p.impulseOnA += n * c.Impulse;
    }


    static bool Live(Collider c) => !c.destroyed && c.owner is { destroyed: false, activeInHierarchy: true } && c.enabled;

    enum Phase { Enter, Stay, Exit }

    void Dispatch()
    {
        int count = pairs.Count;
        bool anyRemoved = false;
        for (int i = 0; i < count; i++)
        {
            var p = pairs[i];
            bool aLive = !p.aGone && Live(p.a), bLive = !p.bGone && Live(p.b);
            if (p.seen == stepIndex && aLive && bLive)
            {
                var phase = p.entered ? Phase.Stay : Phase.Enter;
                // Set before the hooks run, so a pair that a hook breaks up during enter still
                // gets its exit later.
                p.entered = true;
                Send(p, phase, toA: true);
                // A's hooks may have destroyed or disabled either collider, so both are checked
                // again.
                if (!p.bGone && Live(p.b) && !p.aGone && Live(p.a)) Send(p, phase, toA: false);
                continue;
            }
            if (p.entered)
            {
                if (aLive) Send(p, Phase.Exit, toA: true);
                if (bLive) Send(p, Phase.Exit, toA: false);
            }
            // Only marked here and taken out after the loop, so the indexes hold while hooks run.
            // A pair that never entered goes without an exit.
            p.removed = true; anyRemoved = true;
        }
        if (!anyRemoved) return;
        int w = 0;
        // Closes the gaps in place and keeps the order of the remaining pairs, which is the order
        // of their events.
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            if (p.removed)
            {
                pairByKey.Remove(p.key);
                // Pooled pairs let go of their colliders, which they would otherwise keep in
                // memory.
                p.a = null!; p.b = null!;
                p.forA.collider = null!; p.forB.collider = null!;
                pairPool.Push(p);
                continue;
            }
            pairs[w++] = p;
        }
        pairs.RemoveRange(w, pairs.Count - w);
    }

    void Send(ContactPair p, Phase phase, bool toA)
    {
        var self = toA ? p.a : p.b;
        var other = toA ? p.b : p.a;
        Collision? col = null;
        if (!p.trigger)
        {
            col = toA ? p.forA : p.forB;
            col.collider = other;
            // The other's velocity minus one's own: if A falls at (0, -5, 0) onto a still B, A
            // sees (0, 5, 0) and B sees (0, -5, 0).
            col.relativeVelocity = toA ? p.velocityB - p.velocityA : p.velocityA - p.velocityB;
            // On exit the pair still holds the points and impulse of its last touching step, so
            // they are blanked.
            col.impulse = phase == Phase.Exit ? Vector3.Zero : toA ? p.impulseOnA : -p.impulseOnA;
            col.contacts = phase == Phase.Exit ? [] : p.Points(toA, p.count);
        }
        var g = self.owner!;
        Deliver(g, phase, other, col);
        var bodyObject = self.owningBody?.owner;
        // A collider on a child object also reports to the object that holds its rigidbody, but
        // not twice when they are the same.
        if (bodyObject != null && bodyObject != g) Deliver(bodyObject, phase, other, col);
    }

    void Deliver(GameObject g, Phase phase, Collider other, Collision? col)
    {
        var list = g.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            // Checked before each component, as the hook before it may have destroyed or
            // deactivated the object.
            if (g.destroyed || !g.activeInHierarchy) return;
            var c = list[i];
            if (c.destroyed || c is Transform) continue;
            try
            {
                if (col == null)
                {
                    if (phase == Phase.Enter) c.OnTriggerEnter(other);
                    else if (phase == Phase.Stay) c.OnTriggerStay(other);
                    else c.OnTriggerExit(other);
                }
                else
                {
                    if (phase == Phase.Enter) c.OnCollisionEnter(col);
                    else if (phase == Phase.Stay) c.OnCollisionStay(col);
                    else c.OnCollisionExit(col);
                }
            }
            catch (Exception e)
            {
                string hook = (col == null ? "OnTrigger" : "OnCollision") + phase;
                Engine.ReportHookException(c, hook, e);
            }
        }
    }
}
