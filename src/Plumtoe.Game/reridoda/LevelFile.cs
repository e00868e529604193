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
    public static readonly string[] EnemyTemplates = ["gunner", "machinegunner", "boss"];
    public static readonly string[] PropTemplates = ["crate", "barrel", "pillar", "block", "shuttle", "trap", "axe", "blast"];
    public static readonly string[] Tags = ["Untagged", "Obstacle", "Weapon1", "Wall", "Ground"];

    static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    public static LevelData Load(string path)
    {
        string file = Path.GetFileName(path);
        string text;
        try { text = File.ReadAllText(path); }
        catch (IOException e) { throw new LevelFileException(file, "(file)", e.Message); }
        catch (UnauthorizedAccessException e) { throw new LevelFileException(file, "(file)", e.Message); }
        return Parse(file, text);
    }

    public static LevelData Parse(string file, string text)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, Options); }
        catch (JsonException e)
        {
            throw new LevelFileException(file, $"line {(e.LineNumber ?? 0) + 1}", "does not parse: " + FirstSentence(e.Message));
        }
        using (doc)
        {
            var r = new Reader(file);
            return r.Level(doc.RootElement);
        }
    }

    static string FirstSentence(string m)
    {
        int i = m.IndexOf(". ", StringComparison.Ordinal);
        return i > 0 ? m[..i] : m;
    }

    sealed class Reader(string file)
    {
        LevelFileException Fail(string field, string why) => new(file, field, why);

        JsonElement Obj(JsonElement e, string field)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Fail(field, "must be an object");
            return e;
        }

        bool Has(JsonElement o, string name, out JsonElement v) => o.TryGetProperty(name, out v) && v.ValueKind != JsonValueKind.Null;

        JsonElement Required(JsonElement o, string name, string path)
        {
            if (!Has(o, name, out var v)) throw Fail(Join(path, name), "is missing");
            return v;
        }

        static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

        float Number(JsonElement v, string field)
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f))
                throw Fail(field, "must be a number");
            return f;
        }

        float Float(JsonElement o, string name, string path, float fallback) =>
            Has(o, name, out var v) ? Number(v, Join(path, name)) : fallback;

        float? OptFloat(JsonElement o, string name, string path) =>
            Has(o, name, out var v) ? Number(v, Join(path, name)) : null;

        float Positive(JsonElement o, string name, string path, float fallback)
        {
            float f = Float(o, name, path, fallback);
            if (f <= 0f) throw Fail(Join(path, name), "must be greater than 0");
            return f;
        }

        bool Bool(JsonElement o, string name, string path, bool fallback)
        {
            if (!Has(o, name, out var v)) return fallback;
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail(Join(path, name), "must be true or false");
            return v.GetBoolean();
        }

        Vector3 Vec(JsonElement v, string field)
        {
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw Fail(field, "must be [x, y, z]");
            return new Vector3(Number(v[0], field + "[0]"), Number(v[1], field + "[1]"), Number(v[2], field + "[2]"));
        }

        Vector3 Vec(JsonElement o, string name, string path, Vector3 fallback) =>
            Has(o, name, out var v) ? Vec(v, Join(path, name)) : fallback;

        Color ColorOf(JsonElement v, string field)
        {
            if (v.ValueKind != JsonValueKind.String || !Color.TryParseHex(v.GetString(), out var c))
                throw Fail(field, "must be a colour like \"#7bc67b\"");
            return c;
        }

        string Name(JsonElement o, string name, string path, string[] allowed, string what)
        {
            var v = Required(o, name, path);
            string field = Join(path, name);
            if (v.ValueKind != JsonValueKind.String) throw Fail(field, "must be a text");
            string s = v.GetString()!;
            if (Array.IndexOf(allowed, s) < 0) throw Fail(field, $"no {what} named '{s}' (known: {string.Join(", ", allowed)})");
            return s;
        }

        IEnumerable<(JsonElement e, string path)> Items(JsonElement o, string name, string path, bool required)
        {
            string field = Join(path, name);
            if (!Has(o, name, out var v))
            {
                if (required) throw Fail(field, "is missing");
                yield break;
            }
            if (v.ValueKind != JsonValueKind.Array) throw Fail(field, "must be a list");
            int i = 0;
            foreach (var e in v.EnumerateArray()) yield return (e, $"{field}[{i++}]");
        }

        BoxData Box(JsonElement e, string path, Color fallback)
        {
            Obj(e, path);
            var b = new BoxData
            {
                center = Vec(Required(e, "center", path), Join(path, "center")),
                size = Vec(Required(e, "size", path), Join(path, "size")),
                color = Has(e, "color", out var c) ? ColorOf(c, Join(path, "color")) : fallback,
            };
            if (b.size.X <= 0 || b.size.Y <= 0 || b.size.Z <= 0) throw Fail(Join(path, "size"), "must be greater than 0 on every axis");
            return b;
        }

        public LevelData Level(JsonElement root)
        {
            Obj(root, "(top)");
            var d = new LevelData { file = file };
            d.ground = Box(Required(root, "ground", ""), "ground", new Color(0.48f, 0.78f, 0.45f));
            foreach (var (e, p) in Items(root, "walls", "", false)) d.walls.Add(Box(e, p, new Color(0.93f, 0.76f, 0.52f)));
            if (Has(root, "camera", out var cam)) d.camera = Camera(Obj(cam, "camera"));
            if (Has(root, "hero", out var hero)) d.hero = Hero(Obj(hero, "hero"));
            foreach (var (e, p) in Items(root, "groups", "", true)) d.groups.Add(Group(Obj(e, p), p));
            if (d.groups.Count == 0) throw Fail("groups", "must hold at least one group");
            foreach (var (e, p) in Items(root, "props", "", false)) d.props.Add(Prop(Obj(e, p), p));
            return d;
        }

        CameraData Camera(JsonElement o) => new()
        {
            offset = Vec(o, "offset", "camera", new CameraData().offset),
            pitch = Float(o, "pitch", "camera", new CameraData().pitch),
            fieldOfView = Positive(o, "fieldOfView", "camera", 60f),
            orbit = Bool(o, "orbit", "camera", true),
        };

        HeroData Hero(JsonElement o)
        {
            var h = new HeroData();
            h.speed = Positive(o, "speed", "hero", h.speed);
            h.turnStrength = Positive(o, "turnStrength", "hero", h.turnStrength);
            h.height = Float(o, "height", "hero", h.height);
            h.brushExplanationDistance = Positive(o, "brushExplanationDistance", "hero", h.brushExplanationDistance);
            h.lineWidth = Positive(o, "lineWidth", "hero", h.lineWidth);
            h.obstacleSupport = Bool(o, "obstacleSupport", "hero", h.obstacleSupport);
            h.reach = Positive(o, "reach", "hero", h.reach);
            return h;
        }

        GroupData Group(JsonElement o, string path)
        {
            var g = new GroupData
            {
                start = Vec(Required(o, "start", path), Join(path, "start")),
                facing = Vec(o, "facing", path, Vector3.UnitZ),
            };
            if (g.facing.LengthSquared() < 1e-6f) throw Fail(Join(path, "facing"), "must not be zero");
            foreach (var (e, p) in Items(o, "enemies", path, true)) g.enemies.Add(Enemy(Obj(e, p), p));
            if (g.enemies.Count == 0) throw Fail(Join(path, "enemies"), "must hold at least one enemy");
            return g;
        }

        EnemyData Enemy(JsonElement o, string path)
        {
            var e = EnemyFields(o, path);
            if (Has(o, "path", out _))
            {
                e.path = new List<BezierSegment>();
                foreach (var (seg, sp) in Items(o, "path", path, false))
                {
                    if (seg.ValueKind != JsonValueKind.Array || seg.GetArrayLength() != 4) throw Fail(sp, "must be four points [p0, p1, p2, p3]");
                    e.path.Add(new BezierSegment(Vec(seg[0], sp + "[0]"), Vec(seg[1], sp + "[1]"), Vec(seg[2], sp + "[2]"), Vec(seg[3], sp + "[3]")));
                }
                if (e.path.Count == 0) throw Fail(Join(path, "path"), "must hold at least one segment");
            }
            return e;
        }

        EnemyData EnemyFields(JsonElement o, string path) => new()
        {
            template = Name(o, "template", path, EnemyTemplates, "enemy template"),
            position = Vec(Required(o, "position", path), Join(path, "position")),
            fistShootDelay = OptFloat(o, "fistShootDelay", path),
            shootInterval = OptFloat(o, "shootInterval", path),
            bulletSpwanDelay = OptFloat(o, "bulletSpwanDelay", path),
            aimtime = OptFloat(o, "aimtime", path),
            bulletSpeed = Positive(o, "bulletSpeed", path, 7f),
            curve = Float(o, "curve", path, 2f),
        };

        PropData Prop(JsonElement o, string path)
        {
            var p = new PropData
            {
                template = Name(o, "template", path, PropTemplates, "prop template"),
                position = Vec(Required(o, "position", path), Join(path, "position")),
                yaw = Float(o, "yaw", path, 0f),
                speed = Positive(o, "speed", path, 1f),
                isMoveBack = Bool(o, "isMoveBack", path, true),
                triggerCenter = Vec(o, "triggerCenter", path, Vector3.Zero),
                triggerSize = Vec(o, "triggerSize", path, new PropData().triggerSize),
            };
            if (Has(o, "tag", out _)) p.tag = Name(o, "tag", path, Tags, "tag");
            if (Has(o, "size", out var s)) p.size = Vec(s, Join(path, "size"));
            if (Has(o, "color", out var c)) p.color = ColorOf(c, Join(path, "color"));
            foreach (var (e, np) in Items(o, "nodes", path, false)) p.nodes.Add(Vec(e, np));
            if (p.template is "shuttle" or "trap" && p.nodes.Count < 2) throw Fail(Join(path, "nodes"), "must hold at least two points");
            return p;
        }
    }
}
