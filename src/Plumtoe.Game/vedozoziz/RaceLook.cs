/*
 * Builds the visible shapes of the race from coloured primitives and generated meshes, and hangs
 * them on objects the caller has already placed. Nearly all of it goes through one helper that
 * sets a part's position and scale in its parent's space, so the caller's object decides where a
 * piece stands and which way it faces, with local Z along the way of travel. The stairs differ:
 * they are sampled from a spline and merged into two meshes. Nothing is kept between calls, so
 * calling a method twice on the same object adds its parts twice.
 */
using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.VedozOziz;

/// <summary>How the stair race looks: stepped stairs, rails, blocks, the finish arch, the drops and the water.</summary>
static class RaceLook
{
    /// <summary>
    /// The longest a step may be along the spline; the real depth is the spline's length shared
    /// evenly among the steps.
    /// </summary>
    public const float StepDepth = 0.9f;
    public const float StepHeight = 0.32f;
    static readonly Color Gold = new(1f, 0.8f, 0.15f);

    static GameObject Part(Transform parent, PrimitiveType type, string name, Color color, Vector3 at, Vector3 scale, Quaternion? rotation = null)
    {
        var g = Shapes.Create(type, name, color, parent, at, scale);
        if (rotation is Quaternion r) g.transform.localRotation = r;
        return g;
    }

    /// <summary>
    /// Steps along the spline, each level and turned to the way of travel, in two alternating shades, so that a
    /// climb reads as a flight of stairs. One mesh per shade keeps a stair to two draws.
    /// </summary>
    public static void Steps(GameObject stair, SplineComputer spline, float width, Color color)
    {
        float len = spline.length;
        // Rounding up keeps a step no deeper than StepDepth: a length of 10 gives 12 steps of
        // about 0.83. The minimum of 1 keeps the divisions by count valid for a spline of no
        // length.
        int count = Math.Max(1, (int)MathF.Ceiling(len / StepDepth));
        // Even steps go to the light mesh and odd ones to the dark, so 13 steps split into 7 and
        // 6, the numbers handed to the two builders.
        var light = new MeshBuilder((count + 1) / 2);
        var dark = new MeshBuilder(count / 2);
        var t = stair.transform;
        for (int i = 0; i < count; i++)
        {
            // Samples the middle of the step, so the box lies evenly about its point and neither
            // end of the spline is overrun by half a step.
            double pct = (i + 0.5) / count;
            var s = spline.Evaluate(pct);
            var dir = s.direction;
            // Dropping the vertical part keeps the tread level on a slope. On a vertical stretch
            // almost nothing is left to normalise, so the step then takes the identity heading
            // instead of an invalid one.
            dir.Y = 0f;
            var heading = dir.LengthSquared() < 1e-6f ? Quaternion.Identity : GameMath.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
            // Lowers the box by half its height so that its top, not its middle, lies on the
            // spline.
            var centre = s.position - Vector3.UnitY * (StepHeight * 0.5f);
            // The meshes are attached to the stair, so the world heading and centre are brought
            // into its local space. The extra 0.02 of depth makes neighbouring steps overlap,
            // which hides hairline gaps between them.
            var local = Quaternion.Inverse(t.rotation) * heading;
            (i % 2 == 0 ? light : dark).Box(t.InverseTransformPoint(centre), local, new Vector3(width, StepHeight, len / count + 0.02f));
        }
        // Alpha is set back to 1 after the darkening, so the dark steps are opaque whatever alpha
        // the given colour has.
        var shade = color * 0.8f;
        shade.a = 1f;
        light.Attach(stair, "StepsLight", color);
        dark.Attach(stair, "StepsDark", shade);
    }

    /// <summary>A bright bar along a rail's stretch, raised a little over the steps.</summary>
    public static void RailBar(GameObject zone, float length, float width)
    {
        // The zone's origin is the middle of the stretch at step level. The bar spans heights 0.06
        // to 0.18 and the wide glow stays below 0.08, so the bar stands out of it.
        Part(zone.transform, PrimitiveType.Cube, "Bar", new Color(0.85f, 0.9f, 0.98f), new Vector3(0f, 0.12f, 0f), new Vector3(0.18f, 0.12f, length));
        Part(zone.transform, PrimitiveType.Cube, "Glow", new Color(0.35f, 0.85f, 1f), new Vector3(0f, 0.05f, 0f), new Vector3(width, 0.05f, length));
    }

    /// <summary>Chevrons painted across a climbing or descending stretch, pointing the way it goes.</summary>
    public static void SlopeMarks(GameObject zone, float length, float width, bool up)
    {
        // The direction shows in the colour alone: yellow for up, green for down.
        var c = up ? new Color(1f, 0.95f, 0.55f, 0.9f) : new Color(0.55f, 1f, 0.7f, 0.9f);
        // About one mark per 3 units, rounded down: a length of 10 gives 3 marks at z -3.33, 0 and
        // 3.33, and a length under 3 gives one in the middle.
        int n = Math.Max(1, (int)(length / 3f));
        for (int i = 0; i < n; i++)
        {
            float z = -length / 2 + (i + 0.5f) * length / n;
            Part(zone.transform, PrimitiveType.Cube, "Mark", c, new Vector3(0f, 0.03f, z), new Vector3(width * 0.5f, 0.04f, 0.25f));
        }
    }

    /// <summary>
    /// Dresses an obstacle by its template name, with parts that stand on the object's origin. The
    /// match is exact, and another name or null gets the plain block, so an obstacle is never left
    /// without a shape.
    /// </summary>
    public static void Obstacle(GameObject g, string template)
    {
        switch (template)
        {
            case "barrier":
                Part(g.transform, PrimitiveType.Cube, "Board", new Color(0.95f, 0.2f, 0.25f), new Vector3(0f, 0.55f, 0f), new Vector3(1.6f, 0.5f, 0.2f));
                // The board's face lies at z -0.1 and the stripe starts just there, so it sits on
                // the board instead of inside it.
                Part(g.transform, PrimitiveType.Cube, "Stripe", Color.white, new Vector3(0f, 0.55f, -0.11f), new Vector3(0.4f, 0.5f, 0.02f));
                foreach (float x in new[] { -0.7f, 0.7f })
                    Part(g.transform, PrimitiveType.Cube, "Leg", new Color(0.3f, 0.3f, 0.35f), new Vector3(x, 0.15f, 0f), new Vector3(0.12f, 0.3f, 0.12f));
                break;
            case "cone":
                Part(g.transform, PrimitiveType.Cylinder, "Cone", new Color(1f, 0.5f, 0.1f), new Vector3(0f, 0.4f, 0f), new Vector3(0.5f, 0.4f, 0.5f));
                // Slightly wider than the cone, or the band would be hidden inside it.
                Part(g.transform, PrimitiveType.Cylinder, "Band", Color.white, new Vector3(0f, 0.45f, 0f), new Vector3(0.52f, 0.08f, 0.52f));
                break;
            default:
                Part(g.transform, PrimitiveType.Cube, "Block", new Color(0.55f, 0.3f, 0.75f), new Vector3(0f, 0.45f, 0f), new Vector3(0.9f, 0.9f, 0.9f));
                break;
        }
    }

    /// <summary>Two posts, a chequered banner and a line across the road.</summary>
    public static void FinishArch(GameObject g, float width)
    {
        // The posts stand outside the road: for a width of 4 they are centred at 2.3 and their
        // inner faces at 2.15, leaving 0.15 free beside the road.
        float half = width / 2 + 0.3f;
        foreach (float x in new[] { -half, half })
            Part(g.transform, PrimitiveType.Cube, "Post", Color.white, new Vector3(x, 1.6f, 0f), new Vector3(0.3f, 3.2f, 0.3f));
        for (int i = 0; i < 8; i++)
        {
            // Eight tiles fill the span between the post centres. For a width of 4 each is 0.575
            // wide and the first is centred at -2.01.
            float x = -half + (i + 0.5f) * 2 * half / 8;
            Part(g.transform, PrimitiveType.Cube, "Banner", i % 2 == 0 ? new Color(0.1f, 0.1f, 0.12f) : Color.white,
                new Vector3(x, 3.1f, 0f), new Vector3(2 * half / 8, 0.6f, 0.12f));
        }
        Part(g.transform, PrimitiveType.Cube, "Line", Gold, new Vector3(0f, 0.02f, 0f), new Vector3(width, 0.04f, 0.5f));
    }

    /// <summary>A game-over drop: a dark pit far below the stairs, fading into the haze.</summary>
    public static void Drop(GameObject g, Vector3 size)
    {
        Part(g.transform, PrimitiveType.Cube, "Pit", new Color(0.2f, 0.05f, 0.25f), Vector3.Zero, size);
    }

    /// <summary>
    /// A see-through box centred on the object; giving it the size of the object's collider makes
    /// the water seen match the water touched.
    /// </summary>
    public static void Water(GameObject g, Vector3 size)
    {
        Part(g.transform, PrimitiveType.Cube, "Water", new Color(0.2f, 0.6f, 0.95f, 0.75f), Vector3.Zero, size);
    }

    /// <summary>
    /// Adds a gold crown above the runner's head and returns it, already visible, for the caller to
    /// show, hide or remove.
    /// </summary>
    public static GameObject Crown(Transform runner)
    {
        var crown = runner.gameObject.CreateChild("Crown");
        crown.transform.localPosition = new Vector3(0f, 2.05f, 0f);
        Part(crown.transform, PrimitiveType.Cylinder, "Band", Gold, Vector3.Zero, new Vector3(0.42f, 0.1f, 0.42f));
        for (int i = 0; i < 5; i++)
        {
            // Five points stand 72 degrees apart on a circle of radius 0.17. Turning each by the
            // same angle about Y makes it face outward from the band.
            float a = i * MathF.Tau / 5;
            Part(crown.transform, PrimitiveType.Cube, "Point", Gold, new Vector3(MathF.Sin(a) * 0.17f, 0.14f, MathF.Cos(a) * 0.17f), new Vector3(0.07f, 0.16f, 0.07f),
                GameMath.Euler(0f, a * GameMath.Rad2Deg, 0f));
        }
        return crown;
    }

    /// <summary>
    /// Returns a single burst that stays idle until the caller plays it, since it neither starts by
    /// itself nor loops.
    /// </summary>
    public static ParticleSystem Confetti(Transform parent, Vector3 local)
    {
        var g = parent.gameObject.CreateChild("Confetti");
        g.transform.localPosition = local;
        var ps = g.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = false;
        ps.duration = 1.5f;
        ps.startLifetime = 2.5f;
        ps.startSpeed = 7f;
        ps.startSize = 0.22f;
        ps.gravityModifier = 0.5f;
        // The burst emits 160 a second for 1.5 seconds, 240 in all, and they outlive the emission,
        // so the cap must stay above 240 or the burst is cut short.
        ps.maxParticles = 300;
        ps.startColor = new Color(1f, 0.85f, 0.3f);
        ps.emissionRate = 160f;
        ps.shapeAngle = 40f;
        ps.useColorOverLifetime = true;
        ps.colorOverLifetimeStart = new Color(1f, 0.4f, 0.7f);
        ps.colorOverLifetimeEnd = new Color(0.3f, 0.9f, 1f);
        return ps;
    }
}
