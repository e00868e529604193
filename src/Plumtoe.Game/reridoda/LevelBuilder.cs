/*
 * Turns one LevelData into a scene of GameObjects in a single pass that starts at Build. Camera,
 * light and ground come first, then walls, one start marker per group, the hero, the enemies, the
 * props, the panels and the controller. The order matters in two places: groundTop must be set
 * before any enemy is made, because each enemy's bullet takes its ground height from it, and the
 * controller comes last because it is handed the finished start markers and panels. Looks come
 * from Look, while this class sets up colliders, tags, components and their settings.
 */
using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

/// <summary>Makes a level scene from its data: arena, camera, hero, enemy groups, props, panels and the controller.</summary>
public static class LevelBuilder
{
    public const string GroundLayer = "DrawGround";
    /// <summary>
    /// Unscaled body size. MakeEnemy multiplies it by the scale, so a boss at 1.6 gets a box 1.44
    /// wide and 2.88 high.
    /// </summary>
    const float EnemyWidth = 0.9f, EnemyHeight = 1.8f;

    /// <summary>
    /// Needs at least one group: the first one places both the hero and the camera, and an empty
    /// list would throw on the first line. LevelFile refuses such a level before it gets here.
    /// </summary>
    public static void Build(LevelData d)
    {
        var first = d.groups[0];
        MakeCamera(d.camera, first);
        MakeLightAndSky();
        MakeGround(d.ground, withGizmo: true);
        foreach (var f in d.floors) MakeGround(f, withGizmo: false);
        // A box's top is its centre plus half its height: centre -0.5 with height 1 gives 0. A
        // floor centred at -1.5 with the same height has its top at -1, and that lower value wins.
        float lowest = d.ground.center.Y + d.ground.size.Y / 2;
        foreach (var f in d.floors) lowest = MathF.Min(lowest, f.center.Y + f.size.Y / 2);
        groundTop = lowest;
        foreach (var w in d.walls) MakeBlock("Wall", w, "Wall");
        var starts = new GameObject[d.groups.Count];
        for (int i = 0; i < d.groups.Count; i++)
        {
            starts[i] = new GameObject("Start" + (i + 1));
            starts[i].transform.position = d.groups[i].start;
            starts[i].transform.forward = GameMath.Normalized(d.groups[i].facing);
            Look.StartMark(starts[i]);
        }
        MakeHero(d.hero, first);
        // Groups are numbered from 1 for the enemies, in step with the names "Start1", "Start2".
        // Zero is left free, since a prop's group of 0 means it belongs to no single fight.
        for (int g = 0; g < d.groups.Count; g++)
            foreach (var e in d.groups[g].enemies) MakeEnemy(e, g + 1, d.groups[g].start);
        foreach (var p in d.props) Props.Make(p);
        var ui = LevelInterface.Make();
        MakeController(starts, ui);
    }

    static void MakeCamera(CameraData c, GroupData first)
    {
        var g = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = g.AddComponent<Camera>();
        cam.fieldOfView = c.fieldOfView;
        g.AddComponent<AudioListener>();
        // The offset is added to the first start as it stands, not turned by the group's facing. A
        // start of (0, 0, 5) with the default offset puts the camera at (0, 13, -2.5).
        g.transform.position = first.start + c.offset;
        g.transform.rotation = GameMath.Euler(c.pitch, 0, 0);
        if (c.orbit) g.AddComponent<CameraOrbit>();
    }

    static void MakeLightAndSky()
    {
        var sun = new GameObject("Sun");
        sun.transform.rotation = GameMath.Euler(55, -35, 0);
        sun.AddComponent<Light>().ambientColor = new Color(0.62f, 0.66f, 0.75f);
        new GameObject("Sky").AddComponent<Sky>();
    }

    // The lowest ground top of the level being built: a shot that sinks below it has struck the ground.
    static float groundTop;

    /// <summary>A piece of ground on the drawing layer; the first carries the drawable ground (one serves them all, by layer).</summary>
    static void MakeGround(BoxData b, bool withGizmo)
    {
        // The plain box is left out because GroundBands draws the whole volume itself; both
        // together would put two surfaces in the same place.
        var g = MakeBlock("Ground", b, "Ground", look: false);
        g.layer = Layers.NameToLayer(GroundLayer);
        Look.GroundBands(g, b.size, b.color);
        if (withGizmo) g.AddComponent<OrvikDrawableGround>().gizmo = Look.Gizmo();
    }

    /// <summary>
    /// Collider and model share one size and are centred on the object, so what is seen is what is
    /// hit. With look false the caller must supply the model.
    /// </summary>
    static GameObject MakeBlock(string name, BoxData b, string tag, bool look = true)
    {
        var g = new GameObject(name) { tag = tag };
        g.transform.position = b.center;
        g.AddComponent<BoxCollider>().size = b.size;
        if (look) Look.Box(g, b.size, b.color);
        return g;
    }

    static void MakeHero(HeroData h, GroupData first)
    {
        var g = new GameObject("Hero") { tag = "Player" };
        g.transform.position = first.start;
        g.transform.forward = GameMath.Normalized(first.facing);
        var box = g.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Reach is a half width: the default 0.75 gives a trigger 1.5 by 2 by 1.5. Its centre is
        // raised by half the height, so the box stands on the hero's origin instead of sinking
        // through the ground.
        box.size = new Vector3(2 * h.reach, 2f, 2 * h.reach);
        box.center = new Vector3(0, 1f, 0);
        g.AddComponent<Rigidbody>().isKinematic = true;
        // A solid body that shoves crates and barrels; rays pass through it, so it never covers the ground.
        // It is a body of its own, so that what touches it is not told to the hero a second time.
        var bumper = g.CreateChild("Bumper");
        bumper.AddComponent<Rigidbody>().isKinematic = true;
        bumper.tag = "Player";
        bumper.layer = Layers.IgnoreRaycast;
        var bump = bumper.AddComponent<CapsuleCollider>();
        bump.radius = 0.4f;
        bump.height = 1.8f;
        bump.center = new Vector3(0, 0.9f, 0);
        var f = g.AddComponent<OrvikDrawPathFollower>();
        f.speed = h.speed;
        f.turnStrength = h.turnStrength;
        f.height = h.height;
        f.brushExplanationDistance = h.brushExplanationDistance;
        f.lineWidth = h.lineWidth;
        f.obstacleSupport = h.obstacleSupport;
        f.material = Look.Skid;
        g.AddComponent<Animator>().runtimeAnimatorController = Animators.Hero;
        g.AddComponent<AudioSource>();
        var p = g.AddComponent<OrvikPlayer>();
        p.bloodObject = Look.Blood(g.transform, new Vector3(0, 1.2f, 0));
        p.bloodObject.SetActive(false);
        p.deadSound = Sounds.Hit;
        Look.Hero(g);
        BlobShadow.Under(g, 1f);
    }

    /// <summary>
    /// Builds one enemy with its gun points, shot path and bullet. Only "machinegunner" and "boss"
    /// are told apart by name; any other template becomes the plain enemy.
    /// </summary>
    static void MakeEnemy(EnemyData e, int group, Vector3 groupStart)
    {
        bool boss = e.template == "boss";
        float scale = boss ? 1.6f : 1f;
        var g = new GameObject(boss ? "Boss" : "Enemy") { tag = "Enemey" };
        g.transform.position = e.position;
        var toStart = groupStart - e.position;
        // Dropping the height keeps the figure upright when the start lies higher or lower. An
        // enemy directly over or under the start then has no direction left, and normalising that
        // would give NaN, so it keeps its default facing.
        toStart.Y = 0;
        if (toStart.LengthSquared() > 1e-6f) g.transform.forward = Vector3.Normalize(toStart);
        var box = g.AddComponent<BoxCollider>();
        box.size = new Vector3(EnemyWidth, EnemyHeight, EnemyWidth) * scale;
        box.center = new Vector3(0, EnemyHeight / 2 * scale, 0);
        g.AddComponent<Rigidbody>().isKinematic = true;
        g.AddComponent<Animator>().runtimeAnimatorController = Animators.Enemy;
        g.AddComponent<AudioSource>();
        OrvikEnemy enemy = e.template == "machinegunner" ? g.AddComponent<OrvikEnemyMachineGun>() : g.AddComponent<OrvikEnemy>();
        enemy.groupId = group;
        // These four timings are null when the level leaves them out, and the component then keeps
        // its own value.
        if (e.fistShootDelay is float fd) enemy.fistShootDelay = fd;
        if (e.shootInterval is float si) enemy.shootInterval = si;
        if (e.bulletSpwanDelay is float bd) enemy.bulletSpwanDelay = bd;
        if (e.aimtime is float at) enemy.aimtime = at;
        var muzzle = new Vector3(0.25f, 1.2f, 0.6f) * scale;
        enemy.bulletSpwanPosition = Point(g, "BulletSpawn", muzzle);
        enemy.pathSpwanPosition = Point(g, "PathSpawn", muzzle);
        // The flight bows out and comes back in where the hero waits; past that it flies on straight.
        float reach = MathF.Max(3f, Vector3.Distance(groupStart, e.position) - muzzle.Z);
        // A path given in the level replaces the bow entirely, so curve and reach no longer count.
        // Otherwise the bow spans the distance to the start less the muzzle's forward offset: 10
        // units away at scale 1 gives 10 - 0.6 = 9.4, and anything under 3 becomes 3.
        enemy.pathTemplate = ShotPath(e.path ?? (IReadOnlyList<BezierSegment>)Bow(reach, e.curve, muzzle.Y));
        enemy.orgweapon = Bullet(g.transform, e.bulletSpeed);
        enemy.blood = Look.Blood(g.transform, new Vector3(0, 1.2f * scale, 0));
        enemy.muzzleflash = Look.MuzzleFlash(enemy.bulletSpwanPosition);
        enemy.handheldWeapon = Look.Enemy(g, boss, scale);
        BlobShadow.Under(g, 1f * scale);
        enemy.hitEffect = Look.HitEffect;
        enemy.fireSound = Sounds.Shot;
        enemy.deadSound = Sounds.Death;
    }

    static Transform Point(GameObject owner, string name, Vector3 local)
    {
        var p = owner.CreateChild(name);
        p.transform.localPosition = local;
        return p.transform;
    }

    static readonly Material AimMaterial = new(new Color(1f, 0.25f, 0.2f), "Aim") { unlit = true };

    /// <summary>The usual flight: bows out to one side and comes back in at the hero's chest height after <paramref name="length"/>.</summary>
    static BezierSegment[] Bow(float length, float curve, float muzzleHeight)
    {
        // The path starts at the muzzle, so the end height is relative to it: a muzzle at 1.2
        // gives -0.2 and a boss's at 1.92 gives -0.92, both ending 1 unit above the enemy's feet.
        float drop = 1f - muzzleHeight;
        // Inner points at one and two thirds of the length make the forward motion even along the
        // curve's parameter. The sideways swing peaks halfway at three quarters of curve, so the
        // default 2 bows out by 1.5.
        return [new BezierSegment(Vector3.Zero, new Vector3(curve, 0, length / 3), new Vector3(curve, drop, length * 2 / 3), new Vector3(0, drop, length))];
    }

    /// <summary>The template of one shot's flight path, its aim line as its first child.</summary>
    static BezierPath ShotPath(IReadOnlyList<BezierSegment> segments)
    {
        var t = GameObject.CreateTemplate("ShotPath");
        var path = t.AddComponent<BezierPath>();
        // The segments must go in before the aim line is laid, because its points are read back
        // from this path.
        path.SetSegments(segments);
        var aim = t.CreateChild("AimLine");
        var line = aim.AddComponent<LineRenderer>();
        line.sharedMaterial = AimMaterial;
        // The points are in the path's own space, so the line moves and turns with it.
        line.useWorldSpace = false;
        line.positionCount = 24;
        line.startWidth = 0.12f;
        line.endWidth = 0.04f;
        line.startColor = line.endColor = new Color(1f, 0.25f, 0.2f, 0.8f);
        // Dividing by 23, not 24, puts the last of the 24 points exactly at the path's end.
        for (int i = 0; i < 24; i++) line.SetPosition(i, path.LocalPointAt(path.length * i / 23f));
        return path;
    }

    static GameObject Bullet(Transform enemy, float speed)
    {
        var b = new GameObject("Bullet") { tag = "Weapon1" };
        b.transform.SetParent(enemy, false);
        var box = b.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(0.3f);
        b.AddComponent<Rigidbody>().isKinematic = true;
        b.AddComponent<BezierPathFollower>().speed = speed;
        var shot = b.AddComponent<OrvikBullet>();
        // "Enemey" must stay spelled as MakeEnemy sets it on the enemies, or the two no longer
        // match.
        shot.passTags = ["Enemey", "Weapon1"];
        // Measured from the lowest ground of the level, so a raised floor does not lift it: tops
        // at 0 and 2 give 0.1. The value is copied now, so a later change to groundTop does not
        // reach this bullet.
        shot.groundHeight = groundTop + 0.1f;
        Look.BulletBody(b);
        b.SetActive(false);
        return b;
    }

    static void MakeController(GameObject[] starts, LevelInterface ui)
    {
        var g = new GameObject("GameController");
        g.AddComponent<AudioSource>();
        g.AddComponent<HitStop>();
        var c = g.AddComponent<OrvikGameController>();
        // Index 0 holds the start of group 1, the numbering the enemies carry in groupId.
        c.startPositions = starts;
        ui.Wire(c);
        c.winSound = Sounds.Win;
        c.lostSound = Sounds.Lost;
    }
}
