/*
 * Builds the scene objects for one placed prop, choosing the recipe by its template name. Crates,
 * barrels, pillars and blocks share Obstacle, and the first two also become bodies that can be
 * shoved. The shuttle and the trap's log are carried through nodes by a mover component, the axe
 * hangs from a swinging pivot, and the blast pairs a keg with a particle system. Whatever should
 * hurt by moving gets its Crusher through Crushing, with the same size as its collider. After
 * construction the attached components do the work; nothing here keeps a reference.
 */
using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

/// <summary>The obstacles and hazards a level file places by template.</summary>
static class Props
{
    /// <summary>
    /// A template that matches no case builds nothing and raises no error.
    /// </summary>
    public static void Make(PropData p)
    {
        switch (p.template)
        {
            // The size goes to both calls, defaults included, so the collider and the crusher's
            // extents stay equal; change the two together.
            case "crate": Shoved(Obstacle(p, "Crate", p.size ?? new Vector3(1.2f), p.color ?? new Color(0.72f, 0.5f, 0.28f), dynamic: true), p.size ?? new Vector3(1.2f)); break;
            case "barrel": Shoved(Obstacle(p, "Barrel", p.size ?? new Vector3(0.9f, 1.2f, 0.9f), p.color ?? new Color(0.8f, 0.25f, 0.2f), dynamic: true), p.size ?? new Vector3(0.9f, 1.2f, 0.9f)); break;
            case "pillar": Obstacle(p, "Pillar", p.size ?? new Vector3(1f, 3f, 1f), p.color ?? new Color(0.85f, 0.85f, 0.9f), dynamic: false); break;
            case "block": Obstacle(p, "Block", p.size ?? new Vector3(2f, 1f, 1f), p.color ?? new Color(0.6f, 0.6f, 0.7f), dynamic: false); break;
            case "shuttle": Shuttle(p); break;
            case "trap": Trap(p); break;
            case "axe": Axe(p); break;
            case "blast": Blast(p); break;
        }
    }

    static GameObject Obstacle(PropData p, string name, Vector3 size, Color color, bool dynamic)
    {
        var g = new GameObject(name) { tag = p.tag ?? "Obstacle" };
        // The prop's position marks its base, while the box is centred on the object: a crate 1.2
        // high placed at height 0 gets its centre at 0.6.
        g.transform.position = p.position + new Vector3(0, size.Y / 2, 0);
        g.transform.rotation = GameMath.Euler(0, p.yaw, 0);
        g.AddComponent<BoxCollider>().size = size;
        if (dynamic) g.AddComponent<Rigidbody>();
        // OrvikObstacle2 looks for its AudioSource on its own object, and without one it stays
        // silent.
        g.AddComponent<AudioSource>();
        var o = g.AddComponent<OrvikObstacle2>();
        o.hitSound = Sounds.Clang;
        o.collideSound = Sounds.Thud;
        o.hitEffect = Look.HitEffect;
        Look.Box(g, size, color);
        return g;
    }

    /// <summary>A crate or barrel the hero's run sends skidding away, crushing the enemies it slides into.</summary>
    static void Shoved(GameObject g, Vector3 size)
    {
        // Only an obstacle built with dynamic: true has this body, so a fixed one must not be
        // passed in.
        var rb = g.GetComponent<Rigidbody>()!;
        rb.drag = 1.1f;
        // Keeps the body from tumbling, so it slides upright when pushed.
        rb.freezeRotation = true;
        g.AddComponent<Shove>();
        Crushing(g, "crate", size, minSpeed: 2f, hurtsHero: false);
    }

    /// <summary>
    /// Takes the full size and stores half of it: a 1.2 cube gives 0.6 on each axis. Crates pass
    /// the highest minSpeed, 2, against 0.3 for the shuttle and log and 0.5 for the axe.
    /// </summary>
    static void Crushing(GameObject g, string kind, Vector3 size, float minSpeed, bool hurtsHero)
    {
        var c = g.AddComponent<Crusher>();
        c.kind = kind;
        c.halfSize = size / 2;
        c.minSpeed = minSpeed;
        c.hurtsHero = hurtsHero;
    }

    /// <summary>
    /// Makes one empty object per point, in list order. They are not children of the moving body,
    /// so the targets stay put while it travels.
    /// </summary>
    static GameObject[] Nodes(PropData p, string name)
    {
        var nodes = new GameObject[p.nodes.Count];
        for (int i = 0; i < nodes.Length; i++)
        {
            nodes[i] = new GameObject(name + "Node" + i);
            nodes[i].transform.position = p.nodes[i];
        }
        return nodes;
    }

    /// <summary>
    /// A body moved by its transform that still strikes what it meets: enemies stand on kinematic bodies,
    /// and only a moving body that is not kinematic brings them a collision.
    /// </summary>
    static void Driven(GameObject g)
    {
        var rb = g.AddComponent<Rigidbody>();
        // The mover sets the position itself; gravity would pull the body off its path between
        // steps.
        rb.useGravity = false;
        rb.freezeRotation = true;
        rb.mass = 50f;
    }

    static void Shuttle(PropData p)
    {
        var size = p.size ?? new Vector3(1.5f, 1f, 1.5f);
        var g = new GameObject("Shuttle") { tag = p.tag ?? "Obstacle" };
        // The body starts on its first node, so a shuttle needs at least one; an empty list throws
        // here.
        g.transform.position = p.nodes[0];
        g.AddComponent<BoxCollider>().size = size;
        Driven(g);
        var s = g.AddComponent<OrvikPathFollow>();
        s.speed = p.speed;
        s.group = p.group;
        s.nodes = Nodes(p, "Shuttle");
        Crushing(g, "shuttle", size, minSpeed: 0.3f, hurtsHero: true);
        Look.Box(g, size, p.color ?? new Color(0.35f, 0.55f, 0.9f));
    }

    /// <summary>
    /// Builds two separate objects: the log that moves, and a fixed trigger volume that holds the
    /// mover and points it at the log. Like the shuttle, it needs at least one node. No group is
    /// passed on, because the hero's entry is what starts the log.
    /// </summary>
    static void Trap(PropData p)
    {
        var size = p.size ?? new Vector3(3f, 0.8f, 0.8f);
        var log = new GameObject("Log") { tag = p.tag ?? "Obstacle" };
        log.transform.position = p.nodes[0];
        log.AddComponent<BoxCollider>().size = size;
        Driven(log);
        Crushing(log, "log", size, minSpeed: 0.3f, hurtsHero: true);
        Look.Box(log, size, p.color ?? new Color(0.55f, 0.35f, 0.2f));
        // Strokes and pointer rays pass through the trigger volume.
        var trigger = new GameObject("TrapTrigger") { layer = Layers.IgnoreRaycast };
        trigger.transform.position = p.triggerCenter;
        var box = trigger.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = p.triggerSize;
        var m = trigger.AddComponent<OrvikTriggerMove>();
        m.speed = p.speed;
        m.isMoveBack = p.isMoveBack;
        m.moveObject = log;
        m.nodes = Nodes(p, "Trap");
    }

    /// <summary>
    /// A post with an axe hanging from a pivot: it swings across the lane on its own rhythm while its group is
    /// fought, cutting down the enemies and hurting the hero in its sweep.
    /// </summary>
    static void Axe(PropData p)
    {
        var g = new GameObject("Axe");
        g.transform.position = p.position;
        g.transform.rotation = GameMath.Euler(0, p.yaw, 0);
        Shapes.Create(PrimitiveType.Cube, "Post", new Color(0.45f, 0.3f, 0.2f), g.transform, new Vector3(0, 1.6f, 0), new Vector3(0.3f, 3.2f, 0.3f));
        var pivot = g.CreateChild("Pivot");
        // The parts line up from here: the haft, 2.2 long and centred 1.1 below the pivot, ends
        // where the blade hangs, so at rest the blade's centre is 3.1 - 2.2 = 0.9 above the base.
        pivot.transform.localPosition = new Vector3(0, 3.1f, 0);
        Shapes.Create(PrimitiveType.Cube, "Haft", new Color(0.55f, 0.38f, 0.22f), pivot.transform, new Vector3(0, -1.1f, 0), new Vector3(0.12f, 2.2f, 0.12f));
        var blade = pivot.CreateChild("Blade");
        blade.tag = p.tag ?? "Obstacle";
        blade.transform.localPosition = new Vector3(0, -2.2f, 0);
        Shapes.Create(PrimitiveType.Cube, "Edge", new Color(0.85f, 0.87f, 0.92f), blade.transform, Vector3.Zero, new Vector3(0.9f, 0.6f, 0.08f));
        // The collider is 0.3 deep while the visible edge is 0.08, so the blade touches slightly
        // before it appears to; the crusher below uses the same box.
        blade.AddComponent<BoxCollider>().size = new Vector3(0.9f, 0.6f, 0.3f);
        // Kinematic, so the blade follows the pivot instead of falling or being knocked aside.
        blade.AddComponent<Rigidbody>().isKinematic = true;
        Crushing(blade, "axe", new Vector3(0.9f, 0.6f, 0.3f), minSpeed: 0.5f, hurtsHero: true);
        g.AddComponent<Animator>().runtimeAnimatorController = Animators.Axe;
        g.AddComponent<OrvikAxeControl>();
        var swing = g.AddComponent<AxeSwing>();
        swing.pivot = pivot.transform;
        swing.group = p.group;
        // A prop without a period keeps the default set in AxeSwing.
        if (p.period is float period) swing.period = period;
    }

    /// <summary>A powder keg that bursts when the hero comes close or a shot strikes it, pushing what its sparks strike.</summary>
    static void Blast(PropData p)
    {
        var g = new GameObject("Blast");
        g.transform.position = p.position + new Vector3(0, 0.6f, 0);
        var keg = Shapes.Create(PrimitiveType.Cylinder, "Keg", new Color(0.9f, 0.35f, 0.1f), g.transform, Vector3.Zero, new Vector3(0.8f, 0.6f, 0.8f));
        // The fuse's trigger sphere sits on the parent and reaches 1.3 around the keg's centre;
        // the solid box goes on the keg itself.
        var fuse = g.AddComponent<SphereCollider>();
        fuse.isTrigger = true;
        fuse.radius = 1.3f;
        // Strokes may pass over the fuse's reach; only the keg itself blocks them.
        g.layer = Layers.IgnoreRaycast;
        var sparks = g.AddComponent<ParticleSystem>();
        // With no play on awake, no loop and a zero rate, the sparks do not stream by themselves
        // and need an explicit burst.
        sparks.playOnAwake = false;
        sparks.loop = false;
        sparks.emissionRate = 0f;
        sparks.shapeAngle = 180f;
        sparks.startSpeed = 12f;
        sparks.startLifetime = 0.5f;
        sparks.startSize = 0.25f;
        sparks.startColor = new Color(1f, 0.7f, 0.15f);
        sparks.useColorOverLifetime = true;
        sparks.colorOverLifetimeEnd = new Color(0.6f, 0.1f, 0.05f, 0f);
        sparks.collision = true;
        // Must share the object with the particle system, which it finds through GetComponent.
        g.AddComponent<OrvikExposiveParticle>();
        g.AddComponent<AudioSource>();
        g.AddComponent<BlastFuse>().keg = keg;
        var body = keg.AddComponent<BoxCollider>();
        body.size = Vector3.One;
    }
}
