/*
 * Turns a level's JSON into a checked ZombieLevel. Load and Parse differ only in where the text
 * comes from; both hand Read to LevelJson, which calls it with the parsed document. Read fills a
 * new level from the top down, and the street's size has to come first because the limits of later
 * fields are computed from it. A missing optional field keeps the default already in the data
 * object, and a value out of range throws, so no half-read level is returned.
 */
using System.Numerics;
using System.Text.Json;
using Plumtoe.Engine;

namespace Plumtoe.Game.Zombie;

/// <summary>
/// Reads a Zombie level file. Every number has its range, every template its list of names; anything wrong is
/// a <see cref="LevelFileException"/> with the file and the field, so that the load is refused and the player
/// stays where they are.
/// </summary>
public static class ZombieLevelFile
{
    /// <summary>
    /// A new name in these lists also needs its own case wherever templates are switched on.
    /// Otherwise it passes the check here and silently takes the default branch, as in DefaultSize
    /// and Defaults.
    /// </summary>
    public static readonly string[] WeaponTemplates = ["rifle", "handgun"];
    public static readonly string[] BlockTemplates = ["building", "car", "crate", "fence"];
    public static readonly string[] ZombieTemplates = ["walker", "runner", "brute"];

    /// <summary>How far from the street a thing may stand: the horde and the blocks stay near it.</summary>
    const float Reach = 400f;

    public static ZombieLevel Load(string path) => LevelJson.Load(path, Read);

    public static ZombieLevel Parse(string file, string text) => LevelJson.Parse(file, text, Read);

    static ZombieLevel Read(LevelJson j)
    {
        var root = j.Root;
        var d = new ZombieLevel { file = j.File };
        // Length is the one top-level field a file must give.
        d.length = j.RequiredFloat(root, "length", "", 20f, 1000f);
        d.width = j.Float(root, "width", "", d.width, 4f, 60f);
        // Needs width to be read already. The margin of 0.5 keeps the start inside the street: a
        // width of 12 allows -5.5 to 5.5.
        d.startX = j.Float(root, "startX", "", 0f, -d.width / 2 + 0.5f, d.width / 2 - 0.5f);
        d.ground = j.ColorOf(root, "ground", "", d.ground);
        d.sky = j.ColorOf(root, "sky", "", d.sky);
        d.fog = j.Float(root, "fog", "", d.fog, 10f, 1000f);
        d.grenades = j.Int(root, "grenades", "", 0, 0, 20);
        if (j.OptObj(root, "weapon", "") is { } w) Weapon(j, w, d.weapon);
        if (j.OptObj(root, "player", "") is { } p) Player(j, p, d.player);
        foreach (var (e, path) in j.Items(root, "blocks", "", false, 400)) d.blocks.Add(Block(j, j.Obj(e, path), path));
        foreach (var (e, path) in j.Items(root, "zombies", "", false, 200)) d.zombies.Add(Zombie(j, j.Obj(e, path), path, d));
        foreach (var (e, path) in j.Items(root, "barrels", "", false, 100)) d.barrels.Add(OnStreet(j, e, path, d));
        foreach (var (e, path) in j.Items(root, "grenadePickups", "", false, 100)) d.pickups.Add(OnStreet(j, e, path, d));
        // No street is passed, because these positions are relative to the place of release and
        // can't be checked against the street's sides.
        foreach (var (e, path) in j.Items(root, "horde", "", false, 60)) d.horde.Add(Zombie(j, j.Obj(e, path), path, null));
        return d;
    }

    /// <summary>
    /// Writes into the object the level already holds, passing each current value as the default,
    /// so an absent field leaves it unchanged.
    /// </summary>
    static void Weapon(LevelJson j, JsonElement o, WeaponData w)
    {
        // Name takes no default, so the presence check is what makes the template optional here.
        w.template = LevelJson.Has(o, "template", out _) ? j.Name(o, "template", "weapon", WeaponTemplates, "weapon template") : w.template;
        w.name = j.Text(o, "name", "weapon", w.name, 24);
        w.fireRate = j.Float(o, "fireRate", "weapon", w.fireRate, 0.5f, 30f);
        w.ammo = j.Int(o, "ammo", "weapon", w.ammo, 1, 200);
        w.autoReloadDelay = j.Float(o, "autoReloadDelay", "weapon", w.autoReloadDelay, 0f, 10f);
        w.bulletSpeed = j.Float(o, "bulletSpeed", "weapon", w.bulletSpeed, 10f, 400f);
        w.aimAngle = j.Float(o, "aimAngle", "weapon", w.aimAngle, 0f, 45f);
    }

    static void Player(LevelJson j, JsonElement o, PlayerData p)
    {
        p.health = j.Int(o, "health", "player", p.health, 1, 20);
        p.walkingSpeed = j.Float(o, "walkingSpeed", "player", p.walkingSpeed, 1f, 15f);
        p.touchFactor = j.Float(o, "touchFactor", "player", p.touchFactor, 0.25f, 5f);
    }

    static BlockData Block(LevelJson j, JsonElement o, string path)
    {
        var b = new BlockData { template = j.Name(o, "template", path, BlockTemplates, "block template") };
        b.position = j.RequiredVec(o, "position", path, Reach);
        b.size = j.Vec(o, "size", path, DefaultSize(b.template), 200f);
        // Vec is given only an upper bound, so the lower one is checked here: a size of [4, 0, 10]
        // is refused for its zero height.
        if (b.size.X < 0.1f || b.size.Y < 0.1f || b.size.Z < 0.1f) throw j.Fail(LevelJson.Join(path, "size"), "must be at least 0.1 on every axis");
        b.yaw = j.Float(o, "yaw", path, 0f, -360f, 360f);
        // Color stays null when the file gives none, which differs from white: ZombieLook.Block
        // picks a colour of its own for null.
        if (LevelJson.Has(o, "color", out _)) b.color = j.ColorOf(o, "color", path, Color.white);
        return b;
    }

    public static Vector3 DefaultSize(string template) => template switch
    {
        "building" => new Vector3(4f, 8f, 10f),
        "car" => new Vector3(2f, 1.6f, 4.2f),
        "fence" => new Vector3(4f, 2.2f, 0.3f),
        _ => new Vector3(1.2f, 1.6f, 1.2f),
    };

    static ZombieData Zombie(LevelJson j, JsonElement o, string path, ZombieLevel? street)
    {
        var z = new ZombieData { template = j.Name(o, "template", path, ZombieTemplates, "zombie template") };
        // Must run before the reads below, which use these values as their fallbacks. A brute that
        // gives only its speed keeps a run range of 16 and an attack range of 1.4.
        Defaults(z);
        z.position = street != null ? OnStreet(j, j.Required(o, "position", path), LevelJson.Join(path, "position"), street)
            : j.RequiredVec(o, "position", path, 30f);
        z.runRange = j.Float(o, "runRange", path, z.runRange, 0f, 200f);
        z.attackRange = j.Float(o, "attackRange", path, z.attackRange, 0f, 5f);
        z.speed = j.Float(o, "speed", path, z.speed, 0.5f, 12f);
        z.attack = j.Int(o, "attack", path, z.attack, 0, 20);
        return z;
    }

    /// <summary>What each kind of zombie brings: walkers shamble, runners close in fast, brutes see further.</summary>
    public static void Defaults(ZombieData z)
    {
        (z.runRange, z.attackRange, z.speed) = z.template switch
        {
            "runner" => (12f, 1.2f, 5.5f),
            "brute" => (16f, 1.4f, 3.2f),
            _ => (9f, 1.2f, 3.6f),
        };
    }

    // Things stand in the street (between its sides, from a little before the start to past the finish).
    static Vector3 OnStreet(LevelJson j, JsonElement e, string path, ZombieLevel d)
    {
        var p = j.Vec(e, path, Reach);
        // The 0.3 margin keeps things off the very edge: a width of 12 allows x from -5.7 to 5.7.
        // The failures name the component, [0] for x and [2] for z, so the author of a level can
        // find the number.
        float half = d.width / 2f - 0.3f;
        if (p.X < -half || p.X > half) throw j.Fail(path + "[0]", $"must be between {-half:0.##} and {half:0.##} (inside the street)");
        if (p.Z < -5f || p.Z > d.length + 40f) throw j.Fail(path + "[2]", $"must be between -5 and {d.length + 40f:0.##} (along the street)");
        return p;
    }
}
