using System.Globalization;
using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.vivuruvedur;

/// <summary>How Redadev Iduz looks: the striped rubber road, platforms, anchors, coins, the runner, the finish gate, scenery and sky.</summary>
static class RedadevIduzLook
{
    static readonly Color Peg = new(0.3f, 0.28f, 0.36f);
    static readonly Color Gold = new(1f, 0.82f, 0.15f);
    static readonly Color Sea = new(0.2f, 0.55f, 0.78f);

    /// <summary>A block of the road: striped, with a dash of the centre line on every other one.</summary>
    public static GameObject RoadBlockLook(GameObject block, float width, RedadevIduzLevel.RoadData r, int index)
    {
        var c = index % 2 == 0 ? r.color : Color.Lerp(r.color, r.stripe, 0.35f);
        var visual = Shapes.Create(PrimitiveType.Cube, "Visual", c, block.transform, Vector3.Zero, new Vector3(width * 1.02f, r.blockHeight, r.blockDepth));
        // The dashed centre line, on the visual so that it bends with it.
        if (index % 2 == 0)
            Shapes.Create(PrimitiveType.Cube, "Dash", r.stripe, visual.transform, new Vector3(0f, 0.5f + 0.01f / r.blockHeight, 0f),
                new Vector3(0.6f / 1.02f, 0.02f / r.blockHeight, 0.25f / r.blockDepth));
        return visual;
    }

    public static GameObject StepBlockLook(GameObject block, float width, RedadevIduzLevel.RoadData r, Color color, int index)
    {
        var c = index % 2 == 0 ? color : Color.Lerp(color, Color.white, 0.25f);
        return Shapes.Create(PrimitiveType.Cube, "Visual", c, block.transform, Vector3.Zero, new Vector3(width * 1.02f, r.blockHeight, r.blockDepth));
    }

    /// <summary>Makes a row of blocks draw as one bending band.</summary>
    public static void Skin(GameObject[] blocks, GameObject[] visuals, float width, float height)
    {
        for (int i = 0; i < blocks.Length; i++)
        {
            var skin = blocks[i].AddComponent<RoadBlockSkin>();
            skin.visual = visuals[i].transform;
            skin.previous = i > 0 ? blocks[i - 1].transform : null;
            skin.next = i + 1 < blocks.Length ? blocks[i + 1].transform : null;
            skin.width = width;
            skin.height = height;
        }
    }

    /// <summary>The height of a platform's level written on its front.</summary>
    public static void StepLabel(GameObject platform, RedadevIduzLevel d, int level)
    {
        var label = platform.CreateChild("HeightLabel");
        label.transform.localPosition = new Vector3(d.platform.startOffset + 1.5f, 1.2f, -d.road.blockDepth * 0.5f);
        var t = label.AddComponent<TextLabel>();
        t.text = d.manager.levelHeights[level].ToString("0", CultureInfo.InvariantCulture) + "m";
        t.size = 0.8f;
        t.color = Color.white;
    }

    public static void AnchorLook(GameObject anchor, RedadevIduzLevel d)
    {
        Shapes.Create(PrimitiveType.Cylinder, "Peg", Peg, anchor.transform, new Vector3(0f, -d.road.blockHeight - 1.2f, 0f), new Vector3(0.35f, 1.2f, 0.35f));
    }

    /// <summary>Scenery that looks like the next stretch of road, always one segment ahead of the live road.</summary>
    public static GameObject FakeRoad(RedadevIduzLevel d)
    {
        var r = d.road;
        var g = new GameObject("FakeRoad");
        int count = Math.Max(2, (int)MathF.Round(r.segmentLength / r.blockWidth));
        float w = r.segmentLength / count;
        for (int i = 0; i < count; i++)
        {
            var b = g.CreateChild("Block" + i);
            b.transform.localPosition = new Vector3(w * (i + 0.5f), -r.blockHeight * 0.5f, 0f);
            RoadBlockLook(b, w, r, i);
        }
        return g;
    }

    /// <summary>The sea far below and the hills behind it, out past the finish.</summary>
    public static void Scenery(RedadevIduzLevel d)
    {
        var sea = Shapes.Create(PrimitiveType.Cube, "Sea", Sea, null, new Vector3(d.finishX * 0.5f, -9f, 40f), new Vector3(d.finishX + 400f, 0.5f, 160f));
        sea.GetComponent<MeshRenderer>()!.material.color = Sea;
        var hills = new GameObject("Hills");
        for (int i = 0; i < 16; i++)
        {
            float x = -40f + i * (d.finishX + 120f) / 15f;
            float h = 18f + 10f * MathF.Sin(i * 1.7f);
            var c = Color.Lerp(new Color(0.45f, 0.72f, 0.5f), new Color(0.35f, 0.55f, 0.6f), (i % 3) / 2f);
            Shapes.Create(PrimitiveType.Sphere, "Hill" + i, c, hills.transform, new Vector3(x, -9f, 90f + 12f * (i % 2)), new Vector3(40f, h * 2f, 30f));
        }
    }

    public static void Runner(GameObject player, RedadevIduzLevel.PlayerData p)
    {
        var body = new GameObject("RunnerBody");
        body.transform.SetParent(player.transform, false);
        body.transform.localPosition = new Vector3(0f, -p.radius, 0f);
        var look = Common.CharacterBuilder.RunnerLook(new Color(0.95f, 0.25f, 0.45f));
        Common.CharacterBuilder.BuildInto(body, look);
        body.transform.localScale = new Vector3(p.radius * 1.5f);
        body.transform.localRotation = GameMath.Euler(0f, 90f, 0f);
        body.AddComponent<RunnerBounce>();
        var trail = player.AddComponent<TrailRenderer>();
        // A thin streak that is gone within a few body lengths, even at the launch speed.
        trail.time = 0.3f;
        trail.startWidth = p.radius * 0.55f;
        trail.endWidth = 0f;
        trail.startColor = new Color(1f, 0.97f, 0.6f, 0.9f);
        trail.endColor = new Color(1f, 0.6f, 0.3f, 0f);
        trail.minVertexDistance = 0.3f;
        trail.sharedMaterial = new Material(Color.white, "Trail") { unlit = true };
    }

    /// <summary>A spinning gold coin that pops (swells and shrinks away) when collected.</summary>
    public static KeyframeAnimation Coin(GameObject coin, float radius)
    {
        var visual = coin.CreateChild("Visual");
        var face = Shapes.Create(PrimitiveType.Cylinder, "Face", Gold, visual.transform, Vector3.Zero, new Vector3(radius * 1.6f, 0.08f, radius * 1.6f));
        face.transform.localRotation = GameMath.Euler(90f, 0f, 0f);
        var spin = visual.AddComponent<Common.OrvikRotate>();
        spin.axis = Common.OrvikRotate.Axis.y;
        spin.degreePerSecond = 180f;
        var anim = visual.AddComponent<KeyframeAnimation>();
        var pop = new KeyframeClip("Pop");
        pop.Scale(0f, Vector3.One).Scale(0.08f, new Vector3(1.7f)).Scale(0.2f, new Vector3(0.01f));
        anim.AddClip(pop);
        anim.clip = "Pop";
        return anim;
    }

    public static void FinishGate(GameObject finish, RedadevIduzLevel d, float top)
    {
        var posts = new Color(0.95f, 0.95f, 0.95f);
        float front = -d.road.blockDepth * 0.5f - 0.5f;
        foreach (float z in new[] { front, d.road.blockDepth * 0.5f + 0.5f })
            Shapes.Create(PrimitiveType.Cylinder, "Pole", posts, finish.transform, new Vector3(0f, top * 0.5f - 8f, z), new Vector3(0.5f, top * 0.5f + 8f, 0.5f));
        // A small chequered flag on the front pole at every level, facing the camera.
        var heights = d.manager.levelHeights;
        for (int i = 0; i < heights.Length; i++)
            Chequers(finish.transform, "Flag", new Vector3(0f, heights[i] + 4f, front - 0.3f), 3, 2, 0.8f);
        // The banner rides with the runner, so the line is in view at any height.
        var banner = finish.CreateChild("FinishBanner");
        banner.transform.localPosition = new Vector3(0f, 3f, front - 0.35f);
        var ride = banner.AddComponent<FinishBanner>();
        ride.lift = -3f;
        ride.lowest = 3f;
        Chequers(banner.transform, "Chequer", Vector3.Zero, 5, 2, 0.7f);
        var label = banner.CreateChild("FinishLabel");
        label.transform.localPosition = new Vector3(0f, -0.9f, -0.1f);
        var t = label.AddComponent<TextLabel>();
        t.text = "FINISH";
        t.size = 1.4f;
        t.color = new Color(1f, 0.9f, 0.3f);
    }

    /// <summary>A chequered board of <paramref name="columns"/> by <paramref name="rows"/> squares across x and y, centred on x = <paramref name="at"/>.X.</summary>
    static void Chequers(Transform parent, string name, Vector3 at, int columns, int rows, float square)
    {
        for (int row = 0; row < rows; row++)
            for (int col = 0; col < columns; col++)
            {
                var c = (row + col) % 2 == 0 ? new Color(0.1f, 0.1f, 0.12f) : Color.white;
                var x = at.X + (col - (columns - 1) * 0.5f) * square;
                Shapes.Create(PrimitiveType.Cube, name, c, parent, new Vector3(x, at.Y + row * square, at.Z), new Vector3(square, square, 0.1f));
            }
    }

    public readonly record struct SkyParts(GameObject fog, Material day, Material night);

    /// <summary>The sun, the blended sky, the distance fog and the haze band behind the course, whose material the sky blender turns.</summary>
    public static SkyParts SkyAndLight(RedadevIduzLevel d)
    {
        var sun = new GameObject("Sun");
        sun.transform.rotation = GameMath.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>().ambientColor = new Color(0.6f, 0.64f, 0.74f);
        var skyObject = new GameObject("Sky");
        var sky = skyObject.AddComponent<Sky>();
        sky.dayTop = new Color(0.35f, 0.65f, 0.98f);
        sky.dayHorizon = new Color(0.8f, 0.92f, 1f);
        sky.nightTop = new Color(0.03f, 0.03f, 0.14f);
        sky.nightHorizon = new Color(0.2f, 0.14f, 0.4f);
        var fog = skyObject.AddComponent<Fog>();
        fog.startDistance = 60f;
        fog.endDistance = 260f;
        fog.color = sky.dayHorizon;
        var day = new Material(new Color(0.85f, 0.93f, 1f), "FogDay") { unlit = true };
        var night = new Material(new Color(0.16f, 0.12f, 0.32f), "FogNight") { unlit = true };
        var band = Shapes.Create(PrimitiveType.Quad, "FogBand", day.color, null,
            new Vector3(d.finishX * 0.5f, -6f, 150f), new Vector3(d.finishX + 600f, 40f, 1f));
        band.GetComponent<MeshRenderer>()!.sharedMaterial = day;
        band.transform.rotation = GameMath.Euler(0f, 180f, 0f);
        Stars(d);
        return new SkyParts(band, day, night);
    }

    /// <summary>Small far stars over the whole course, high up where the night is; spread evenly, the same every run.</summary>
    static void Stars(RedadevIduzLevel d)
    {
        var g = new GameObject("Stars");
        var stars = g.AddComponent<NightStars>();
        stars.material = new Material(new Color(1f, 1f, 0.9f, 0f), "Star") { unlit = true };
        float top = d.manager.levelHeights[^1] + 200f;
        for (int i = 0; i < 90; i++)
        {
            float u = (i * 0.618034f) % 1f, v = (i * 0.754878f + 0.3f) % 1f;
            var star = Shapes.Create(PrimitiveType.Sphere, "Star", Color.white, g.transform,
                new Vector3(-40f + u * (d.finishX + 120f), d.sky.changeStartHeight + 10f + v * top, 170f), new Vector3(0.5f + (i % 3) * 0.35f));
            star.GetComponent<MeshRenderer>()!.sharedMaterial = stars.material;
            star.SetActive(false);
        }
    }
}
