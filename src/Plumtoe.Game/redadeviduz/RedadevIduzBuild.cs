/*
 * Turns the level data into live objects and templates, then hands them to the manager. Build
 * first sets which layers may touch, then makes the road, the runner and the finish, because the
 * manager's fields point at them. Block, Link and Surface are shared by the road segment and the
 * step platforms, so both bend and are sensed in the same way. Tags and layers given here are what
 * the runner and the manager test later, and the order of stepRoads is what the runner indexes by
 * level. The camera follows the runner, so it is made after it.
 */
using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.vivuruvedur;

/// <summary>
/// Makes the Redadev Iduz scene from its level file: the physics settings, the first road segment with its two
/// permanent pins, the templates (road segment, anchor, step platforms, coin), the scenery ahead, the runner, the
/// finish gate, the camera with the sky, and the interface.
/// </summary>
public static class RedadevIduzBuild
{
    /// <summary>The layer of the surfaces the runner's sensor feels (road, platforms, finish).</summary>
    public const string SurfaceLayer = "RoadSurface";
    /// <summary>The runner's solid body: it stands on blocks but passes through the surfaces it senses.</summary>
    public const string RunnerLayer = "Runner";
    /// <summary>The runner's sensor: it feels the surfaces only.</summary>
    public const string SensorLayer = "RunnerSensor";

    /// <summary>How far below the road's top its surface volume reaches: deeper than any pull.</summary>
    const float SurfaceDepth = 5f;
    /// <summary>How far above the road's top its surface volume reaches.</summary>
    const float SurfaceLip = 0.4f;

    /// <summary>
    /// levelHeights must hold at least one entry: MakeFinish reads the last one, and stepRoads is
    /// sized one shorter than the list.
    /// </summary>
    public static void Build(RedadevIduzLevel d)
    {
        SetLayers();
        var physics = new GameObject("RoadPhysics").AddComponent<RoadPhysics>();
        physics.gravity = d.physics.gravity;
        physics.substeps = d.physics.substeps;
        physics.solverIterations = d.physics.solverIterations;
        physics.relaxationIterations = d.physics.relaxationIterations;

        var roadRoot = new GameObject("Road").transform;
        var segment = RoadTemplate(d);
        var first = Component.Instantiate(segment, roadRoot);
        first.transform.position = Vector3.Zero;
        // Both pins sit at the blocks' mid-height, half a block below the road's top at y 0, at
        // the two ends of the first segment. Their joints hold nothing until the manager connects
        // them to a head and a tail block.
        var left = Pin("LeftFixed", new Vector3(0f, -d.road.blockHeight * 0.5f, 0f));
        var right = Pin("RightFixed", new Vector3(d.road.segmentLength, -d.road.blockHeight * 0.5f, 0f));
        var fake = RedadevIduzLook.FakeRoad(d);
        // Begins where the first segment ends; TailRoad moves it on by one length with each
        // segment it adds.
        fake.transform.position = new Vector3(d.road.segmentLength, 0f, 0f);

        var player = MakePlayer(d);
        MakeFinish(d);
        RedadevIduzLook.Scenery(d);

        var g = new GameObject("GameManager");
        var m = g.AddComponent<OrvikGameManager>();
        m.dragRadius = d.manager.dragRadius;
        m.dragForce = d.manager.dragForce;
        // Copied into a new array, so the manager does not share the level data's own.
        m.levelHeights = [.. d.manager.levelHeights];
        m.continuityPerfectCount = d.manager.continuityPerfectCount;
        m.player = player;
        m.fixTemplate = AnchorTemplate(d);
        // The template the first segment was cloned from, so later segments match it in length,
        // blocks and joints.
        m.roadTemplate = segment;
        m.fakeRoad = fake;
        m.roadTranform = roadRoot;
        m.leftFixedJoin = left;
        m.righrFixedJoin = right;
        m.currentRoad = first.GetComponent<Road>();
        m.stepRoads = new GameObject[d.manager.levelHeights.Length - 1];
        // Level 0 is the road itself and has no platform. Five heights give four templates, with
        // level 1 at index 0.
        for (int k = 1; k < d.manager.levelHeights.Length; k++) m.stepRoads[k - 1] = StepTemplate(d, k);

        MakeCamera(d, player);
        RedadevIduzInterface.Make(d);
    }

    static void SetLayers()
    {
        // Two separate contacts result: the runner's solid body meets the blocks and coins, which
        // stay on the default layer, while its sensor meets the surface volumes. Without the first
        // rule the body would also enter the surfaces and report landings of its own.
        int surface = Layers.NameToLayer(SurfaceLayer), runner = Layers.NameToLayer(RunnerLayer), sensor = Layers.NameToLayer(SensorLayer);
        Physics.IgnoreLayerCollision(surface, runner);
        Physics.IgnoreLayerCollision(surface, Layers.Default);
        Physics.IgnoreLayerCollision(sensor, Layers.Default);
        Physics.IgnoreLayerCollision(sensor, runner);
        Physics.IgnoreLayerCollision(sensor, sensor);
    }

    // ----- the road -----

    static GameObject RoadTemplate(RedadevIduzLevel d)
    {
        var r = d.road;
        var t = GameObject.CreateTemplate("RoadSegment");
        var road = t.AddComponent<Road>();
        road.length = r.segmentLength;
        // Rounds to whole blocks, then stretches or shrinks them to fill the segment exactly. A
        // length of 50 with blocks of 0.7 gives 71 blocks, each about 0.704 wide. The minimum of
        // two keeps head and tail different blocks.
        int count = Math.Max(2, (int)MathF.Round(r.segmentLength / r.blockWidth));
        float w = r.segmentLength / count;
        var blocks = new GameObject[count];
        var visuals = new GameObject[count];
        for (int i = 0; i < count; i++)
        {
            // The centre lies half a block down, which puts the top face at y 0, the height that
            // levels and surfaces are measured from.
            blocks[i] = Block(t.transform, "Block" + i, new Vector3(w * (i + 0.5f), -r.blockHeight * 0.5f, 0f), w, r);
            visuals[i] = RedadevIduzLook.RoadBlockLook(blocks[i], w, r, i);
        }
        RedadevIduzLook.Skin(blocks, visuals, w, r.blockHeight);
        for (int i = 0; i < count; i++)
        {
            // A second loop, because each link needs the Rigidbody of the block after it, which
            // must already exist.
            var link = Link(blocks[i], w, r, i + 1 < count ? blocks[i + 1].GetComponent<Rigidbody>() : null);
            // The last block has no neighbour yet. Its link stays off until TailRoad connects it
            // to the head of the next segment and enables it.
            if (i == count - 1) { link.enabled = false; road.tailLink = link; }
        }
        road.head = blocks[0];
        road.tail = blocks[^1];
        // The surface is a child with its own tag, so the runner's trigger sees Ground while the
        // blocks keep RoadBlock.
        Surface(t.CreateChild("Ground"), "Ground", 0f, r.segmentLength, r.blockDepth);
        return t;
    }

    static GameObject Block(Transform parent, string name, Vector3 local, float width, RedadevIduzLevel.RoadData r)
    {
        var b = parent.gameObject.CreateChild(name);
        // Both the manager's search around a press and the runner's forecast accept only colliders
        // with this tag.
        b.tag = "RoadBlock";
        b.transform.localPosition = local;
        b.AddComponent<BoxCollider>().size = new Vector3(width, r.blockHeight, r.blockDepth);
        var rb = b.AddComponent<Rigidbody>();
        rb.mass = r.blockMass;
        rb.drag = r.drag;
        rb.angularDrag = r.angularDrag;
        // The road moves in its own plane only: up and down, along, and bending about z.
        rb.constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        var block = b.AddComponent<RoadBlock>();
        block.spring = r.restSpring;
        block.damper = r.restDamper;
        return b;
    }

    /// <summary>The hinge from a block's right edge to the next block, springy in bend and in stretch.</summary>
    static HingeJoint Link(GameObject block, float width, RedadevIduzLevel.RoadData r, Rigidbody? next)
    {
        var h = block.AddComponent<HingeJoint>();
        h.anchor = new Vector3(width * 0.5f, 0f, 0f);
        // Bending about z is the one rotation the blocks' constraints leave free.
        h.axis = Vector3.UnitZ;
        h.connectedBody = next;
        h.useSpring = true;
        h.spring = new JointSpring { spring = r.bendSpring, damper = r.bendDamper };
        h.stretchSpring = r.stretchSpring;
        h.stretchDamper = r.stretchDamper;
        return h;
    }

    /// <summary>The volume the runner's sensor feels as standing on a surface: from deep below the top to just above it.</summary>
    static void Surface(GameObject s, string tag, float fromX, float length, float depth)
    {
        s.tag = tag;
        s.layer = Layers.NameToLayer(SurfaceLayer);
        var box = s.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // With a depth of 5 and a lip of 0.4 the box is 5.4 high and centred at -2.3, so it
        // reaches from -5 to 0.4. A road pulled down therefore keeps the runner inside, and only a
        // real throw counts as leaving.
        box.size = new Vector3(length, SurfaceDepth + SurfaceLip, depth);
        box.center = new Vector3(fromX + length * 0.5f, (SurfaceLip - SurfaceDepth) * 0.5f, 0f);
    }

    static FixedJoint Pin(string name, Vector3 at)
    {
        var g = new GameObject(name);
        g.transform.position = at;
        // Kinematic, so the pull of the road cannot move the pin.
        g.AddComponent<Rigidbody>().isKinematic = true;
        return g.AddComponent<FixedJoint>();
    }

    /// <summary>
    /// MakeAnchor clones this for each end of a pulled span, places the clone, and only then
    /// connects its joint to the block there.
    /// </summary>
    static GameObject AnchorTemplate(RedadevIduzLevel d)
    {
        var t = GameObject.CreateTemplate("Anchor");
        t.AddComponent<Rigidbody>().isKinematic = true;
        t.AddComponent<FixedJoint>();
        RedadevIduzLook.AnchorLook(t, d);
        return t;
    }

    /// <summary>The platform of level <paramref name="level"/>: a short springy road pinned at both ends, with its surface.</summary>
    static GameObject StepTemplate(RedadevIduzLevel d, int level)
    {
        var r = d.road;
        var p = d.platform;
        var t = GameObject.CreateTemplate("StepRoad" + level);
        t.tag = "StepRoad";
        float w = r.blockWidth;
        var blocks = new GameObject[p.blocks];
        var visuals = new GameObject[p.blocks];
        // Colours repeat when there are more levels than colours: with three, level 4 takes the
        // first again. An empty list falls back to the road's colour.
        var color = p.colors.Length > 0 ? p.colors[(level - 1) % p.colors.Length] : r.color;
        for (int i = 0; i < p.blocks; i++)
        {
            // The platform's origin is put at the computed landing point; startOffset shifts the
            // row of blocks along x from there. The count in p.blocks must be at least 1, since
            // the end blocks are indexed below.
            blocks[i] = Block(t.transform, "Block" + i, new Vector3(p.startOffset + w * (i + 0.5f), -r.blockHeight * 0.5f, 0f), w, r);
            visuals[i] = RedadevIduzLook.StepBlockLook(blocks[i], w, r, color, i);
        }
        RedadevIduzLook.Skin(blocks, visuals, w, r.blockHeight);
        for (int i = 0; i + 1 < p.blocks; i++) Link(blocks[i], w, r, blocks[i + 1].GetComponent<Rigidbody>());
        // Both end blocks are welded where the platform is put.
        blocks[0].AddComponent<FixedJoint>();
        blocks[^1].AddComponent<FixedJoint>();
        // Placed on the root, not on a child as for the road: the runner destroys the object whose
        // trigger it left, and that must take the whole platform with it.
        Surface(t, "StepRoad", p.startOffset, w * p.blocks, r.blockDepth);
        RedadevIduzLook.StepLabel(t, d, level);
        return t;
    }

    // ----- the runner -----

    static OrvikPlayer MakePlayer(RedadevIduzLevel d)
    {
        var pd = d.player;
        var g = new GameObject("Player") { tag = "Player" };
        g.layer = Layers.NameToLayer(RunnerLayer);
        // Starts just clear of the road's top: a radius of 0.5 puts the centre at 0.55.
        g.transform.position = new Vector3(pd.startX, pd.radius + 0.05f, 0f);
        g.AddComponent<SphereCollider>().radius = pd.radius;
        var rb = g.AddComponent<Rigidbody>();
        rb.mass = pd.mass;
        rb.constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        // A fast fall could otherwise pass through a thin block between two physics steps.
        rb.continuousCollision = true;
        // A child, because an object has one layer and the sensor needs other contact rules than
        // the solid body.
        var sensor = g.CreateChild("Sensor");
        sensor.tag = "Player";
        sensor.layer = Layers.NameToLayer(SensorLayer);
        var s = sensor.AddComponent<SphereCollider>();
        s.isTrigger = true;
        s.radius = pd.triggerRadius;
        var tp = g.AddComponent<TrajectoryPredictor>();
        // Leaves out the runner's own colliders and the surface volumes. If the forecast stopped
        // at a surface, whose tag is not RoadBlock, nextHit would not be renewed.
        tp.layerMask = ~((1 << Layers.IgnoreRaycast) | (1 << g.layer) | (1 << sensor.layer) | (1 << Layers.NameToLayer(SurfaceLayer)));
        var p = g.AddComponent<OrvikPlayer>();
        p.xSpeed = pd.xSpeed;
        p.extraStep = pd.extraStep;
        p.coinTemplate = CoinTemplate(d);
        RedadevIduzLook.Runner(g, pd);
        return p;
    }

    static GameObject CoinTemplate(RedadevIduzLevel d)
    {
        var t = GameObject.CreateTemplate("Coin");
        t.tag = "Coin";
        var c = t.AddComponent<SphereCollider>();
        c.isTrigger = true;
        c.radius = d.coinRadius;
        t.AddComponent<Rigidbody>().isKinematic = true;
        t.AddComponent<AudioSource>();
        var coin = t.AddComponent<OrvikCoin>();
        coin.collectSound = SoundBank.Coin;
        // The same animation that OrvikCoin rewinds in init when a pooled coin is used again.
        coin.popAnimation = RedadevIduzLook.Coin(t, d.coinRadius);
        return t;
    }

    static void MakeFinish(RedadevIduzLevel d)
    {
        var g = new GameObject("Finish") { tag = "Finish" };
        g.layer = Layers.NameToLayer(SurfaceLayer);
        g.transform.position = new Vector3(d.finishX, 0f, 0f);
        // Far above the top level: a strong throw from there climbs well over a hundred more.
        float top = d.manager.levelHeights[^1] + 500f;
        var box = g.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Reaches from 20 below the road up to top. With a highest level of 240, top is 740, the
        // height 760 and the centre 360, so it spans -20 to 740 and a runner in high flight still
        // crosses it.
        box.size = new Vector3(1f, top + 20f, 30f);
        box.center = new Vector3(0f, (top - 20f) * 0.5f, 0f);
        RedadevIduzLook.FinishGate(g, d, top);
    }

    static void MakeCamera(RedadevIduzLevel d, OrvikPlayer player)
    {
        var g = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = g.AddComponent<Camera>();
        cam.fieldOfView = d.camera.fieldOfView;
        g.AddComponent<AudioListener>();
        // Placed at its offset from the runner now, so the view starts in position.
        g.transform.position = player.transform.position + d.camera.offset;
        g.transform.rotation = GameMath.Euler(d.camera.pitch, 0f, 0f);
        g.AddComponent<OrvikCameraFollow>().player = player;
        var sky = RedadevIduzLook.SkyAndLight(d);
        var blender = g.AddComponent<OrvikSkyboxBlender>();
        blender.changeStartHeight = d.sky.changeStartHeight;
        blender.changeEndHeight = d.sky.changeEndHeight;
        blender.fog = sky.fog;
        blender.fog_day = sky.day;
        blender.fog_night = sky.night;
    }
}
