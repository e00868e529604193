/*
 * Turns the slide race's JSON into a SlideData, either from a path through Load or from text
 * already in memory through Parse. Both hand the same Read to LevelJson, so the two ways in keep
 * identical rules. Read works from the root object down: the track and its two boxes, the player,
 * the rivals, then the sky. It writes straight into the objects that SlideData created, using
 * their present values as the starting point for each field.
 */
using System.Text.Json;
using Plumtoe.Game.Common;

namespace Plumtoe.Game.VedozOziz;

/// <summary>Reads the slide race's file; every number has its range, and a refusal names the file and the field.</summary>
public static class SlideFile
{
    public static SlideData Load(string path) => LevelJson.Load(path, static j => Read(j, j.Root));

    public static SlideData Parse(string file, string text) => LevelJson.Parse(file, text, static j => Read(j, j.Root));

    static SlideData Read(LevelJson j, JsonElement root)
    {
        var d = new SlideData { file = j.File };
        foreach (var (e, p) in j.Items(root, "points", "", true, 128)) d.points.Add(j.Vec(e, p, RaceFile.Extent));
        // Two points are the least that give the axis a direction; a single point would describe
        // no length to slide along.
        if (d.points.Count < 2) throw j.Fail("points", "must hold at least two points");
        d.radius = j.Float(root, "radius", "", d.radius, 1f, 8f);
        d.finish = j.Float(root, "finish", "", d.finish, 0.3f, 0.99f);
        d.water = RaceFile.Box(j, j.Obj(j.Required(root, "water", ""), "water"), "water");
        d.drop = RaceFile.Box(j, j.Obj(j.Required(root, "drop", ""), "drop"), "drop");
        var pl = j.Obj(j.Required(root, "player", ""), "player");
        // An alias, not a new object: what is written to s lands in d.player, so nothing has to be
        // stored back.
        var s = d.player;
        s.percent = j.Float(pl, "percent", "player", s.percent, 0f, 0.9f);
        s.roadSpeed = j.Float(pl, "roadSpeed", "player", s.roadSpeed, 0.5f, 30f);
        s.maxAngle = j.Float(pl, "maxAngle", "player", s.maxAngle, 10f, 180f);
        s.moveSpeedCoef = j.Float(pl, "moveSpeedCoef", "player", s.moveSpeedCoef, 1f, 2000f);
        s.flyingRotationCoef = j.Float(pl, "flyingRotationCoef", "player", s.flyingRotationCoef, 0f, 2000f);
        s.flySpeed = j.Float(pl, "flySpeed", "player", s.flySpeed, 0f, 30f);
        s.fallingSpeed = j.Float(pl, "fallingSpeed", "player", s.fallingSpeed, 0f, 30f);
        s.fallingSpeedIncreaseCoef = j.Float(pl, "fallingSpeedIncreaseCoef", "player", s.fallingSpeedIncreaseCoef, 0f, 1f);
        s.waterJumpVelocity = j.Float(pl, "waterJumpVelocity", "player", s.waterJumpVelocity, 0f, 30f);
        foreach (var (e, p) in j.Items(root, "rivals", "", true, RaceFile.MaxRivals))
        {
            var o = j.Obj(e, p);
            var r = new SlideRivalData { name = j.Text(o, "name", p, "", 16) };
            // The empty string passed to Text is what this test looks for, so an absent name and
            // an empty one are refused alike, with the rival's own path in front of the field.
            if (r.name.Length == 0) throw j.Fail(LevelJson.Join(p, "name"), "is missing");
            r.color = j.ColorOf(o, "color", p, r.color);
            r.percent = j.Float(o, "percent", p, r.percent, 0f, 0.9f);
            r.initialSpeed = j.Float(o, "initialSpeed", p, r.initialSpeed, 0.5f, 30f);
            r.boostSpeed = j.Float(o, "boostSpeed", p, r.boostSpeed, 0.5f, 40f);
            r.smooth = j.Float(o, "smooth", p, r.smooth, 0.001f, 1f);
            r.angleSmooth = j.Float(o, "angleSmooth", p, r.angleSmooth, 0.05f, 45f);
            r.maxAngle = j.Float(o, "maxAngle", p, r.maxAngle, 0f, 180f);
            r.timeBetweenChange = j.Float(o, "timeBetweenChange", p, r.timeBetweenChange, 2.1f, 60f);
            // Added only once its fields have been read, so a refused rival never enters the list,
            // and file order is kept.
            d.rivals.Add(r);
        }
        // Unlike water, drop and player, the sky may be left out; SkyData's own colours then
        // stand.
        if (j.OptObj(root, "sky", "") is { } sky)
        {
            d.sky.top = j.ColorOf(sky, "top", "sky", d.sky.top);
            d.sky.horizon = j.ColorOf(sky, "horizon", "sky", d.sky.horizon);
        }
        return d;
    }
}
