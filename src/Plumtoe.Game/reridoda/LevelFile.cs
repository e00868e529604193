/*
 * Reads JSON text into a LevelData and checks each value on the way. Load and Parse both hand
 * LevelJson a callback that makes a Reader for that one document and starts it at Level. From
 * there the work goes down through boxes, camera, hero, groups with their enemies, and props, and
 * each step passes along the path of its field so that an error can name it. The first failure
 * throws, so a caller gets either a whole LevelData or an exception. LevelBuilder relies on the
 * checks made here, such as at least one group and a facing that is not zero.
 */
using System.Numerics;
using System.Text.Json;
using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

/// <summary>
/// Reads a level file. Anything wrong (the text does not parse, a field is missing or of the wrong kind,
/// a template or tag that does not exist) is a <see cref="LevelFileException"/> naming the file and the field,
/// so that the load can be refused and the current scene kept.
/// </summary>
public static class LevelFile
{
    /// <summary>
    /// LevelBuilder compares these names as plain strings. A name added here without a branch there
    /// is accepted and builds the ordinary enemy.
    /// </summary>
    public static readonly string[] EnemyTemplates = ["gunner", "machinegunner", "boss"];
    /// <summary>
    /// "shuttle" and "trap" are named again in Prop, which asks for their nodes; a new prop that
    /// moves between points needs adding there too.
    /// </summary>
    public static readonly string[] PropTemplates = ["crate", "barrel", "pillar", "block", "shuttle", "trap", "axe", "blast"];
    public static readonly string[] Tags = ["Untagged", "Obstacle", "Weapon1", "Wall", "Ground"];

    public static LevelData Load(string path) => LevelJson.Load(path, static j => new Reader(j).Level(j.Root));

    /// <summary>
    /// Takes the text itself; file is kept as the level's name in the result. Both entries run the
    /// same Reader, so a level passes or fails by the same rules either way.
    /// </summary>
    public static LevelData Parse(string file, string text) => LevelJson.Parse(file, text, static j => new Reader(j).Level(j.Root));

    /// <summary>
    /// How far from the origin anything of an arena may lie, and how big a box may be: the ground is striped
    /// every few units, so a slip of a few zeros would build hundreds of thousands of stripes.
    /// </summary>
    public const float Arena = 1000f;

    /// <summary>
    /// Lives for one document. Most of its short methods only forward to LevelJson, but the vector
    /// and size ones also add the Arena limit, so reading through them keeps every position and box
    /// within bounds.
    /// </summary>
    sealed class Reader(LevelJson j)
    {
        readonly string file = j.File;
        LevelFileException Fail(string field, string why) => j.Fail(field, why);
        JsonElement Obj(JsonElement e, string field) => j.Obj(e, field);
        static bool Has(JsonElement o, string name, out JsonElement v) => LevelJson.Has(o, name, out v);
        JsonElement Required(JsonElement o, string name, string path) => j.Required(o, name, path);
        static string Join(string path, string name) => LevelJson.Join(path, name);
        float Float(JsonElement o, string name, string path, float fallback, float min, float max) => j.Float(o, name, path, fallback, min, max);
        float? OptFloat(JsonElement o, string name, string path, float min, float max) => j.OptFloat(o, name, path, min, max);
        float Positive(JsonElement o, string name, string path, float fallback, float max) => j.Positive(o, name, path, fallback, max);
        bool Bool(JsonElement o, string name, string path, bool fallback) => j.Bool(o, name, path, fallback);
        Vector3 Vec(JsonElement v, string field) => j.Vec(v, field, Arena);
        /// <summary>
        /// The optional form: looks the field up by name and takes the fallback when it is absent.
        /// The form above reads an element already in hand.
        /// </summary>
        Vector3 Vec(JsonElement o, string name, string path, Vector3 fallback) => j.Vec(o, name, path, fallback, Arena);
        Vector3 Size(JsonElement v, string field) => j.Size(v, field, Arena);
        Color ColorOf(JsonElement v, string field) => j.ColorOf(v, field);
        string Name(JsonElement o, string name, string path, string[] allowed, string what) => j.Name(o, name, path, allowed, what);
        IEnumerable<(JsonElement e, string path)> Items(JsonElement o, string name, string path, bool required, int maxCount) => j.Items(o, name, path, required, maxCount);

        /// <summary>
        /// Centre and size must be given, since no default would make sense for them; only the
        /// colour may be left out.
        /// </summary>
        BoxData Box(JsonElement e, string path, Color fallback)
        {
            Obj(e, path);
            var b = new BoxData
            {
                center = Vec(Required(e, "center", path), Join(path, "center")),
                size = Size(Required(e, "size", path), Join(path, "size")),
                color = Has(e, "color", out var c) ? ColorOf(c, Join(path, "color")) : fallback,
            };
            return b;
        }

        public LevelData Level(JsonElement root)
        {
            Obj(root, "(top)");
            var d = new LevelData { file = file };
            // The ground must be read before the floors, because a floor without a colour takes
            // the ground's.
            d.ground = Box(Required(root, "ground", ""), "ground", new Color(0.48f, 0.78f, 0.45f));
            foreach (var (e, p) in Items(root, "floors", "", false, 100)) d.floors.Add(Box(e, p, d.ground.color));
            foreach (var (e, p) in Items(root, "walls", "", false, 100)) d.walls.Add(Box(e, p, new Color(0.93f, 0.76f, 0.52f)));
            // Without this section the defaults of CameraData stand; the hero section works the
            // same way.
            if (Has(root, "camera", out var cam)) d.camera = Camera(Obj(cam, "camera"));
            if (Has(root, "hero", out var hero)) d.hero = Hero(Obj(hero, "hero"));
            foreach (var (e, p) in Items(root, "groups", "", true, 50)) d.groups.Add(Group(Obj(e, p), p));
            // The list being required does not stop it from being empty: "groups": [] gets this
            // far, and LevelBuilder reads the first group without asking.
            if (d.groups.Count == 0) throw Fail("groups", "must hold at least one group");
            foreach (var (e, p) in Items(root, "props", "", false, 200)) d.props.Add(Prop(Obj(e, p), p));
            return d;
        }

        CameraData Camera(JsonElement o) => new()
        {
            offset = Vec(o, "offset", "camera", new CameraData().offset),
            pitch = Float(o, "pitch", "camera", new CameraData().pitch, -90f, 90f),
            fieldOfView = Float(o, "fieldOfView", "camera", 60f, 10f, 150f),
            orbit = Bool(o, "orbit", "camera", true),
        };

        /// <summary>
        /// Starts from the defaults and passes each current value as its own fallback, so HeroData
        /// stays the one place where the defaults are kept.
        /// </summary>
        HeroData Hero(JsonElement o)
        {
            var h = new HeroData();
            h.speed = Positive(o, "speed", "hero", h.speed, 100f);
            h.turnStrength = Positive(o, "turnStrength", "hero", h.turnStrength, 1000f);
            h.height = Float(o, "height", "hero", h.height, -10f, 10f);
            h.brushExplanationDistance = Float(o, "brushExplanationDistance", "hero", h.brushExplanationDistance, 0.05f, 10f);
            h.lineWidth = Float(o, "lineWidth", "hero", h.lineWidth, 0.05f, 5f);
            h.obstacleSupport = Bool(o, "obstacleSupport", "hero", h.obstacleSupport);
            // The hero's body is a box of twice the reach: too thin a box has no inertia the physics can invert.
            h.reach = Float(o, "reach", "hero", h.reach, 0.1f, 10f);
            return h;
        }

        GroupData Group(JsonElement o, string path)
        {
            var g = new GroupData
            {
                start = Vec(Required(o, "start", path), Join(path, "start")),
                facing = Vec(o, "facing", path, Vector3.UnitZ),
            };
            // The builder normalises the facing, and a zero vector has no direction. The limit is
            // on the squared length, so anything shorter than 0.001 is refused.
            if (g.facing.LengthSquared() < 1e-6f) throw Fail(Join(path, "facing"), "must not be zero");
            foreach (var (e, p) in Items(o, "enemies", path, true, 50)) g.enemies.Add(Enemy(Obj(e, p), p));
            if (g.enemies.Count == 0) throw Fail(Join(path, "enemies"), "must hold at least one enemy");
            return g;
        }

        EnemyData Enemy(JsonElement o, string path)
        {
            var e = EnemyFields(o, path);
            if (Has(o, "path", out _))
            {
                // The list is made only when the field is present, because a null path is what
                // tells LevelBuilder to use the bow.
                e.path = new List<BezierSegment>();
                foreach (var (seg, sp) in Items(o, "path", path, false, 20))
                {
                    // The kind is tested first because GetArrayLength throws its own exception on
                    // anything but an array, and that one would not name the field.
                    if (seg.ValueKind != JsonValueKind.Array || seg.GetArrayLength() != 4) throw Fail(sp, "must be four points [p0, p1, p2, p3]");
                    e.path.Add(new BezierSegment(Vec(seg[0], sp + "[0]"), Vec(seg[1], sp + "[1]"), Vec(seg[2], sp + "[2]"), Vec(seg[3], sp + "[3]")));
                }
                // An empty list is not null, so it would pass over the bow and leave the shot
                // without a path.
                if (e.path.Count == 0) throw Fail(Join(path, "path"), "must hold at least one segment");
            }
            return e;
        }

        /// <summary>
        /// The four timings stay null when absent, so the enemy component's own values hold. The
        /// fallbacks 7 and 2 repeat the defaults in EnemyData and must change with them.
        /// </summary>
        EnemyData EnemyFields(JsonElement o, string path) => new()
        {
            template = Name(o, "template", path, EnemyTemplates, "enemy template"),
            position = Vec(Required(o, "position", path), Join(path, "position")),
            fistShootDelay = OptFloat(o, "fistShootDelay", path, 0f, 600f),
            // A shot every frame is no longer a fight: the interval has a floor.
            shootInterval = OptFloat(o, "shootInterval", path, 0.1f, 600f),
            bulletSpwanDelay = OptFloat(o, "bulletSpwanDelay", path, 0f, 60f),
            aimtime = OptFloat(o, "aimtime", path, 0f, 60f),
            bulletSpeed = Positive(o, "bulletSpeed", path, 7f, 200f),
            curve = Float(o, "curve", path, 2f, -100f, 100f),
        };

        /// <summary>
        /// The upper limit of 50 for group matches the most groups a level may hold. The number is
        /// read as a float and cut to a whole one, so 2.7 becomes 2.
        /// </summary>
        PropData Prop(JsonElement o, string path)
        {
            var p = new PropData
            {
                template = Name(o, "template", path, PropTemplates, "prop template"),
                position = Vec(Required(o, "position", path), Join(path, "position")),
                yaw = Float(o, "yaw", path, 0f, -360f, 360f),
                speed = Positive(o, "speed", path, 1f, 100f),
                isMoveBack = Bool(o, "isMoveBack", path, true),
                triggerCenter = Vec(o, "triggerCenter", path, Vector3.Zero),
                triggerSize = Has(o, "triggerSize", out var ts) ? Size(ts, Join(path, "triggerSize")) : new PropData().triggerSize,
                group = (int)Float(o, "group", path, 0f, 0f, 50f),
                period = OptFloat(o, "period", path, 0.1f, 60f),
            };
            // Tag, size and colour stay null when absent, so the code that makes the prop can tell
            // "not given" from any real value.
            if (Has(o, "tag", out _)) p.tag = Name(o, "tag", path, Tags, "tag");
            if (Has(o, "size", out var s)) p.size = Size(s, Join(path, "size"));
            if (Has(o, "color", out var c)) p.color = ColorOf(c, Join(path, "color"));
            foreach (var (e, np) in Items(o, "nodes", path, false, 50)) p.nodes.Add(Vec(e, np));
            // The "or" belongs to the pattern, so the count is checked for both templates: a trap
            // with one node is refused, a crate with none passes.
            if (p.template is "shuttle" or "trap" && p.nodes.Count < 2) throw Fail(Join(path, "nodes"), "must hold at least two points");
            return p;
        }
    }
}
