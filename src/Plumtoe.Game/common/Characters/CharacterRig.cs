using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.Common;

/// <summary>
/// The joints of a character built by <see cref="CharacterBuilder"/>. Part names are stable so games can find
/// them by name too: "Model" (whole-body pivot at the feet), "Hips", "Body", "Head", "ArmL", "ArmR",
/// "Hand_L", "Hand_R", "LegL", "LegR", "Foot_L", "Foot_R"; the held item is "Sword" or "Gun" (with a "Muzzle")
/// under "Hand_R"; the drawn shapes are children named "&lt;Part&gt;_Mesh".
/// </summary>
public sealed class CharacterRig : Component
{
    public CharacterKind kind;
    public HeldItem item;
    public float height = 1.8f;

    public Transform? model, hips, body, head, armL, armR, handL, handR, legL, legR, footL, footR;
    public GameObject? heldItem;
    /// <summary>The tip of a gun barrel, where shots leave.</summary>
    public Transform? muzzle;

    // Rest pose, so that posing always starts from the same place.
    internal Vector3 restModel;

    public bool IsComplete => model != null && hips != null && body != null && head != null && armL != null && armR != null
        && legL != null && legR != null;

    /// <summary>Recolours every shape of a role (a stickman changing sides recolours its body).</summary>
    public void SetColor(ShapeRole role, Color color)
    {
        foreach (var s in GetComponentsInChildren<CharacterShape>(true))
            if (s.role == role) s.color = color;
    }

    /// <summary>The material of the first shape of a role, to hand to another character.</summary>
    public Material? GetMaterial(ShapeRole role)
    {
        foreach (var s in GetComponentsInChildren<CharacterShape>(true))
            if (s.role == role && s.meshRenderer != null) return s.meshRenderer.sharedMaterial;
        return null;
    }

    /// <summary>Gives every shape of a role the same material (shared, as a body material is).</summary>
    public void SetMaterial(ShapeRole role, Material material)
    {
        foreach (var s in GetComponentsInChildren<CharacterShape>(true))
            if (s.role == role && s.meshRenderer != null) s.meshRenderer.sharedMaterial = material;
    }

    public Color GetColor(ShapeRole role)
    {
        foreach (var s in GetComponentsInChildren<CharacterShape>(true))
            if (s.role == role) return s.color;
        return Color.white;
    }

    /// <summary>Finds a part by its name anywhere under the character.</summary>
    public Transform? FindPart(string partName) => Find(transform, partName);

    static Transform? Find(Transform t, string n)
    {
        foreach (var c in t.children)
        {
            if (c.gameObject.name == n) return c;
            var f = Find(c, n);
            if (f != null) return f;
        }
        return null;
    }
}
