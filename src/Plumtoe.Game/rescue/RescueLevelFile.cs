using System.Numerics;
using System.Text.Json;
using Plumtoe.Engine;
using Plumtoe.Game.Common;

namespace Plumtoe.Game.Rescue;

/// <summary>
/// Reads a Rescue level file. Anything wrong (text that does not parse, a field missing, out of its range or
/// naming a colour that does not exist, a door that is not on a room's wall) is a <see cref="LevelFileException"/>
/// naming the file and the field, so that the load is refused and the player stays where they were.
/// </summary>
public static class RescueLevelFile
{
    public static readonly string[] Colors = ["white", "red", "blue"];
    /// <summary>No level reaches farther from its centre than this.</summary>
    public const float Extent = 40f;
    const float OnWall = 0.02f;

    public static RescueLevelData Load(string path) => LevelJson.Load(path, Read);

    public static RescueLevelData Parse(string file, string text) => LevelJson.Parse(file, text, Read);

    static RescueLevelData Read(LevelJson j)
    {
        var root = j.Root;
        var d = new RescueLevelData { file = j.File };
        d.tutorial = j.Bool(root, "tutorial", "", false);
        d.doorSeconds = j.Float(root, "doorSeconds", "", d.doorSeconds, 0.2f, 5f);
        d.stickmanSpeed = j.Float(root, "stickmanSpeed", "", d.stickmanSpeed, 0.3f, 6f);
        if (j.OptObj(root, "camera", "") is JsonElement cam)
        {
            d.camera.offset = j.Vec(cam, "offset", "camera", d.camera.offset, 30f);
            d.camera.pitch = j.Float(cam, "pitch", "camera", d.camera.pitch, 10f, 90f);
            d.camera.fieldOfView = j.Float(cam, "fieldOfView", "camera", d.camera.fieldOfView, 20f, 100f);
        }
        foreach (var (e, p) in j.Items(root, "rooms", "", true, 32)) d.rooms.Add(Room(j, j.Obj(e, p), p));
        if (d.rooms.Count == 0) throw j.Fail("rooms", "must hold at least one room");
        foreach (var (e, p) in j.Items(root, "doors", "", true, 32)) d.doors.Add(Door(j, j.Obj(e, p), p, d.rooms));
        int ends = 0;
        for (int i = 0; i < d.doors.Count; i++) if (d.doors[i].end) ends++;
        if (ends != 1) throw j.Fail("doors", $"must hold exactly one end door (found {ends})");
        foreach (var (e, p) in j.Items(root, "stickmen", "", true, 40)) d.stickmen.Add(Man(j, j.Obj(e, p), p, d.rooms));
        // Every blue one found at the start is marked a leader, so a level starts with its leader alone; the
        // others of the group are white ones it wins over.
        int blue = d.stickmen.Count(s => s.color == StickmanColor.BLUE);
        if (blue != 1) throw j.Fail("stickmen", $"must hold exactly one blue stickman, the leader (found {blue})");
        return d;
    }

    static Vector2 Point(LevelJson j, JsonElement o, string name, string path)
    {
        var v = j.Required(o, name, path);
        string field = LevelJson.Join(path, name);
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2) throw j.Fail(field, "must be [x, z]");
        return new Vector2(j.Number(v[0], field + "[0]", -Extent, Extent), j.Number(v[1], field + "[1]", -Extent, Extent));
    }

    static RoomData Room(LevelJson j, JsonElement o, string path)
    {
        var r = new RoomData { min = Point(j, o, "min", path), max = Point(j, o, "max", path) };
        var size = r.max - r.min;
        if (size.X < 1f || size.Y < 1f || size.X > 20f || size.Y > 20f)
            throw j.Fail(LevelJson.Join(path, "max"), "must lie between 1 and 20 beyond min on both axes");
        if (LevelJson.Has(o, "color", out var c)) r.color = j.ColorOf(c, LevelJson.Join(path, "color"));
        return r;
    }

    static DoorData Door(LevelJson j, JsonElement o, string path, List<RoomData> rooms)
    {
        var door = new DoorData
        {
            at = Point(j, o, "at", path),
            width = j.Float(o, "width", path, 1.1f, 0.6f, 1.6f),
            end = j.Bool(o, "end", path, false),
            swingBack = j.Bool(o, "swingBack", path, false),
        };
        if (!FindWall(door, rooms)) throw j.Fail(LevelJson.Join(path, "at"), "is not on the wall of a room (with room for the door's width)");
        var outside = door.at + door.normal * 0.5f;
        if (door.end && Inside(rooms, outside)) throw j.Fail(LevelJson.Join(path, "end"), "the end door must be on an outer wall");
        if (!door.end && !Inside(rooms, outside)) throw j.Fail(LevelJson.Join(path, "at"), "leads out of the level; only the end door may");
        return door;
    }

    // The first room with the door on one of its walls gives the facing: the front side lies outside that room.
    static bool FindWall(DoorData door, List<RoomData> rooms)
    {
        float half = door.width / 2f;
        foreach (var r in rooms)
        {
            var p = door.at;
            bool alongZ = p.Y >= r.min.Y + half && p.Y <= r.max.Y - half;
            bool alongX = p.X >= r.min.X + half && p.X <= r.max.X - half;
            if (alongZ && MathF.Abs(p.X - r.min.X) < OnWall) return Set(door, true, new Vector2(-1, 0));
            if (alongZ && MathF.Abs(p.X - r.max.X) < OnWall) return Set(door, true, new Vector2(1, 0));
            if (alongX && MathF.Abs(p.Y - r.min.Y) < OnWall) return Set(door, false, new Vector2(0, -1));
            if (alongX && MathF.Abs(p.Y - r.max.Y) < OnWall) return Set(door, false, new Vector2(0, 1));
        }
        return false;
    }

    static bool Set(DoorData door, bool facesX, Vector2 normal)
    {
        door.facesX = facesX;
        door.normal = normal;
        return true;
    }

    public static bool Inside(List<RoomData> rooms, Vector2 p)
    {
        foreach (var r in rooms)
            if (p.X > r.min.X && p.X < r.max.X && p.Y > r.min.Y && p.Y < r.max.Y) return true;
        return false;
    }

    static StickmanData Man(LevelJson j, JsonElement o, string path, List<RoomData> rooms)
    {
        var m = new StickmanData
        {
            color = (StickmanColor)Array.IndexOf(Colors, j.Name(o, "color", path, Colors, "stickman colour")),
            at = Point(j, o, "at", path),
            health = j.Int(o, "health", path, 5, 1, 50),
        };
        if (!Inside(rooms, m.at)) throw j.Fail(LevelJson.Join(path, "at"), "is not inside a room");
        return m;
    }
}
