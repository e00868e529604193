using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.Common;

/// <summary>
/// Builds characters out of primitive shapes: a sphere head, a capsule or box body, capsule arms and legs on
/// joints at the shoulders and hips, and an optional sword or gun in the right hand. The tree gets a
/// <see cref="CharacterRig"/> and a <see cref="CharacterPoser"/>; the poser follows an <see cref="Animator"/>
/// on the same object (or above it) when there is one.
/// </summary>
public static class CharacterBuilder
{
    /// <summary>Makes a new character object in the running scene (under <paramref name="parent"/> when given).</summary>
    public static GameObject Build(string name, CharacterLook look, Transform? parent = null)
    {
        var root = new GameObject(name);
        if (parent != null) root.transform.SetParent(parent, false);
        BuildInto(root, look);
        return root;
    }

    /// <summary>A template character, kept outside every scene, to copy with Instantiate.</summary>
    public static GameObject BuildTemplate(string name, CharacterLook look)
    {
        var root = GameObject.CreateTemplate(name);
        BuildInto(root, look);
        return root;
    }

    // Ready-made looks for the games' casts.
    public static CharacterLook HeroLook() => new() { kind = CharacterKind.Hero, item = HeldItem.Sword, body = new Color(0.15f, 0.4f, 0.85f), legs = new Color(0.2f, 0.2f, 0.28f) };
    public static CharacterLook EnemyLook() => new() { kind = CharacterKind.Enemy, item = HeldItem.Gun, body = new Color(0.75f, 0.15f, 0.15f), legs = new Color(0.22f, 0.22f, 0.22f), itemColor = new Color(0.15f, 0.15f, 0.17f) };
    public static CharacterLook StickmanLook(Color color) => new() { kind = CharacterKind.Stickman, body = color, skin = color, legs = color };
    public static CharacterLook ZombieLook() => new() { kind = CharacterKind.Zombie, body = new Color(0.35f, 0.3f, 0.25f), skin = new Color(0.45f, 0.65f, 0.35f), legs = new Color(0.25f, 0.28f, 0.4f) };
    public static CharacterLook RunnerLook(Color shirt) => new() { kind = CharacterKind.Runner, body = shirt, legs = new Color(0.15f, 0.15f, 0.2f) };

    public static readonly Color StickmanBlue = new(0.15f, 0.4f, 0.95f);
    public static readonly Color StickmanRed = new(0.92f, 0.18f, 0.15f);
    public static readonly Color StickmanWhite = new(0.95f, 0.95f, 0.95f);

    // Proportions of a 1.8 unit tall character; the model pivot scales them to the asked height.
    const float HipHeight = 0.86f;
    const float LegLength = 0.80f;
    const float ShoulderHeight = 0.55f;
    const float NeckHeight = 0.62f;
    const float ArmLength = 0.62f;

    /// <summary>Adds the character's parts, rig and poser to an existing object (one that already carries a body or animator, say).</summary>
    public static CharacterRig BuildInto(GameObject root, CharacterLook look)
    {
        var existing = root.GetComponent<CharacterRig>();
        if (existing != null)
        {
            // A second set of limbs would fight the first for the poser.
            Log.Warning($"{root.name} already has a character rig; it is kept as it is");
            return existing;
        }
        var rig = root.AddComponent<CharacterRig>();
        rig.kind = look.kind;
        rig.item = look.item;
        rig.height = look.height > 0.05f ? look.height : 1.8f;

        bool stick = look.kind == CharacterKind.Stickman;
        bool boxy = look.kind is CharacterKind.Enemy or CharacterKind.Zombie;
        float limb = stick ? 0.08f : look.kind == CharacterKind.Enemy ? 0.14f : 0.13f;
        float bodyW = stick ? 0.24f : 0.4f;
        float bodyD = stick ? 0.2f : 0.26f;

        var model = Part(root.transform, "Model", Vector3.Zero);
        model.localScale = new Vector3(rig.height / 1.8f);
        var hips = Part(model, "Hips", new Vector3(0, HipHeight, 0));

        var legL = Part(hips, "LegL", new Vector3(-0.1f, 0, 0));
        var legR = Part(hips, "LegR", new Vector3(0.1f, 0, 0));
        var footL = Limb(legL, "Foot_L", LegLength, limb, look.legs, ShapeRole.Legs);
        var footR = Limb(legR, "Foot_R", LegLength, limb, look.legs, ShapeRole.Legs);
        Shape(footL, "Foot_L_Mesh", PrimitiveType.Cube, ShapeRole.Legs, Shade(look.legs, 0.8f), new Vector3(0, -0.02f, 0.05f), new Vector3(limb * 1.1f, 0.08f, 0.22f));
        Shape(footR, "Foot_R_Mesh", PrimitiveType.Cube, ShapeRole.Legs, Shade(look.legs, 0.8f), new Vector3(0, -0.02f, 0.05f), new Vector3(limb * 1.1f, 0.08f, 0.22f));

        var body = Part(hips, "Body", Vector3.Zero);
        if (boxy) Shape(body, "Body_Mesh", PrimitiveType.Cube, ShapeRole.Body, look.body, new Vector3(0, 0.3f, 0), new Vector3(bodyW, 0.62f, bodyD));
        else Shape(body, "Body_Mesh", PrimitiveType.Capsule, ShapeRole.Body, look.body, new Vector3(0, 0.3f, 0), new Vector3(bodyW, 0.33f, bodyD));

        var head = Part(body, "Head", new Vector3(0, NeckHeight, 0));
        Shape(head, "Head_Mesh", PrimitiveType.Sphere, ShapeRole.Skin, look.skin, new Vector3(0, 0.16f, 0), new Vector3(stick ? 0.32f : 0.3f));
        if (!stick)
        {
            var eye = new Color(0.05f, 0.05f, 0.08f);
            Shape(head, "Eye_L", PrimitiveType.Sphere, ShapeRole.Detail, eye, new Vector3(-0.06f, 0.19f, 0.135f), new Vector3(0.05f));
            Shape(head, "Eye_R", PrimitiveType.Sphere, ShapeRole.Detail, eye, new Vector3(0.06f, 0.19f, 0.135f), new Vector3(0.05f));
        }

        float shoulderX = bodyW * 0.5f + limb * 0.5f;
        var armL = Part(body, "ArmL", new Vector3(-shoulderX, ShoulderHeight, 0));
        var armR = Part(body, "ArmR", new Vector3(shoulderX, ShoulderHeight, 0));
        var handL = Limb(armL, "Hand_L", ArmLength, limb * 0.9f, look.body, ShapeRole.Body);
        var handR = Limb(armR, "Hand_R", ArmLength, limb * 0.9f, look.body, ShapeRole.Body);
        Shape(handL, "Hand_L_Mesh", PrimitiveType.Sphere, stick ? ShapeRole.Body : ShapeRole.Skin, look.skin, Vector3.Zero, new Vector3(limb * 1.15f));
        Shape(handR, "Hand_R_Mesh", PrimitiveType.Sphere, stick ? ShapeRole.Body : ShapeRole.Skin, look.skin, Vector3.Zero, new Vector3(limb * 1.15f));

        rig.model = model; rig.hips = hips; rig.body = body; rig.head = head;
        rig.armL = armL; rig.armR = armR; rig.handL = handL; rig.handR = handR;
        rig.legL = legL; rig.legR = legR; rig.footL = footL; rig.footR = footR;
        rig.restModel = model.localPosition;

        switch (look.item)
        {
            case HeldItem.Sword: rig.heldItem = Sword(handR, look.itemColor); break;
            case HeldItem.Gun:
                rig.heldItem = Gun(handR, look.itemColor, out var muzzle);
                rig.muzzle = muzzle;
                break;
        }

        if (root.GetComponent<CharacterPoser>() == null) root.AddComponent<CharacterPoser>();
        return rig;
    }

    // A joint with its drawn capsule hanging below it and an empty at its far end.
    static Transform Limb(Transform joint, string endName, float length, float width, Color color, ShapeRole role)
    {
        Shape(joint, joint.gameObject.name + "_Mesh", PrimitiveType.Capsule, role, color, new Vector3(0, -length * 0.5f, 0), new Vector3(width, length * 0.5f, width));
        return Part(joint, endName, new Vector3(0, -length, 0));
    }

    // Held along the hand's forward axis: forward with the arm down, up with the arm raised.
    static GameObject Sword(Transform hand, Color blade)
    {
        var sword = Part(hand, "Sword", Vector3.Zero);
        Shape(sword, "Sword_Grip", PrimitiveType.Cube, ShapeRole.Detail, new Color(0.35f, 0.2f, 0.1f), Vector3.Zero, new Vector3(0.04f, 0.04f, 0.16f));
        Shape(sword, "Sword_Guard", PrimitiveType.Cube, ShapeRole.Detail, new Color(0.85f, 0.68f, 0.2f), new Vector3(0, 0, 0.09f), new Vector3(0.22f, 0.04f, 0.04f));
        Shape(sword, "Sword_Blade", PrimitiveType.Cube, ShapeRole.Item, blade, new Vector3(0, 0, 0.5f), new Vector3(0.06f, 0.015f, 0.8f));
        return sword.gameObject;
    }

    // The barrel runs along the arm: pointing down at rest, forward when the arm aims.
    static GameObject Gun(Transform hand, Color color, out Transform muzzle)
    {
        var gun = Part(hand, "Gun", Vector3.Zero);
        Shape(gun, "Gun_Body", PrimitiveType.Cube, ShapeRole.Item, color, new Vector3(0, -0.12f, 0.04f), new Vector3(0.07f, 0.34f, 0.11f));
        Shape(gun, "Gun_Grip", PrimitiveType.Cube, ShapeRole.Item, Shade(color, 0.8f), new Vector3(0, 0.01f, -0.04f), new Vector3(0.05f, 0.06f, 0.12f));
        muzzle = Part(gun, "Muzzle", new Vector3(0, -0.3f, 0.04f));
        return gun.gameObject;
    }

    static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    static Transform Part(Transform parent, string name, Vector3 localPosition)
    {
        var t = parent.gameObject.CreateChild(name).transform;
        t.localPosition = localPosition;
        return t;
    }

    static CharacterShape Shape(Transform parent, string name, PrimitiveType kind, ShapeRole role, Color color, Vector3 localPosition, Vector3 scale)
    {
        var t = Part(parent, name, localPosition);
        t.localScale = scale;
        var r = t.gameObject.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Primitive(kind);
        r.material = new Material(color, name);
        var s = t.gameObject.AddComponent<CharacterShape>();
        s.shape = kind;
        s.role = role;
        s.meshRenderer = r;
        return s;
    }
}
