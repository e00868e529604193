using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.Common;

namespace Plumtoe.Game.Rescue;

/// <summary>
/// How Rescue looks: warm floors and cream walls, wooden doors (the end door green), stickmen in their side's
/// colour, the leader's badge, the death splashes and the stickmen's animation states.
/// </summary>
public sealed class RescueLook
{
    public static readonly Color FloorColor = new(1f, 0.83f, 0.55f);
    public static readonly Color CorridorColor = new(0.85f, 0.9f, 0.95f);
    public static readonly Color StairColor = new(0.7f, 0.8f, 0.92f);
    static readonly Color WallColor = new(0.98f, 0.97f, 0.94f);
    static readonly Color WallTop = new(0.45f, 0.42f, 0.55f);
    static readonly Color DoorColor = new(0.78f, 0.48f, 0.25f);
    static readonly Color EndDoorColor = new(0.25f, 0.72f, 0.38f);
    static readonly Color MarkerColor = new(1f, 0.85f, 0.15f);

    public Material red = null!, blue = null!, white = null!;
    public GameObject splashBlue = null!, splashRed = null!;

    /// <summary>The shared materials and splash templates of one level.</summary>
    public static RescueLook Make()
    {
        var look = new RescueLook
        {
            red = new Material(CharacterBuilder.StickmanRed, "Red"),
            blue = new Material(CharacterBuilder.StickmanBlue, "Blue"),
            white = new Material(CharacterBuilder.StickmanWhite, "White"),
        };
        look.splashBlue = Splash("SplashBlue", CharacterBuilder.StickmanBlue);
        look.splashRed = Splash("SplashRed", CharacterBuilder.StickmanRed);
        return look;
    }

    public Material For(StickmanColor c) => c switch { StickmanColor.RED => red, StickmanColor.BLUE => blue, _ => white };

    static AnimatorController? controller;

    /// <summary>
    /// "changeState" picks idle (0), run (1), attack (2) or the stair run (3); "IsDance" dances. An upper layer
    /// flinches at a hit ("GetHit") and cheers at a conversion ("ChangeColor").
    /// </summary>
    public static AnimatorController Controller => controller ??= MakeController();

    static AnimatorController MakeController()
    {
        var c = new AnimatorController("Stickman").AddInt(Stickman.ChangeStateParam).AddBool(Stickman.DanceParam);
        var l = c.BaseLayer;
        l.AddState("Idle", 1.2f, loop: true);
        l.AddState("Run", 0.42f, loop: true);
        l.AddState("Attack", 0.45f, loop: true);
        l.AddState("RunningUpstair", 0.5f, loop: true);
        l.AddState("Dance", 0.9f, loop: true);
        l.AddAnyStateTransition("Dance").When(Stickman.DanceParam);
        l.AddAnyStateTransition("Idle").WhenEquals(Stickman.ChangeStateParam, 0).WhenNot(Stickman.DanceParam);
        l.AddAnyStateTransition("Run").WhenEquals(Stickman.ChangeStateParam, 1);
        l.AddAnyStateTransition("Attack").WhenEquals(Stickman.ChangeStateParam, 2);
        l.AddAnyStateTransition("RunningUpstair").WhenEquals(Stickman.ChangeStateParam, 3);
        var upper = c.AddLayer("Upper");
        upper.AddState("None", 1f, loop: true);
        upper.AddState("GetHit", 0.3f, next: "None");
        upper.AddState(Stickman.ChangeColorState, 0.4f, next: "None");
        return c;
    }

    // Each piece's shapes are made from the top down, so that what covers is drawn before what it covers
    // (see RescueBuild's shell): the inset before its floor, the cap before its wall.
    public static void Floor(GameObject g, Vector3 size, Color color)
    {
        // A slightly darker inset, so neighbouring rooms read as rooms.
        var inset = color * 0.95f;
        inset.a = 1f;
        if (size.X > 0.6f && size.Z > 0.6f)
            Shapes.Create(PrimitiveType.Cube, "Inset", inset, g.transform, new Vector3(0, size.Y / 2f + 0.002f, 0), new Vector3(size.X - 0.4f, 0.004f, size.Z - 0.4f));
        Shapes.Create(PrimitiveType.Cube, "Model", color, g.transform, Vector3.Zero, size);
    }

    public static void Wall(GameObject g, Vector3 size)
    {
        Shapes.Create(PrimitiveType.Cube, "Top", WallTop, g.transform, new Vector3(0, size.Y / 2f, 0), new Vector3(size.X + 0.01f, 0.03f, size.Z + 0.01f));
        Shapes.Create(PrimitiveType.Cube, "Model", WallColor, g.transform, Vector3.Zero, size);
    }

    public static void DoorLeaf(GameObject leaf, Vector3 size, bool end)
    {
        var c = end ? EndDoorColor : DoorColor;
        Shapes.Create(PrimitiveType.Cube, "Model", c, leaf.transform, Vector3.Zero, size);
        Shapes.Create(PrimitiveType.Cube, "Panel", Color.Lerp(c, Color.black, 0.15f), leaf.transform, new Vector3(0, 0.05f, 0), new Vector3(size.X * 0.7f, size.Y * 0.6f, size.Z + 0.02f));
        Shapes.Create(PrimitiveType.Sphere, "Knob", new Color(0.95f, 0.8f, 0.3f), leaf.transform, new Vector3(size.X * 0.38f, 0f, 0f), new Vector3(0.07f, 0.07f, size.Z + 0.06f));
    }

    /// <summary>A downward arrow over a door that may be opened now (every marked door alike, the end door too).</summary>
    public static void Marker(GameObject g)
    {
        var arrow = Shapes.Create(PrimitiveType.Cube, "Arrow", MarkerColor, g.transform, new Vector3(0, 0.08f, 0), new Vector3(0.13f, 0.34f, 0.05f));
        var head = Shapes.Create(PrimitiveType.Cube, "Head", MarkerColor, g.transform, new Vector3(0, -0.16f, 0), new Vector3(0.26f, 0.26f, 0.05f));
        head.transform.localRotation = GameMath.Euler(0, 0, 45);
        arrow.GetComponent<MeshRenderer>()!.material.unlit = true;
        head.GetComponent<MeshRenderer>()!.material.unlit = true;
    }

    public static void Goal(GameObject stairEnd)
    {
        Shapes.Create(PrimitiveType.Cylinder, "Pad", new Color(1f, 0.84f, 0.2f), stairEnd.transform, new Vector3(0, 0.01f, 0), new Vector3(0.7f, 0.01f, 0.7f));
        var flagPole = Shapes.Create(PrimitiveType.Cube, "Pole", new Color(0.4f, 0.35f, 0.3f), stairEnd.transform, new Vector3(0.4f, 0.45f, 0.2f), new Vector3(0.04f, 0.9f, 0.04f));
        flagPole.name = "Pole";
        Shapes.Create(PrimitiveType.Cube, "Flag", new Color(0.2f, 0.55f, 0.98f), stairEnd.transform, new Vector3(0.55f, 0.78f, 0.2f), new Vector3(0.28f, 0.18f, 0.02f));
    }

    /// <summary>The stickman's figure in its side's colour; its body, head and legs share that side's material.</summary>
    public static CharacterRig Figure(GameObject g, Material colour, float height)
    {
        var look = CharacterBuilder.StickmanLook(colour.color);
        look.height = height;
        var figure = CharacterBuilder.Build("Figure", look, g.transform);
        var rig = figure.GetComponent<CharacterRig>()!;
        rig.SetMaterial(ShapeRole.Body, colour);
        rig.SetMaterial(ShapeRole.Skin, colour);
        rig.SetMaterial(ShapeRole.Legs, colour);
        return rig;
    }

    /// <summary>The leader's badge: a gold star and its name over the head, hidden until the stickman leads.</summary>
    public static GameObject Badge(GameObject g, float height, out TextLabel? text)
    {
        var canvas = g.CreateChild("Canvas");
        canvas.AddComponent<StickmanCanvas>();
        canvas.transform.localPosition = new Vector3(0, height + 0.25f, 0);
        var label = canvas.CreateChild("MemberCount").AddComponent<TextLabel>();
        label.size = 0.22f;
        label.color = Color.white;
        label.outlineColor = new Color(0.1f, 0.2f, 0.5f, 0.9f);
        label.text = Stickman.LeaderText;
        var star = Shapes.Create(PrimitiveType.Sphere, "Star", new Color(1f, 0.82f, 0.2f), canvas.transform, new Vector3(0, 0.2f, 0), new Vector3(0.12f));
        star.GetComponent<MeshRenderer>()!.material.unlit = true;
        canvas.SetActive(false);
        text = label;
        return canvas;
    }

    // A flat puddle with drops around it in a pale tint of the side's colour (the living, in full colour, stand
    // out on it) and the fallen figure in a dark, dull shade, so that the dead never read as fighters still
    // standing; the figure sinks away soon after.
    static GameObject Splash(string name, Color c)
    {
        var t = GameObject.CreateTemplate(name);
        var dull = Color.Lerp(Color.Lerp(c, new Color(0.45f, 0.45f, 0.5f), 0.35f), Color.black, 0.3f);
        var pale = Color.Lerp(c, Color.white, 0.55f);
        Shapes.Create(PrimitiveType.Cylinder, "Puddle", pale, t.transform, new Vector3(0, 0.006f, 0), new Vector3(0.5f, 0.004f, 0.4f));
        for (int i = 0; i < 5; i++)
        {
            float a = i * 1.3f;
            Shapes.Create(PrimitiveType.Cylinder, "Drop" + i, pale, t.transform, new Vector3(0.32f * MathF.Cos(a), 0.006f, 0.28f * MathF.Sin(a)), new Vector3(0.07f, 0.004f, 0.07f));
        }
        var look = CharacterBuilder.StickmanLook(Color.Lerp(dull, Color.black, 0.25f));
        look.height = StickmanHeightForSplash;
        var body = t.CreateChild("Fallen");
        CharacterBuilder.BuildInto(body, look);
        var poser = body.GetComponent<CharacterPoser>()!;
        poser.action = CharacterAction.Death;
        poser.forceAction = true;
        t.AddComponent<SplashFade>().body = body.transform;
        return t;
    }

    const float StickmanHeightForSplash = RescueBuild.StickmanHeight;
}
