/*
 * Builds the visible side of a Zombie level from primitive shapes, one generated window mesh,
 * particles and lights. Some methods add parts under an object the caller already has, such as a
 * block, a zombie or a gun model; others return templates for bullets, casings, grenades, blasts
 * and impacts. Nearly every solid piece goes through Part, and Glow adds an unlit material to it.
 * Larger templates contain smaller ones: a bullet carries its impact spray, and a grenade its
 * explosion. Sizes and offsets are local to the parent, so callers place the parent and need not
 * know the pieces.
 */
using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.Common;

namespace Plumtoe.Game.Zombie;

/// <summary>How the Zombie levels look: the street, the blocks, the zombies, the guns and the effects, from the built-in shapes.</summary>
static class ZombieLook
{
    public static readonly Color Brass = new(0.86f, 0.66f, 0.25f);
    public static readonly Color Gunmetal = new(0.17f, 0.18f, 0.2f);
    public static readonly Color Skin = new(0.93f, 0.74f, 0.6f);
    public static readonly Color Sleeve = new(0.27f, 0.33f, 0.22f);
    public static readonly Color BloodRed = new(0.72f, 0.03f, 0.05f);
    static readonly Color Flash = new(1f, 0.85f, 0.4f);

    /// <summary>
    /// Position, scale and rotation are all local to the parent. With no euler given, the rotation
    /// stays as Shapes.Create left it.
    /// </summary>
    public static GameObject Part(Transform parent, PrimitiveType type, string name, Color color, Vector3 at, Vector3 scale, Vector3? euler = null)
    {
        var g = Shapes.Create(type, name, color, parent, at, scale);
        if (euler is Vector3 e) g.transform.localRotation = GameMath.Euler(e);
        return g;
    }

    /// <summary>
    /// Scales the three colour channels and keeps alpha: 0.8 darkens by a fifth.
    /// </summary>
    static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    static GameObject Glow(Transform parent, PrimitiveType type, string name, Color color, Vector3 at, Vector3 scale)
    {
        var g = Part(parent, type, name, color, at, scale);
        // Unlit, so the piece keeps its full colour whatever light falls on it. This relies on the
        // renderer sitting on the shape's own object.
        g.GetComponent<MeshRenderer>()!.material.unlit = true;
        return g;
    }

    /// <summary>The road: asphalt with a dashed centre line and pale kerbs.</summary>
    public static void Street(GameObject ground, float width, float from, float to, Color color)
    {
        var t = ground.transform;
        // The parts are children of the ground, whose pivot is taken to be the street's middle, so
        // world z becomes local by subtracting mid.
        float len = to - from, mid = (from + to) / 2f;
        // Dashes are 2.5 long and start 6 apart, leaving gaps of 3.5. From -10 to 110 mid is 50,
        // and the first dash is centred at -8 - 50 + 1.5 = -56.5 locally. The margin of 2 at both
        // ends keeps them on the road.
        for (float z = from + 2f; z < to - 2f; z += 6f)
            Part(t, PrimitiveType.Cube, "Dash", new Color(0.95f, 0.9f, 0.6f), new Vector3(0, 0.502f, z - mid + 1.5f), new Vector3(0.25f, 0.004f, 2.5f));
        // The kerb's outer face meets the street's edge: a width of 12 puts its centre at 5.6, and
        // it covers 5.2 to 6.
        foreach (float side in new[] { -1f, 1f })
            Part(t, PrimitiveType.Cube, "Kerb", new Color(0.55f, 0.55f, 0.56f), new Vector3(side * (width / 2f - 0.4f), 0.52f, 0), new Vector3(0.8f, 0.04f, len));
    }

    /// <summary>A building front with rows of dark windows, a car with a cabin and wheels, a wooden crate or a fence.</summary>
    public static void Block(GameObject g, string template, Vector3 size, Color? color, int seed, Dictionary<Vector3, Mesh> windowMeshes)
    {
        // The object's pivot is the centre of the box, so parts run from minus to plus half the
        // size. The seed must not be negative: the remainder would be negative too, and so would
        // the palette index.
        var t = g.transform;
        switch (template)
        {
            case "building":
            {
                // A given colour wins; otherwise the seed picks one, so the same seed gives the
                // same building each time.
                var c = color ?? BuildingColors[seed % BuildingColors.Length];
                Part(t, PrimitiveType.Cube, "Walls", c, Vector3.Zero, size);
                // All the windows of a front are one mesh: a street of buildings is a few draws, not hundreds.
                var windows = g.CreateChild("Windows");
                var r = windows.AddComponent<MeshRenderer>();
                // Buildings of exactly the same size share one mesh through the caller's
                // dictionary. Changing that mesh for one building would change it for all of them.
                if (!windowMeshes.TryGetValue(size, out var mesh)) windowMeshes[size] = mesh = WindowMesh(size);
                r.mesh = mesh;
                r.material = new Material(new Color(0.16f, 0.18f, 0.26f), "Windows");
                // The slab's underside sits on top of the walls, and it sticks out 0.1 on every
                // side.
                Part(t, PrimitiveType.Cube, "Roof", Shade(c, 0.8f), new Vector3(0, size.Y / 2f + 0.1f, 0), new Vector3(size.X + 0.2f, 0.2f, size.Z + 0.2f));
                break;
            }
            case "car":
            {
                var c = color ?? CarColors[seed % CarColors.Length];
                // The body covers -0.37 to 0.13 of the height and the cabin 0.11 to 0.49, so they
                // overlap slightly and leave no gap at any size.
                Part(t, PrimitiveType.Cube, "Body", c, new Vector3(0, -size.Y * 0.12f, 0), new Vector3(size.X, size.Y * 0.5f, size.Z));
                Part(t, PrimitiveType.Cube, "Cabin", Shade(c, 0.85f), new Vector3(0, size.Y * 0.3f, -size.Z * 0.05f), new Vector3(size.X * 0.85f, size.Y * 0.38f, size.Z * 0.5f));
                // The cabin's front is at 0.2 of the length and the glass is centred at 0.205,
                // which puts it just in front: 0.861 against 0.84 for a car 4.2 long.
                Part(t, PrimitiveType.Cube, "Glass", new Color(0.55f, 0.7f, 0.8f), new Vector3(0, size.Y * 0.3f, size.Z * 0.205f), new Vector3(size.X * 0.8f, size.Y * 0.3f, 0.02f));
                foreach (float x in new[] { -1f, 1f })
                    foreach (float z in new[] { -1f, 1f })
                        Part(t, PrimitiveType.Cylinder, "Wheel", new Color(0.08f, 0.08f, 0.08f), new Vector3(x * size.X * 0.45f, -size.Y * 0.35f, z * size.Z * 0.3f),
                            new Vector3(0.65f, 0.12f, 0.65f), new Vector3(0, 0, 90));
                break;
            }
            case "fence":
                Part(t, PrimitiveType.Cube, "Boards", color ?? new Color(0.55f, 0.4f, 0.26f), Vector3.Zero, size);
                // Slightly thicker than the boards, so the rail stands 0.03 proud on both faces
                // and does not flicker against them.
                Part(t, PrimitiveType.Cube, "Rail", new Color(0.42f, 0.3f, 0.2f), new Vector3(0, size.Y * 0.3f, 0), new Vector3(size.X, 0.15f, size.Z + 0.06f));
                break;
            default:
                Part(t, PrimitiveType.Cube, "Crate", color ?? new Color(0.7f, 0.52f, 0.3f), Vector3.Zero, size);
                // Adding -0.7 of the height leaves a band 0.3 as tall as the crate, and the extra
                // 0.04 lifts it 0.02 off each side.
                Part(t, PrimitiveType.Cube, "Band", new Color(0.5f, 0.36f, 0.2f), Vector3.Zero, size + new Vector3(0.04f, -size.Y * 0.7f, 0.04f));
                break;
        }
    }

    /// <summary>Rows of window panes a hair in front of both long faces of a box of <paramref name="size"/>, seen from either side.</summary>
    static Mesh WindowMesh(Vector3 size)
    {
        // Counted first, so that the mesh's arrays are made once at their size (a level makes a dozen of these).
        int rows = 0, columns = 0;
        // These two loops must match the filling loops below exactly, or the arrays come out too
        // short or keep empty entries. A size of (4, 8, 10) gives y at -2.4, 0 and 2.4 and z at
        // -3.8, -1.6, 0.6 and 2.8: 3 rows, 4 columns and 24 panes. A height of 2.4 or less, or a
        // length of 2 or less, gives no panes.
        for (float y = -size.Y / 2f + 1.6f; y < size.Y / 2f - 0.8f; y += 2.4f) rows++;
        for (float z = -size.Z / 2f + 1.2f; z < size.Z / 2f - 0.8f; z += 2.2f) columns++;
        int panes = rows * columns * 2;
        var v = new Vector3[panes * 4];
        var n = new Vector3[panes * 4];
        // Each pane has two triangles for each of its two windings, so 12 indices on 4 vertices.
        var tris = new int[panes * 12];
        int i = 0, t = 0;
        float face = size.X / 2f + 0.01f;
        for (float y = -size.Y / 2f + 1.6f; y < size.Y / 2f - 0.8f; y += 2.4f)
            for (float z = -size.Z / 2f + 1.2f; z < size.Z / 2f - 0.8f; z += 2.2f)
                for (int s = 0; s < 2; s++)
                {
                    float side = s == 0 ? -1f : 1f, x = side * face;
                    v[i] = new Vector3(x, y - 0.55f, z - 0.55f);
                    v[i + 1] = new Vector3(x, y + 0.55f, z - 0.55f);
                    v[i + 2] = new Vector3(x, y + 0.55f, z + 0.55f);
                    v[i + 3] = new Vector3(x, y - 0.55f, z + 0.55f);
                    // The normal points away from the building on that side and serves both
                    // windings, since they share the vertices.
                    for (int k = 0; k < 4; k++) n[i + k] = new Vector3(side, 0, 0);
                    // Both windings: the pane is seen from the street and from inside the front.
                    ReadOnlySpan<int> pane = [0, 1, 2, 0, 2, 3, 0, 2, 1, 0, 3, 2];
                    // Pane indices count from the pane's own first vertex, so i is added here,
                    // before it moves on by 4.
                    for (int k = 0; k < pane.Length; k++) tris[t++] = i + pane[k];
                    i += 4;
                }
        // The texture coordinates stay zero, which is enough for a plain colour, but there must be
        // one for each vertex. MarkChanged comes after the arrays are set.
        var mesh = new Mesh { name = "Windows", vertices = v, triangles = tris, normals = n, uv = new Vector2[v.Length] };
        mesh.MarkChanged();
        return mesh;
    }

    static readonly Color[] BuildingColors = [new(0.78f, 0.62f, 0.5f), new(0.6f, 0.64f, 0.72f), new(0.84f, 0.78f, 0.6f), new(0.62f, 0.5f, 0.56f), new(0.55f, 0.66f, 0.58f)];
    static readonly Color[] CarColors = [new(0.8f, 0.2f, 0.18f), new(0.2f, 0.42f, 0.8f), new(0.92f, 0.8f, 0.25f), new(0.85f, 0.85f, 0.88f)];

    /// <summary>A zombie's figure: greyish-green skin and torn clothes; brutes are big, runners lean and red-shirted.</summary>
    public static void Zombie(GameObject root, string template, float pivotHeight, int seed)
    {
        // Starts from the shared zombie look and overrides parts of it. Runners and brutes have
        // fixed colours and heights; only the default kind uses the seed, and it keeps the look's
        // own skin and height.
        var look = CharacterBuilder.ZombieLook();
        switch (template)
        {
            case "runner":
                look.body = new Color(0.62f, 0.16f, 0.14f);
                look.skin = new Color(0.6f, 0.72f, 0.5f);
                look.height = 1.75f;
                break;
            case "brute":
                look.body = new Color(0.22f, 0.24f, 0.3f);
                look.skin = new Color(0.38f, 0.55f, 0.32f);
                look.height = 2.15f;
                break;
            default:
                look.body = ShirtColors[seed % ShirtColors.Length];
                break;
        }
        var figure = CharacterBuilder.Build("Figure", look, root.transform);
        // Lowers the figure so that its origin lies pivotHeight under the root, for a root whose
        // pivot is held that far above the ground.
        figure.transform.localPosition = new Vector3(0, -pivotHeight, 0);
    }

    static readonly Color[] ShirtColors = [new(0.35f, 0.3f, 0.25f), new(0.3f, 0.36f, 0.5f), new(0.45f, 0.42f, 0.3f), new(0.4f, 0.28f, 0.35f)];

    /// <summary>A red fuel barrel with a hazard band.</summary>
    public static void Barrel(GameObject g)
    {
        Part(g.transform, PrimitiveType.Cylinder, "Drum", new Color(0.85f, 0.16f, 0.12f), Vector3.Zero, new Vector3(0.8f, 0.55f, 0.8f));
        // A little wider than the drum (0.82 against 0.8), so that the band shows on its surface.
        Part(g.transform, PrimitiveType.Cylinder, "Band", new Color(0.98f, 0.85f, 0.2f), new Vector3(0, 0.15f, 0), new Vector3(0.82f, 0.08f, 0.82f));
    }

    /// <summary>A grenade on a glowing ring, so that it reads from far down the street.</summary>
    public static void Pickup(GameObject g)
    {
        // The grenade turns on a child of its own, so the root and the ring on the ground stay
        // still.
        var spin = g.CreateChild("Spin");
        spin.transform.localPosition = new Vector3(0, 0.8f, 0);
        GrenadeBody(spin.transform, 2.2f);
        spin.AddComponent<OrvikRotate>().degreePerSecond = 120f;
        Glow(g.transform, PrimitiveType.Cylinder, "Ring", new Color(0.45f, 1f, 0.45f, 0.55f), new Vector3(0, 0.03f, 0), new Vector3(1.4f, 0.01f, 1.4f));
    }

    /// <summary>
    /// Scale multiplies the offsets as well as the sizes, so the lever stays on the shell: the
    /// thrown grenade uses 1 and the pickup 2.2.
    /// </summary>
    static void GrenadeBody(Transform t, float scale)
    {
        Part(t, PrimitiveType.Sphere, "Shell", new Color(0.28f, 0.42f, 0.2f), Vector3.Zero, new Vector3(0.22f, 0.26f, 0.22f) * scale);
        Part(t, PrimitiveType.Cube, "Lever", new Color(0.7f, 0.7f, 0.72f), new Vector3(0.04f, 0.14f, 0) * scale, new Vector3(0.04f, 0.12f, 0.05f) * scale);
    }

    /// <summary>A chequered stripe across the street and an arch over it.</summary>
    public static void FinishLine(GameObject g, float width)
    {
        var t = g.transform;
        // About one square per unit of width, stretched to fill it exactly: 12.5 gives 12 squares
        // of about 1.04 each. At least two are made, so the pattern still alternates on a very
        // narrow line.
        int squares = Math.Max(2, (int)(width / 1f));
        // Adding the row to the column shifts the second row by one square, which makes the
        // chequers.
        for (int i = 0; i < squares; i++)
            for (int row = 0; row < 2; row++)
                Part(t, PrimitiveType.Cube, "Square", (i + row) % 2 == 0 ? Color.white : new Color(0.1f, 0.1f, 0.1f),
                    new Vector3(-width / 2f + (i + 0.5f) * width / squares, 0.006f, (row - 0.5f)), new Vector3(width / squares, 0.01f, 1f));
        // Centred at half their height of 5, so the posts stand on the object's ground level and
        // reach the middle of the banner.
        foreach (float side in new[] { -1f, 1f })
            Part(t, PrimitiveType.Cube, "Post", new Color(0.95f, 0.3f, 0.25f), new Vector3(side * width / 2f, 2.5f, 0), new Vector3(0.4f, 5f, 0.4f));
        Part(t, PrimitiveType.Cube, "Banner", new Color(0.95f, 0.3f, 0.25f), new Vector3(0, 5f, 0), new Vector3(width + 0.4f, 0.9f, 0.3f));
    }

    // ----- the first-person guns -----

    /// <summary>A rifle held in both hands, barrel along +z; returns the muzzle, the ejection port and the magazine.</summary>
    public static (Transform muzzle, Transform port, GameObject magazine) Rifle(Transform model)
    {
        Part(model, PrimitiveType.Cube, "Receiver", Gunmetal, new Vector3(0, 0, 0.05f), new Vector3(0.07f, 0.09f, 0.42f));
        Part(model, PrimitiveType.Cube, "Handguard", new Color(0.3f, 0.24f, 0.16f), new Vector3(0, -0.005f, 0.34f), new Vector3(0.075f, 0.075f, 0.24f));
        Part(model, PrimitiveType.Cylinder, "Barrel", Gunmetal, new Vector3(0, 0.01f, 0.55f), new Vector3(0.03f, 0.16f, 0.03f), new Vector3(90, 0, 0));
        Part(model, PrimitiveType.Cube, "Stock", new Color(0.3f, 0.24f, 0.16f), new Vector3(0, -0.03f, -0.28f), new Vector3(0.06f, 0.11f, 0.26f));
        Part(model, PrimitiveType.Cube, "Sight", Gunmetal, new Vector3(0, 0.065f, 0.0f), new Vector3(0.03f, 0.04f, 0.12f));
        // Kept apart from the other parts and returned, so that the caller can handle the magazine
        // without the rest of the gun.
        var mag = Part(model, PrimitiveType.Cube, "Magazine", new Color(0.22f, 0.2f, 0.18f), new Vector3(0, -0.12f, 0.12f), new Vector3(0.05f, 0.17f, 0.08f), new Vector3(-12, 0, 0));
        Hands(model, new Vector3(0.02f, -0.08f, -0.05f), new Vector3(-0.03f, -0.06f, 0.33f));
        // The muzzle point sits just past the barrel's tip: the barrel's centre at 0.55 plus its
        // half length of 0.16 is 0.71. Moving or resizing the barrel means moving this point too.
        return (Point(model, "Muzzle", new Vector3(0, 0.01f, 0.72f)), Point(model, "Port", new Vector3(0.05f, 0.02f, 0.1f)), mag);
    }

    /// <summary>A pistol in the right hand with the left hand under it.</summary>
    public static (Transform muzzle, Transform port, GameObject magazine) Handgun(Transform model)
    {
        Part(model, PrimitiveType.Cube, "Slide", Gunmetal, new Vector3(0, 0.03f, 0.06f), new Vector3(0.05f, 0.05f, 0.22f));
        Part(model, PrimitiveType.Cube, "Frame", new Color(0.12f, 0.12f, 0.13f), new Vector3(0, -0.005f, 0.05f), new Vector3(0.045f, 0.03f, 0.19f));
        Part(model, PrimitiveType.Cube, "Grip", new Color(0.12f, 0.12f, 0.13f), new Vector3(0, -0.07f, -0.03f), new Vector3(0.045f, 0.13f, 0.06f), new Vector3(-15, 0, 0));
        // Only the foot of the magazine is modelled, a small plate at the bottom of the grip.
        var mag = Part(model, PrimitiveType.Cube, "Magazine", Brass, new Vector3(0, -0.13f, -0.045f), new Vector3(0.03f, 0.02f, 0.04f));
        Hands(model, new Vector3(0f, -0.07f, -0.06f), new Vector3(-0.03f, -0.09f, -0.02f));
        return (Point(model, "Muzzle", new Vector3(0, 0.03f, 0.18f)), Point(model, "Port", new Vector3(0.03f, 0.05f, 0.05f)), mag);
    }

    // Forearms run back and down out of the picture from each hand.
    static void Hands(Transform model, Vector3 right, Vector3 left)
    {
        // The sleeves are placed from the hand positions, so moving a hand takes its sleeve along.
        // The right hand gets a long forearm, the left only a short cuff.
        Part(model, PrimitiveType.Sphere, "HandR", Skin, right, new Vector3(0.07f, 0.08f, 0.1f));
        Part(model, PrimitiveType.Capsule, "ArmR", Sleeve, right + new Vector3(0.05f, -0.1f, -0.22f), new Vector3(0.09f, 0.2f, 0.09f), new Vector3(62, 0, -10));
        Part(model, PrimitiveType.Sphere, "HandL", Skin, left, new Vector3(0.07f, 0.08f, 0.1f));
        Part(model, PrimitiveType.Cube, "CuffL", Sleeve, left + new Vector3(-0.02f, -0.05f, -0.08f), new Vector3(0.08f, 0.08f, 0.1f), new Vector3(30, 0, 15));
    }

    /// <summary>
    /// Makes an empty child to mark a place. As a child it follows the gun's movement, so its world
    /// position has to be read when it is needed.
    /// </summary>
    public static Transform Point(Transform parent, string name, Vector3 local)
    {
        var p = parent.gameObject.CreateChild(name).transform;
        p.localPosition = local;
        return p;
    }

    /// <summary>The burst at the muzzle: single big particles that flare and fade in a blink.</summary>
    public static ParticleSystem MuzzleParticles(Transform muzzle, string name, Color color, float size, float life)
    {
        var g = muzzle.gameObject.CreateChild(name);
        var ps = g.AddComponent<ParticleSystem>();
        ps.maxParticles = 16;
        // With no play on awake, no loop and a rate of zero, the system emits nothing on its own;
        // the code that fires has to ask for particles.
        ps.playOnAwake = false;
        ps.loop = false;
        ps.emissionRate = 0f;
        ps.startLifetime = life;
        // Particles live in the world: the flash flies forward at about the walking speed so that it stays at the muzzle.
        ps.startSpeed = name == "Sparks" ? 7f : 5.5f;
        ps.startSize = size;
        ps.startColor = color;
        ps.useColorOverLifetime = true;
        ps.colorOverLifetimeStart = color;
        // Fades to the same colour with no alpha, so only the opacity changes over the particle's
        // life.
        ps.colorOverLifetimeEnd = color.WithAlpha(0f);
        ps.shapeAngle = name == "Sparks" ? 15f : 5f;
        return ps;
    }

    /// <summary>The muzzle's light: brightens the street and the gun for the blink of the shot.</summary>
    public static Light PointLight(Transform at, string name, Color color, float range, float intensity)
    {
        // The light is not switched off here. A caller that wants it dark until a shot or blast
        // must disable it, as ExplosionTemplate does.
        var g = at.gameObject.CreateChild(name);
        var l = g.AddComponent<Light>();
        l.type = LightType.Point;
        l.color = color;
        l.range = range;
        l.intensity = intensity;
        return l;
    }

    // ----- templates: what the weapons and blasts copy -----

    public static Transform BulletTemplate(int layer, float life)
    {
        // Life becomes destroyAfter, which limits how long a bullet that hits nothing stays
        // around.
        var t = GameObject.CreateTemplate("Bullet");
        t.tag = "bullet";
        t.layer = layer;
        var body = t.AddComponent<Rigidbody>();
        // Without gravity the bullet flies in a straight line, so the aim needs no correction for
        // drop.
        body.useGravity = false;
        body.mass = 0.05f;
        // Needed at bullet speeds: at 45 units a second and, say, 60 steps a second, a bullet
        // moves 0.75 each step, more than twice its collider's width of 0.3, and could otherwise
        // pass through thin things.
        body.continuousCollision = true;
        // Much wider than the visible tracer, so a near miss to the eye still counts as a hit.
        t.AddComponent<SphereCollider>().radius = 0.15f;
        Glow(t.transform, PrimitiveType.Sphere, "Tracer", new Color(1f, 0.9f, 0.45f), Vector3.Zero, new Vector3(0.03f, 0.03f, 0.25f));
        var trail = t.AddComponent<TrailRenderer>();
        trail.time = 0.06f;
        trail.startWidth = 0.05f;
        trail.endWidth = 0.01f;
        trail.startColor = new Color(1f, 0.92f, 0.5f, 0.9f);
        trail.endColor = new Color(1f, 0.6f, 0.2f, 0f);
        trail.sharedMaterial = new Material(Color.white, "Tracer") { unlit = true };
        t.AddComponent<OrvikBloodSound>();
        var b = t.AddComponent<BulletScript>();
        b.destroyAfter = life;
        b.destroyOnImpact = true;
        b.metalImpactTemplates = [ImpactTemplate("MetalImpact", new Color(1f, 0.85f, 0.5f), 0.5f)];
        return t.transform;
    }

    public static Transform CasingTemplate(int layer)
    {
        var t = GameObject.CreateTemplate("Casing");
        t.layer = layer;
        var body = t.AddComponent<Rigidbody>();
        body.mass = 0.02f;
        // Drag slows the light casing soon after it is thrown out.
        body.drag = 1f;
        t.AddComponent<SphereCollider>().radius = 0.02f;
        Part(t.transform, PrimitiveType.Cylinder, "Brass", Brass, Vector3.Zero, new Vector3(0.015f, 0.025f, 0.015f));
        // Must be added before the script's audioSource is set below, which looks it up on this
        // object.
        t.AddComponent<AudioSource>();
        var c = t.AddComponent<CasingScript>();
        c.casingSounds = [SoundBank.Coin];
        c.audioSource = t.GetComponent<AudioSource>();
        return t.transform;
    }

    /// <summary>
    /// One radius feeds both the script's reach and the explosion's size, so the blast that is seen
    /// follows the blast that counts. The fuse goes to grenadeTimer.
    /// </summary>
    public static Transform GrenadeTemplate(int layer, float fuse, float radius)
    {
        var t = GameObject.CreateTemplate("Grenade");
        t.layer = layer;
        var body = t.AddComponent<Rigidbody>();
        body.mass = 3.5f;
        body.drag = 0.6f;
        body.angularDrag = 2f;
        t.AddComponent<SphereCollider>().radius = 0.14f;
        GrenadeBody(t.transform, 1f);
        var sound = t.AddComponent<AudioSource>();
        sound.clip = SoundBank.Click;
        var g = t.AddComponent<GrenadeScript>();
        g.grenadeTimer = fuse;
        g.radius = radius;
        g.impactSound = sound;
        g.explosionTemplate = ExplosionTemplate(radius);
        return t.transform;
    }

    /// <summary>A fireball that swells and fades, a burst of smoke and a flash of light.</summary>
    public static GameObject ExplosionTemplate(float radius)
    {
        var t = GameObject.CreateTemplate("Explosion");
        var ball = Glow(t.transform, PrimitiveType.Sphere, "Fireball", new Color(1f, 0.6f, 0.15f, 0.7f), new Vector3(0, 0.6f, 0), Vector3.One);
        var grow = ball.AddComponent<KeyframeAnimation>();
        // The fireball stays smaller than the reach of the blast, so that one near the eye does not fill the view.
        float r = MathF.Min(radius * 0.6f, 4.5f);
        // Swells fast, shrinks a little, then goes to zero at 0.6 seconds. Ending at zero scale
        // hides the ball while the object lives on for its smoke and sound.
        grow.AddClip(new KeyframeClip("Boom").Scale(0f, new Vector3(0.5f)).Scale(0.18f, new Vector3(r)).Scale(0.45f, new Vector3(r * 0.9f)).Scale(0.6f, Vector3.Zero));
        grow.clip = "Boom";
        grow.playAutomatically = true;
        var smoke = t.CreateChild("Smoke");
        var ps = smoke.AddComponent<ParticleSystem>();
        ps.maxParticles = 64;
        ps.loop = false;
        ps.duration = 0.15f;
        // 200 a second for 0.15 seconds is about 30 puffs, well under the maximum of 64, so none
        // are dropped.
        ps.emissionRate = 200f;
        ps.startLifetime = 1.2f;
        ps.startSpeed = 5f;
        ps.startSize = 1.4f;
        ps.startColor = new Color(0.3f, 0.28f, 0.26f, 0.8f);
        ps.useColorOverLifetime = true;
        ps.colorOverLifetimeStart = new Color(1f, 0.55f, 0.2f, 0.9f);
        ps.colorOverLifetimeEnd = new Color(0.25f, 0.24f, 0.24f, 0f);
        ps.shapeAngle = 80f;
        t.AddComponent<AudioSource>();
        var e = t.AddComponent<ExplosionScript>();
        // Outlasts the smoke, whose last puffs are gone after about 0.15 + 1.2 = 1.35 seconds.
        e.despawnTime = 3f;
        e.lightDuration = 0.12f;
        e.lightFlash = PointLight(t.transform, "Flash", new Color(1f, 0.7f, 0.35f), radius * 2f, 3f);
        // Starts dark, leaving the flash to ExplosionScript, which is given the light and its
        // duration.
        e.lightFlash.enabled = false;
        e.explosionSounds = [SoundBank.Explosion];
        e.audioSource = t.GetComponent<AudioSource>();
        return t;
    }

    /// <summary>A spray of small particles where something was struck.</summary>
    public static GameObject ImpactTemplate(string name, Color color, float despawn)
    {
        var t = GameObject.CreateTemplate(name);
        var ps = t.AddComponent<ParticleSystem>();
        ps.maxParticles = 24;
        ps.loop = false;
        ps.duration = 0.08f;
        // 150 a second for 0.08 seconds makes about 12 particles. The last of them end near 0.08 +
        // 0.45 = 0.53 seconds, so a despawn time well below that would cut the spray short.
        ps.emissionRate = 150f;
        ps.startLifetime = 0.45f;
        ps.startSpeed = 3f;
        ps.startSize = 0.14f;
        ps.startColor = color;
        // Gravity pulls the particles down, so the spray falls in an arc.
        ps.gravityModifier = 1f;
        ps.shapeAngle = 40f;
        ps.useColorOverLifetime = true;
        ps.colorOverLifetimeStart = color;
        ps.colorOverLifetimeEnd = color.WithAlpha(0f);
        t.AddComponent<ImpactScript>().despawnTime = despawn;
        return t;
    }

    /// <summary>
    /// Shares the impact spray and differs only in its colour and its longer time before
    /// despawning.
    /// </summary>
    public static GameObject BloodTemplate() => ImpactTemplate("Blood", BloodRed, 1f);

    /// <summary>
    /// The offsets suit a wreck placed at the barrel's own pivot: the wreck's bottom is at -0.4 -
    /// 0.15 = -0.55, the same as the drum's, and the wide scorch mark lies flat at that level.
    /// </summary>
    public static GameObject WreckTemplate()
    {
        var t = GameObject.CreateTemplate("BarrelWreck");
        Part(t.transform, PrimitiveType.Cylinder, "Wreck", new Color(0.18f, 0.12f, 0.1f), new Vector3(0, -0.4f, 0), new Vector3(0.9f, 0.15f, 0.9f));
        Part(t.transform, PrimitiveType.Cylinder, "Scorch", new Color(0.08f, 0.08f, 0.08f, 0.8f), new Vector3(0, -0.54f, 0), new Vector3(3f, 0.01f, 3f));
        return t;
    }
}
