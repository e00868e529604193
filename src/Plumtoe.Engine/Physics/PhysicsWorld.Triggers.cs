/*
 * Finds what each active trigger overlaps and stamps those pairs for Dispatch, which sends their
 * events. The broad phase offers candidates by bounding box, cheap checks thin them out, and
 * Overlaps settles the rest on the exact shapes. MarkGone flags the pairs of a collider that is
 * going away.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Plumtoe.Engine;

// Trigger overlaps, found by the colliders' shapes in the broad phase.
public sealed partial class PhysicsWorld
{
    void GatherTriggers()
    {
        var tree = world.DynamicTree;
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            if (!t.built || !t.isActiveAndEnabled) continue;
            foreach (var s in t.shapes)
            {
                candidates.Clear();
                var sink = new ProxySink(candidates);
                var box = s.WorldBoundingBox;
                tree.Query(ref sink, in box);
                for (int k = 0; k < candidates.Count; k++)
                {
                    if (candidates[k] is not RigidBodyShape os) continue;
                    if (!byShape.TryGetValue(os.ShapeId, out var o) || o == t) continue;
                    // Two triggers would find each other twice; only the lower id goes on, so of 4
                    // and 9 it is 4 that tests.
                    if (o.isTrigger && o.id < t.id) continue;
                    if (o.jBody == t.jBody && !t.ownsBody) continue;
                    if (!LayersCollide(t.owner!.layer, o.owner!.layer)) continue;
                    ulong key = t.id < o.id ? ((ulong)(uint)t.id << 32) | (uint)o.id : ((ulong)(uint)o.id << 32) | (uint)t.id;
                    // Another shape of the same two colliders has already settled this step. The
                    // key must be built as in GetPair.
                    if (pairByKey.TryGetValue(key, out var existing) && existing.seen == stepIndex) continue;
                    if (!Overlaps(s, os)) continue;
                    var p = existing ?? GetPair(t, o, trigger: true);
                    // A known pair may have begun as a collision, so its kind is set again.
                    p.trigger = true;
                    p.seen = stepIndex;
                }
            }
        }
    }

    static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody; var bb = b.RigidBody;
        var pa = ba.Position; var pb = bb.Position; var qa = ba.Orientation; var qb = bb.Orientation;
        return NarrowPhase.Overlap(in a, in b, in qa, in qb, in pa, in pb);
    }

    /// <summary>
    /// The pair stays listed so that Dispatch can still send exit to the other side.
    /// </summary>
    void MarkGone(Collider c)
    {
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            if (p.a == c) p.aGone = true;
            else if (p.b == c) p.bGone = true;
        }
    }
}
