/*
 * Level tuning starts as a new object whose field initialisers are the defaults, and Read then
 * overwrites it section by section from the JSON. Each value already in the object is passed to
 * LevelJson as the fallback, next to the lowest and highest value allowed. The physics, manager,
 * road, platform, player and course sections are required, while camera and sky may be left out.
 * Rules that span several values are checked in Read itself and end the load by throwing j.Fail
 * with the JSON path. Load and Parse share Read, so a file and a piece of text go through the same
 * checks.
 */
using System.Numerics;
using System.Text.Json;
using Plumtoe.Engine;
using Plumtoe.Game.Common;

namespace Plumtoe.Game.vivuruvedur;

/// <summary>
/// The tuning of the Redadev Iduz scene, read from its level file: the physics settings, the road and its
/// blocks, the step platforms, the runner, the course, the camera and the sky. Every number is checked
/// against its range when the file is read.
/// </summary>
public sealed class RedadevIduzLevel
{
    public sealed class PhysicsData
    {
        public float gravity = -9.81f;
        public int substeps = 4, solverIterations = 16, relaxationIterations = 4;
    }

    /// <summary>
    /// blockWidth is a target rather than the exact width: FakeRoad rounds segmentLength /
    /// blockWidth to a whole count and divides the segment evenly. A 50 long segment with width 3
    /// gives 17 blocks of about 2.94, so the row still fills the segment.
    /// </summary>
    public sealed class RoadData
    {
        public float segmentLength = 50f, blockWidth = 2f, blockHeight = 0.6f, blockDepth = 4f, blockMass = 0.05f;
        public float drag = 0.5f, angularDrag = 0.5f;
        public float restSpring = 4f, restDamper = 0.02f, bendSpring = 1f, bendDamper = 0.1f, stretchSpring = 100f, stretchDamper = 1f;
        public Color color = new(0.98f, 0.55f, 0.2f), stripe = new(1f, 0.93f, 0.6f);
    }

    /// <summary>
    /// startOffset is never above 0 when read from a file, and StepLabel places the height label
    /// 1.5 to the right of it. The colours are empty unless the file lists some, so code that picks
    /// one must cope with an empty array.
    /// </summary>
    public sealed class PlatformData
    {
        public int blocks = 8;
        public float startOffset = -2f;
        public Color[] colors = [];
    }

    public sealed class PlayerData
    {
        public float xSpeed = 2f, extraStep = 2f, startX = 6f, mass = 0.02f, radius = 0.5f, triggerRadius = 0.6f;
    }

    /// <summary>
    /// levelHeights is indexed by level: entry 0 is the road at height 0 and the rest rise
    /// strictly. StepLabel looks heights up by that index, and Stars takes the last entry as the
    /// highest.
    /// </summary>
    public sealed class ManagerData
    {
        public float dragRadius = 2f;
        public int dragForce = 10, continuityPerfectCount = 3;
        public float[] levelHeights = [0f, 60f, 120f, 180f, 240f];
    }

    public sealed class CameraData
    {
        public Vector3 offset = new(3f, 4f, -26f);
        public float fieldOfView = 60f, pitch = 4f;
    }

    public sealed class SkyData
    {
        public float changeStartHeight = 20f, changeEndHeight = 220f;
    }

    public PhysicsData physics = new();
    public ManagerData manager = new();
    public RoadData road = new();
    public PlatformData platform = new();
    public PlayerData player = new();
    public float coinRadius = 0.7f;
    /// <summary>
    /// Both come from the course section but are read separately: roadLength goes to UIManager,
    /// while finishX sets how far the sea, hills, stars and fog band stretch.
    /// </summary>
    public float roadLength = 300f, finishX = 300f;
    public CameraData camera = new();
    public SkyData sky = new();

    public static RedadevIduzLevel Load(string path) => LevelJson.Load(path, Read);

    public static RedadevIduzLevel Parse(string file, string text) => LevelJson.Parse(file, text, Read);

    static RedadevIduzLevel Read(LevelJson j)
    {
        var d = new RedadevIduzLevel();
        var r = j.Root;

        var ph = j.Obj(j.Required(r, "physics", ""), "physics");
        d.physics.gravity = j.Float(ph, "gravity", "physics", d.physics.gravity, -40f, -1f);
        d.physics.substeps = j.Int(ph, "substeps", "physics", d.physics.substeps, 1, 8);
        d.physics.solverIterations = j.Int(ph, "solverIterations", "physics", d.physics.solverIterations, 1, 64);
        d.physics.relaxationIterations = j.Int(ph, "relaxationIterations", "physics", d.physics.relaxationIterations, 0, 32);

        var m = j.Obj(j.Required(r, "manager", ""), "manager");
        d.manager.dragRadius = j.Float(m, "dragRadius", "manager", d.manager.dragRadius, 0.5f, 6f);
        d.manager.dragForce = j.Int(m, "dragForce", "manager", d.manager.dragForce, 1, 100_000);
        d.manager.continuityPerfectCount = j.Int(m, "continuityPerfectCount", "manager", d.manager.continuityPerfectCount, 1, 10);
        // Gathered in a separate list so that the default heights stay in place when the file
        // gives none.
        var heights = new List<float>();
        foreach (var (e, path) in j.Items(m, "levelHeights", "manager", required: false, maxCount: 8))
        {
            float h = j.Number(e, path, 0f, 1000f);
            // Equal heights fail as well: 0, 60, 60 is refused at its third entry.
            if (heights.Count > 0 && h <= heights[^1]) throw j.Fail(path, "must be higher than the level before");
            heights.Add(h);
        }
        if (heights.Count > 0)
        {
            // A list holding only 0 would leave a road with no platform level above it.
            if (heights.Count < 2) throw j.Fail("manager.levelHeights", "must hold the road and at least one level");
            // Number accepts a first height anywhere from 0 to 1000, so the road's own height
            // needs this exact check.
            if (heights[0] != 0f) throw j.Fail("manager.levelHeights[0]", "must be 0 (the road)");
            d.manager.levelHeights = [.. heights];
        }

        var rd = j.Obj(j.Required(r, "road", ""), "road");
        d.road.segmentLength = j.Float(rd, "segmentLength", "road", d.road.segmentLength, 20f, 200f);
        d.road.blockWidth = j.Float(rd, "blockWidth", "road", d.road.blockWidth, 0.5f, 5f);
        // Must follow both reads, since each value can be in range while the pair is not: 200 /
        // 0.5 makes 400 blocks and fails, while 100 / 0.5 makes exactly 200 and passes.
        if (d.road.segmentLength / d.road.blockWidth > 200f) throw j.Fail("road.blockWidth", "makes more than 200 blocks a segment");
        d.road.blockHeight = j.Float(rd, "blockHeight", "road", d.road.blockHeight, 0.1f, 3f);
        d.road.blockDepth = j.Float(rd, "blockDepth", "road", d.road.blockDepth, 0.5f, 20f);
        d.road.blockMass = j.Float(rd, "blockMass", "road", d.road.blockMass, 0.001f, 100f);
        d.road.drag = j.Float(rd, "drag", "road", d.road.drag, 0f, 20f);
        d.road.angularDrag = j.Float(rd, "angularDrag", "road", d.road.angularDrag, 0f, 20f);
        d.road.restSpring = j.Float(rd, "restSpring", "road", d.road.restSpring, 0f, 1e6f);
        d.road.restDamper = j.Float(rd, "restDamper", "road", d.road.restDamper, 0f, 1e5f);
        d.road.bendSpring = j.Float(rd, "bendSpring", "road", d.road.bendSpring, 0f, 1e6f);
        d.road.bendDamper = j.Float(rd, "bendDamper", "road", d.road.bendDamper, 0f, 1e6f);
        d.road.stretchSpring = j.Float(rd, "stretchSpring", "road", d.road.stretchSpring, 0f, 1e7f);
        d.road.stretchDamper = j.Float(rd, "stretchDamper", "road", d.road.stretchDamper, 0f, 1e6f);
        d.road.color = j.ColorOf(rd, "color", "road", d.road.color);
        d.road.stripe = j.ColorOf(rd, "stripe", "road", d.road.stripe);

        var pf = j.Obj(j.Required(r, "platform", ""), "platform");
        d.platform.blocks = j.Int(pf, "blocks", "platform", d.platform.blocks, 3, 40);
        d.platform.startOffset = j.Float(pf, "startOffset", "platform", d.platform.startOffset, -20f, 0f);
        var colors = new List<Color>();
        foreach (var (e, path) in j.Items(pf, "colors", "platform", required: false, maxCount: 8)) colors.Add(j.ColorOf(e, path));
        // Unlike the heights, this replaces the array even when the list is empty, and no minimum
        // count is asked for.
        d.platform.colors = [.. colors];

        var pl = j.Obj(j.Required(r, "player", ""), "player");
        d.player.xSpeed = j.Float(pl, "xSpeed", "player", d.player.xSpeed, 0.5f, 20f);
        d.player.extraStep = j.Float(pl, "extraStep", "player", d.player.extraStep, 0f, 20f);
        d.player.startX = j.Float(pl, "startX", "player", d.player.startX, 1f, 40f);
        d.player.mass = j.Float(pl, "mass", "player", d.player.mass, 0.001f, 100f);
        d.player.radius = j.Float(pl, "radius", "player", d.player.radius, 0.2f, 2f);
        d.player.triggerRadius = j.Float(pl, "triggerRadius", "player", d.player.triggerRadius, 0.2f, 3f);

        var course = j.Obj(j.Required(r, "course", ""), "course");
        d.roadLength = j.Float(course, "roadLength", "course", d.roadLength, 50f, 5000f);
        d.finishX = j.Float(course, "finishX", "course", d.finishX, 50f, 5000f);
        d.coinRadius = j.Float(course, "coinRadius", "course", d.coinRadius, 0.2f, 3f);

        // Without this section the camera keeps its initial values; the same goes for the sky
        // below.
        if (j.OptObj(r, "camera", "") is JsonElement cam)
        {
            d.camera.offset = j.Vec(cam, "offset", "camera", d.camera.offset, 200f);
            d.camera.fieldOfView = j.Float(cam, "fieldOfView", "camera", d.camera.fieldOfView, 20f, 120f);
            d.camera.pitch = j.Float(cam, "pitch", "camera", d.camera.pitch, -60f, 60f);
        }
        if (j.OptObj(r, "sky", "") is JsonElement sky)
        {
            d.sky.changeStartHeight = j.Float(sky, "changeStartHeight", "sky", d.sky.changeStartHeight, -100f, 2000f);
            d.sky.changeEndHeight = j.Float(sky, "changeEndHeight", "sky", d.sky.changeEndHeight, -100f, 2000f);
            // Compares the final values, so a file that sets only changeStartHeight to 300 fails
            // against the default end of 220. The gap between the two is therefore always above
            // zero.
            if (d.sky.changeEndHeight <= d.sky.changeStartHeight) throw j.Fail("sky.changeEndHeight", "must be above changeStartHeight");
        }
        return d;
    }
}
