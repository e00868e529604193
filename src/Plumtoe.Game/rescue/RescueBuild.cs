using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.Common;

namespace Plumtoe.Game.Rescue;

/// <summary>
/// Makes a Rescue level scene from its data: walled rooms with doors in the gaps, the stickmen, the end door
/// with the corridor and stair behind it, the walkable surface, the camera that follows the leader, the
/// panels and the level controller.
/// </summary>
public static class RescueBuild
{
    public const float WallThickness = 0.12f, WallHeight = 0.7f;
    public const float StickmanHeight = 0.9f, StickmanRadius = 0.18f;
    /// <summary>
    /// Two stickmen touch (their spheres overlap) within 0.45 of each other: a fight holds while the other
    /// side is within 0.44, so a pair that stopped in between must still be touching and trading hits, or
    /// it would stand in its fight for ever.
    /// </summary>
    public const float TouchRadius = 0.225f;
    /// <summary>How far the side points of a door lie from its doorway.</summary>
    public const float SidePoint = 0.45f;
    const float StepRise = 0.12f, StepDepth = 0.3f;
    const int Steps = 5;

    public static IEnumerable<SceneDefinition> Scenes(string directory)
    {
        for (int n = 1; n <= RescueModule.Instance.LevelCount; n++)
        {
            string name = RescueGameManager.LevelName(n);
            yield return LevelScenes.FromFile(name, Path.Combine(directory, name + ".json"), RescueLevelFile.Load, Build);
        }
    }

    public static void Build(RescueLevelData d)
    {
        var surface = new GameObject("NavMesh Surface").AddComponent<NavigationSurface>();
        surface.cellSize = 0.1f;
        surface.agentRadius = StickmanRadius;
        surface.agentHeight = 1f;
        surface.agentClimb = 0.15f;
        MakeLight();
        var shell = new Shell();
        foreach (var r in d.rooms) MakeRoom(r, d.doors, shell);
        var doors = new List<Door>();
        for (int i = 0; i < d.doors.Count; i++) doors.Add(MakeDoor(d.doors[i], i + 1, d.doorSeconds));
        MakeExit(d.doors.Find(x => x.end)!, shell);
        var look = RescueLook.Make();
        Stickman? leader = null;
        for (int i = 0; i < d.stickmen.Count; i++)
        {
            var man = MakeStickman(d.stickmen[i], i + 1, d.stickmanSpeed, look);
            if (man.color == StickmanColor.BLUE) leader = man;
        }
        MakeCamera(d.camera, leader!);
        var ui = RescueInterface.Make(d.tutorial);
        var g = new GameObject("RescueGameManager");
        g.AddComponent<AudioSource>();
        var m = g.AddComponent<RescueGameManager>();
        m.deathSound = SoundBank.Hit;
        m.winSound = SoundBank.Win;
        ui.Wire(m);
        shell.Dress();
    }

    /// <summary>
    /// The walls and floors, dressed with their shapes once everything else is made. Opaque shapes are drawn
    /// in the order they were made and the depth test skips what is already covered, so what stands on the
    /// floors (stickmen, doors, walls) is drawn first and the floor under it is never shaded: most of a Rescue
    /// frame is floor. Only the shapes wait; the walls' and floors' own objects are made in their place.
    /// </summary>
    sealed class Shell
    {
        readonly List<(GameObject g, Vector3 size)> walls = new();
        readonly List<(GameObject g, Vector3 size, Color color)> floors = new();

        public void Wall(GameObject g, Vector3 size) => walls.Add((g, size));
        public void Floor(GameObject g, Vector3 size, Color color) => floors.Add((g, size, color));

        public void Dress()
        {
            foreach (var (g, size) in walls) RescueLook.Wall(g, size);
            foreach (var (g, size, color) in floors) RescueLook.Floor(g, size, color);
        }
    }

    static void MakeLight()
    {
        var sun = new GameObject("Sun");
        sun.transform.rotation = GameMath.Euler(58, -35, 0);
        sun.AddComponent<Light>().ambientColor = new Color(0.6f, 0.6f, 0.66f);
    }

    static void MakeRoom(RoomData r, List<DoorData> doors, Shell shell)
    {
        var size = r.max - r.min;
        var centre = (r.min + r.max) / 2f;
        var floor = NavigationArea.CreateBox("Room", NavigationAreaKind.Walkable, new Vector3(centre.X, -0.05f, centre.Y), new Vector3(size.X, 0.1f, size.Y));
        floor.useBoxCollider = false;
        shell.Floor(floor.gameObject, new Vector3(size.X, 0.1f, size.Y), r.color ?? RescueLook.FloorColor);
        // Each side is a run of wall broken where a door sits on it.
        Side(new Vector2(r.min.X, r.min.Y), new Vector2(r.max.X, r.min.Y), doors, shell);
        Side(new Vector2(r.min.X, r.max.Y), new Vector2(r.max.X, r.max.Y), doors, shell);
        Side(new Vector2(r.min.X, r.min.Y), new Vector2(r.min.X, r.max.Y), doors, shell);
        Side(new Vector2(r.max.X, r.min.Y), new Vector2(r.max.X, r.max.Y), doors, shell);
    }

    static void Side(Vector2 a, Vector2 b, List<DoorData> doors, Shell shell)
    {
        bool alongX = MathF.Abs(a.Y - b.Y) < 1e-4f;
        float from = alongX ? a.X : a.Y, to = alongX ? b.X : b.Y, line = alongX ? a.Y : a.X;
        var gaps = new List<(float lo, float hi)>();
        foreach (var door in doors)
        {
            float along = alongX ? door.at.X : door.at.Y, across = alongX ? door.at.Y : door.at.X;
            if (door.facesX == alongX || MathF.Abs(across - line) > 0.02f || along < from || along > to) continue;
            gaps.Add((along - door.width / 2f, along + door.width / 2f));
        }
        gaps.Sort((x, y) => x.lo.CompareTo(y.lo));
        float start = from - WallThickness / 2f;
        foreach (var (lo, hi) in gaps)
        {
            Wall(start, lo, line, alongX, shell);
            start = hi;
        }
        Wall(start, to + WallThickness / 2f, line, alongX, shell);
    }

    static void Wall(float from, float to, float line, bool alongX, Shell shell)
    {
        float length = to - from;
        if (length < 0.01f) return;
        float mid = (from + to) / 2f;
        var at = alongX ? new Vector3(mid, WallHeight / 2f, line) : new Vector3(line, WallHeight / 2f, mid);
        var size = alongX ? new Vector3(length, WallHeight, WallThickness) : new Vector3(WallThickness, WallHeight, length);
        WallBox("Wall", at, size, shell);
    }

    static void WallBox(string name, Vector3 at, Vector3 size, Shell shell)
    {
        var wall = NavigationArea.CreateBox(name, NavigationAreaKind.Obstacle, at, size);
        wall.useBoxCollider = false;
        shell.Wall(wall.gameObject, size);
    }

    static float Yaw(Vector2 direction) => MathF.Atan2(-direction.Y, direction.X) * 180f / MathF.PI;

    static Door MakeDoor(DoorData d, int number, float seconds)
    {
        var along = d.facesX ? new Vector2(0, 1) : new Vector2(1, 0);
        var hingeAt = d.at - along * (d.width / 2f);
        var g = new GameObject("Door" + number);
        g.transform.position = new Vector3(hingeAt.X, 0f, hingeAt.Y);
        float closed = Yaw(along);
        // The end door opens out towards the stair; the others into the room past their wall unless told otherwise.
        float open = Yaw(d.swingBack && !d.end ? -d.normal : d.normal);
        float turn = open - closed;
        while (turn > 180f) turn -= 360f;
        while (turn < -180f) turn += 360f;
        g.transform.eulerAngles = new Vector3(0, closed, 0);
        var door = g.AddComponent<Door>();
        door.IsEndDoor = d.end;
        door.speed = 90f / seconds;

        var leaf = g.CreateChild("Leaf");
        leaf.transform.localPosition = new Vector3(d.width / 2f, WallHeight / 2f, 0);
        // The tap box is deeper than the leaf so that a thumb need not be exact.
        var tap = leaf.AddComponent<BoxCollider>();
        tap.size = new Vector3(d.width, WallHeight + 0.2f, 0.5f);
        var area = leaf.AddComponent<NavigationArea>();
        area.kind = NavigationAreaKind.Obstacle;
        area.useBoxCollider = false;
        area.size = new Vector3(d.width - 0.04f, WallHeight, 0.08f);
        door.leafArea = area;
        RescueLook.DoorLeaf(leaf, new Vector3(d.width - 0.04f, WallHeight, 0.08f), d.end);

        var anim = g.AddComponent<KeyframeAnimation>();
        var clip = new KeyframeClip(Door.OpenClip);
        // Eases out: quick off the latch, slowing as it comes round.
        for (int k = 0; k <= 6; k++)
        {
            float t = k / 6f;
            float eased = 1f - (1f - t) * (1f - t);
            clip.Rotation(t * seconds, new Vector3(0, closed + turn * eased, 0));
        }
        clip.Event(seconds, nameof(Door.OnDoorOpened));
        anim.AddClip(clip);
        anim.clip = Door.OpenClip;
        door.anim = anim;

        door.backPoint = SidePointAt("Door" + number + "Back", d.at - d.normal * SidePoint);
        door.frontPoint = SidePointAt("Door" + number + "Front", d.at + d.normal * SidePoint);
        var marker = g.CreateChild("Marker").AddComponent<DoorMarker>();
        marker.door = door;
        marker.transform.position = new Vector3(d.at.X, WallHeight + 0.45f, d.at.Y);
        RescueLook.Marker(marker.gameObject);
        return door;
    }

    static Transform SidePointAt(string name, Vector2 p)
    {
        var g = new GameObject(name);
        g.transform.position = new Vector3(p.X, 0f, p.Y);
        return g.transform;
    }

    // Past the end door: a short corridor, a stair of a few steps and the landing at its top.
    static void MakeExit(DoorData end, Shell shell)
    {
        var n = end.normal;
        var side = new Vector2(-n.Y, n.X);
        var n3 = new Vector3(n.X, 0, n.Y);
        var door = new Vector3(end.at.X, 0, end.at.Y);
        float width = end.width + 0.5f;
        var win = new GameObject("WinTrigger") { tag = "WinTrigger" };
        win.transform.position = door - n3 * 0.6f;

        float corridor = 0.9f;
        Ground("Corridor", door + n3 * (corridor / 2f), corridor, width, 0f, n, shell);
        var stairStart = new GameObject("StairStart") { tag = "StairStart" };
        stairStart.transform.position = door + n3 * corridor;
        for (int s = 1; s <= Steps; s++)
        {
            float mid = corridor + (s - 0.5f) * StepDepth;
            Ground("Step" + s, door + n3 * mid, StepDepth, width, s * StepRise, n, shell);
        }
        float top = Steps * StepRise;
        float landingFrom = corridor + Steps * StepDepth;
        const float landing = 1.2f;
        Ground("Landing", door + n3 * (landingFrom + landing / 2f), landing, width + 0.6f, top, n, shell);
        var stairEnd = new GameObject("StairEnd") { tag = "StairEnd" };
        stairEnd.transform.position = door + n3 * (landingFrom + landing / 2f) + new Vector3(0, top, 0);
        var trigger = stairEnd.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(0.5f, 1f, 0.5f);
        trigger.center = new Vector3(0, 0.5f, 0);
        RescueLook.Goal(stairEnd);

        // Low walls along both sides keep the way to the landing in one lane.
        float length = landingFrom + landing;
        var side3 = new Vector3(side.X, 0, side.Y);
        foreach (float k in new[] { -1f, 1f })
        {
            var at = door + n3 * (length / 2f + 0.06f) + side3 * (k * (width / 2f + 0.3f + WallThickness / 2f));
            at.Y = WallHeight / 2f;
            var size = MathF.Abs(n.X) > 0.5f ? new Vector3(length, WallHeight + top, WallThickness) : new Vector3(WallThickness, WallHeight + top, length);
            WallBox("ExitWall", at, size, shell);
        }
        var endAt = door + n3 * (length + WallThickness / 2f);
        endAt.Y = WallHeight / 2f + top;
        WallBox("ExitWall", endAt, MathF.Abs(n.X) > 0.5f ? new Vector3(WallThickness, WallHeight, width + 0.6f + 2 * WallThickness) : new Vector3(width + 0.6f + 2 * WallThickness, WallHeight, WallThickness), shell);
    }

    static void Ground(string name, Vector3 centre, float depth, float width, float topHeight, Vector2 n, Shell shell)
    {
        float thick = 0.1f + topHeight;
        var size = MathF.Abs(n.X) > 0.5f ? new Vector3(depth, thick, width) : new Vector3(width, thick, depth);
        var box = NavigationArea.CreateBox(name, NavigationAreaKind.Walkable, new Vector3(centre.X, topHeight - thick / 2f, centre.Z), size);
        box.useBoxCollider = false;
        shell.Floor(box.gameObject, size, topHeight > 0f ? RescueLook.StairColor : RescueLook.CorridorColor);
    }

    static Stickman MakeStickman(StickmanData s, int number, float speed, RescueLook look)
    {
        var g = new GameObject("Stickman" + number);
        g.transform.position = new Vector3(s.at.X, 0f, s.at.Y);
        g.transform.rotation = GameMath.Euler(0, 180, 0);
        var rb = g.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var touch = g.AddComponent<SphereCollider>();
        touch.isTrigger = true;
        touch.radius = TouchRadius;
        touch.center = new Vector3(0, StickmanHeight / 2f, 0);
        g.AddComponent<Animator>().runtimeAnimatorController = RescueLook.Controller;
        var agent = g.AddComponent<NavigationAgent>();
        agent.speed = speed;
        agent.acceleration = 12f;
        agent.angularSpeed = 720f;
        agent.radius = StickmanRadius;
        agent.height = StickmanHeight;
        g.AddComponent<AudioSource>();
        var man = g.AddComponent<Stickman>();
        man.color = s.color;
        man.health = s.health;
        man.red = look.red;
        man.blue = look.blue;
        man.white = look.white;
        man.splashBlue = look.splashBlue;
        man.splashRed = look.splashRed;
        man.changeColorSound = SoundBank.Coin;
        man.fightSound = SoundBank.Click;
        man.meshRenderer = RescueLook.Figure(g, look.For(s.color), StickmanHeight);
        man.shapes = man.meshRenderer.GetComponentsInChildren<CharacterShape>(true);
        man.canvas = RescueLook.Badge(g, StickmanHeight, out man.memberCount);
        return man;
    }

    static void MakeCamera(CameraSetup c, Stickman leader)
    {
        var g = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = g.AddComponent<Camera>();
        cam.fieldOfView = c.fieldOfView;
        cam.backgroundColor = new Color(0.3f, 0.55f, 0.7f);
        g.AddComponent<AudioListener>();
        g.transform.position = leader.transform.position + c.offset;
        g.transform.rotation = GameMath.Euler(c.pitch, 0, 0);
        g.AddComponent<FollowCamera>().target = leader.transform;
    }
}
