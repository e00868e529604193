/*
 * Load and Parse both pass the document's root to a private Reader, which walks it once and fills
 * a new RaceData. Stairs are read first because the finish, the player and the rivals must each
 * name one of them. The first failed check throws through LevelJson with the path of the field, so
 * a RaceData that is returned has passed all the checks here. RaceBuilder relies on that and
 * indexes points and stair names without testing them.
 */
using System.Numerics;
using System.Text.Json;
using Plumtoe.Engine;
using Plumtoe.Game.Common;

namespace Plumtoe.Game.VedozOziz;

/// <summary>
/// Reads a stair race's level file. Every number has its range; a field out of range, missing or of the wrong
/// kind, a template or zone kind that does not exist, or a stair named that is not there refuses the file with
/// the file and the field named.
/// </summary>
public static class RaceFile
{
    /// <summary>
    /// The names a block may carry; the chosen one is handed on to RaceLook.Obstacle, which has to
    /// know it.
    /// </summary>
    public static readonly string[] ObstacleTemplates = ["block", "barrier", "cone"];
    /// <summary>
    /// RaceBuilder.MakeZone switches on these, so a new kind must be handled there too.
    /// </summary>
    public static readonly string[] ZoneKinds = ["up", "down", "rail"];
    /// <summary>
    /// Bound handed to the vector reads for stair points and for box centres and sizes.
    /// </summary>
    public const float Extent = 2000f;
    /// <summary>
    /// With the player this makes at most 11 runners in a race.
    /// </summary>
    public const int MaxRivals = 10;

    public static RaceData Load(string path) => LevelJson.Load(path, static j => new Reader(j).Race(j.Root));

    public static RaceData Parse(string file, string text) => LevelJson.Parse(file, text, static j => new Reader(j).Race(j.Root));

    /// <summary>A box by its centre and its size, every side of it greater than 0.</summary>
    internal static BoxData Box(LevelJson j, JsonElement o, string path)
    {
        var b = new BoxData { center = j.RequiredVec(o, "center", path, Extent), size = j.RequiredVec(o, "size", path, Extent) };
        if (b.size.X <= 0 || b.size.Y <= 0 || b.size.Z <= 0) throw j.Fail(LevelJson.Join(path, "size"), "must be greater than 0 on every axis");
        return b;
    }

    sealed class Reader(LevelJson j)
    {
        static string Join(string path, string name) => LevelJson.Join(path, name);

        /// <summary>
        /// Reads in an order the checks depend on: stairs, then their unique names, then everything
        /// that refers to a stair.
        /// </summary>
        public RaceData Race(JsonElement root)
        {
            var d = new RaceData { file = j.File };
            foreach (var (e, p) in j.Items(root, "stairs", "", true, 200)) d.stairs.Add(Stair(j.Obj(e, p), p));
            // Without a stair there is no name that the finish or a runner could refer to.
            if (d.stairs.Count == 0) throw j.Fail("stairs", "must hold at least one stair");
            // Names are compared exactly, so "A" and "a" are two stairs, as in the builder's
            // dictionary. A repeated name would overwrite the earlier stair there, which is why it
            // is refused. The later one is reported: if stairs 0 and 2 share a name, the message
            // points at stairs[2].name.
            var names = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < d.stairs.Count; i++)
                if (!names.Add(d.stairs[i].name)) throw j.Fail($"stairs[{i}].name", $"'{d.stairs[i].name}' is used twice");
            var known = d.stairs.Select(s => s.name).ToList();

            var f = j.Obj(j.Required(root, "finish", ""), "finish");
            d.finish.stair = j.Name(f, "stair", "finish", known, "stair");
            // The range keeps the finish off both ends of its stair, where the head and tail
            // triggers are.
            d.finish.at = j.RequiredFloat(f, "at", "finish", 0.05f, 0.98f);

            foreach (var (e, p) in j.Items(root, "drops", "", false, 50)) d.drops.Add(Box(j.Obj(e, p), p));
            foreach (var (e, p) in j.Items(root, "water", "", false, 50)) d.water.Add(Box(j.Obj(e, p), p));

            var pl = j.Obj(j.Required(root, "player", ""), "player");
            // Fills the RunnerData that RaceData already holds, so its initial values act as the
            // defaults.
            Runner(pl, "player", known, d.player);
            foreach (var (e, p) in j.Items(root, "rivals", "", true, MaxRivals))
            {
                var o = j.Obj(e, p);
                var r = new RivalData();
                Runner(o, p, known, r);
                // The fallback is the empty string, so a name left out and a name left empty are
                // refused alike on the next line.
                r.name = j.Text(o, "name", p, "", 16);
                if (r.name.Length == 0) throw j.Fail(Join(p, "name"), "is missing");
                r.color = j.ColorOf(o, "color", p, r.color);
                r.slowSpeed = j.Float(o, "slowSpeed", p, r.slowSpeed, 0.5f, 20f);
                r.boostSpeed = j.Float(o, "boostSpeed", p, r.boostSpeed, 0.5f, 20f);
                r.smooth = j.Float(o, "smooth", p, r.smooth, 0.001f, 1f);
                d.rivals.Add(r);
            }
            // A race needs an opponent, so an empty list is refused as well as a missing one.
            if (d.rivals.Count == 0) throw j.Fail("rivals", "must hold at least one rival");

            // Without a camera object the defaults stay whole; with one, each offset falls back to
            // its default separately, so a file may change just one.
            if (j.OptObj(root, "camera", "") is { } c)
            {
                d.camera.followOffset = j.Vec(c, "followOffset", "camera", d.camera.followOffset, 40f);
                d.camera.lookAhead = j.Vec(c, "lookAhead", "camera", d.camera.lookAhead, 40f);
                d.camera.menuOffset = j.Vec(c, "menuOffset", "camera", d.camera.menuOffset, 40f);
                d.camera.jumpOffset = j.Vec(c, "jumpOffset", "camera", d.camera.jumpOffset, 40f);
            }
            if (j.OptObj(root, "sky", "") is { } s)
            {
                d.sky.top = j.ColorOf(s, "top", "sky", d.sky.top);
                d.sky.horizon = j.ColorOf(s, "horizon", "sky", d.sky.horizon);
            }
            return d;
        }

        /// <summary>
        /// Reads one stair and checks it on its own; that its name is unique can only be checked in
        /// Race, once all stairs are known.
        /// </summary>
        StairData Stair(JsonElement o, string path)
        {
            var s = new StairData { name = j.Text(o, "name", path, "", 40) };
            if (s.name.Length == 0) throw j.Fail(Join(path, "name"), "is missing");
            foreach (var (e, p) in j.Items(o, "points", path, true, 64)) s.points.Add(j.Vec(e, p, Extent));
            // The builder takes the stair's heading from the first two points, so one point is not
            // enough.
            if (s.points.Count < 2) throw j.Fail(Join(path, "points"), "must hold at least two points");
            // Starts at 1 because each point is compared with the one before. (0, 0, 0) followed
            // by (0, 0, 0.1) is refused at points[1]. Only neighbours are compared, so a stair may
            // pass near itself again later. The gap also keeps the spline's pieces from having no
            // direction.
            for (int i = 1; i < s.points.Count; i++)
                if (Vector3.Distance(s.points[i], s.points[i - 1]) < 0.2f) throw j.Fail($"{path}.points[{i}]", "must lie at least 0.2 from the point before");
            s.width = j.Float(o, "width", path, s.width, 1f, 12f);
            s.color = j.ColorOf(o, "color", path, s.color);
            foreach (var (e, p) in j.Items(o, "zones", path, false, 32))
            {
                var z = j.Obj(e, p);
                var zone = new ZoneData
                {
                    kind = j.Name(z, "kind", p, ZoneKinds, "zone kind"),
                    from = j.RequiredFloat(z, "from", p, 0f, 1f),
                    to = j.RequiredFloat(z, "to", p, 0f, 1f),
                    offset = j.Float(z, "offset", p, 0f, -6f, 6f),
                    width = j.Float(z, "width", p, 1.2f, 0.3f, 12f),
                };
                // Equal ends are refused too, so from is strictly below to and the zone runs from
                // head towards tail. Zones are not compared with each other, so they may overlap.
                if (zone.to <= zone.from) throw j.Fail(Join(p, "to"), "must be greater than from");
                s.zones.Add(zone);
            }
            foreach (var (e, p) in j.Items(o, "obstacles", path, false, 32))
            {
                var b = j.Obj(e, p);
                // Only the place is required. The fallbacks for offset and showChance are given
                // here, so a block without them stands on the centre line with a chance of 1.
                s.obstacles.Add(new ObstacleData
                {
                    template = j.Name(b, "template", p, ObstacleTemplates, "obstacle template"),
                    at = j.RequiredFloat(b, "at", p, 0f, 1f),
                    offset = j.Float(b, "offset", p, 0f, -6f, 6f),
                    showChance = j.Float(b, "showChance", p, 1f, 0f, 1f),
                });
            }
            return s;
        }

        BoxData Box(JsonElement o, string path) => RaceFile.Box(j, o, path);

        /// <summary>
        /// Writes into the given object and uses its current values as fallbacks, so the initial
        /// values in RunnerData are the defaults of the file format. The caller passes the known
        /// stair names, which must therefore be complete. The percent stops at 0.95, so a runner
        /// starts short of the tail.
        /// </summary>
        void Runner(JsonElement o, string path, List<string> stairs, RunnerData r)
        {
            r.stair = j.Name(o, "stair", path, stairs, "stair");
            r.percent = j.Float(o, "percent", path, r.percent, 0f, 0.95f);
            r.lane = j.Float(o, "lane", path, r.lane, -6f, 6f);
            r.roadSpeed = j.Float(o, "roadSpeed", path, r.roadSpeed, 0.5f, 20f);
            r.slideSpeed = j.Float(o, "slideSpeed", path, r.slideSpeed, 0.5f, 25f);
            r.maxOffsetRide = j.Float(o, "maxOffsetRide", path, r.maxOffsetRide, 0.1f, 6f);
            r.maxOffsetFly = j.Float(o, "maxOffsetFly", path, r.maxOffsetFly, 0.1f, 8f);
            r.moveCoef = j.Float(o, "moveCoef", path, r.moveCoef, 0.1f, 50f);
            r.flyingRotationCoef = j.Float(o, "flyingRotationCoef", path, r.flyingRotationCoef, 0f, 2000f);
            r.flySpeed = j.Float(o, "flySpeed", path, r.flySpeed, 0f, 30f);
            r.fallingSpeed = j.Float(o, "fallingSpeed", path, r.fallingSpeed, 0f, 30f);
            r.fallingSpeedIncreaseCoef = j.Float(o, "fallingSpeedIncreaseCoef", path, r.fallingSpeedIncreaseCoef, 0f, 1f);
        }
    }
}
