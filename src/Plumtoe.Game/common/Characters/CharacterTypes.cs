using Plumtoe.Engine;

namespace Plumtoe.Game.Common;

/// <summary>The family a character belongs to; it sets proportions and a few pose habits (zombies reach forward).</summary>
public enum CharacterKind { Hero, Enemy, Stickman, Zombie, Runner }

/// <summary>What the right hand holds.</summary>
public enum HeldItem { None, Sword, Gun }

/// <summary>What a part stands for, so that a recolour reaches the right parts.</summary>
public enum ShapeRole { Skin, Body, Legs, Item, Detail }

/// <summary>How a character looks: its family, colours, size and what it holds.</summary>
public sealed class CharacterLook
{
    public CharacterKind kind = CharacterKind.Hero;
    public HeldItem item = HeldItem.None;
    public Color body = new(0.2f, 0.45f, 0.85f);
    public Color skin = new(0.96f, 0.8f, 0.66f);
    public Color legs = new(0.25f, 0.25f, 0.3f);
    public Color itemColor = new(0.8f, 0.82f, 0.86f);
    /// <summary>Standing height in world units, feet to the top of the head.</summary>
    public float height = 1.8f;

    public CharacterLook With(HeldItem held) { item = held; return this; }
}

/// <summary>
/// One visible shape of a character: its primitive, what it stands for and its colour, drawn by the
/// <see cref="MeshRenderer"/> beside it. The object's scale gives its size (unit primitives: sphere and
/// capsule 1 across, capsule 2 high, cube 1 on each side).
/// </summary>
public sealed class CharacterShape : Component
{
    public PrimitiveType shape;
    public ShapeRole role;
    public MeshRenderer? meshRenderer;
    Color ownColor = Color.white;

    /// <summary>The drawn colour: the renderer's material colour when there is a renderer.</summary>
    public Color color
    {
        get => meshRenderer?.sharedMaterial?.color ?? ownColor;
        set
        {
            ownColor = value;
            if (meshRenderer != null) meshRenderer.material.color = value;
        }
    }
}
