using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>
/// How a surface looks: a colour, an optional texture with its offset and scale, and named float, colour
/// and offset properties ("_Blend" of the sky, "_MainTex" offsets of scrolling images).
/// </summary>
public sealed class Material
{
    public const string MainTex = "_MainTex";

    public string name;
    public Color color = Color.white;
    public Texture2D? mainTexture;
    /// <summary>Drawn with its own colour only, no light or fog (glowing parts, sky-like backdrops).</summary>
    public bool unlit;
    // Made on the first property set: most materials (one per part of a figure or a building) never get one,
    // and a level makes hundreds of them as it loads.
    Dictionary<string, float>? floats;
    Dictionary<string, Color>? colors;
    Dictionary<string, Vector2>? offsets;
    Dictionary<string, Vector2>? scales;

    public Material(string name = "Material") => this.name = name;

    public Material(Color color, string name = "Material") : this(name) => this.color = color;

    /// <summary>A copy with its own property tables.</summary>
    public Material(Material source) : this(source.name)
    {
        CopyPropertiesFrom(source);
    }

    public Material Clone() => new(this);

    public void CopyPropertiesFrom(Material source)
    {
        color = source.color;
        mainTexture = source.mainTexture;
        unlit = source.unlit;
        Copy(source.floats, ref floats);
        Copy(source.colors, ref colors);
        Copy(source.offsets, ref offsets);
        Copy(source.scales, ref scales);
    }

    static void Copy<T>(Dictionary<string, T>? from, ref Dictionary<string, T>? to)
    {
        to?.Clear();
        if (from == null || from.Count == 0) return;
        to ??= new Dictionary<string, T>(from.Count);
        foreach (var kv in from) to[kv.Key] = kv.Value;
    }

    public Vector2 mainTextureOffset { get => GetTextureOffset(MainTex); set => SetTextureOffset(MainTex, value); }
    public Vector2 mainTextureScale { get => GetTextureScale(MainTex); set => SetTextureScale(MainTex, value); }

    public void SetFloat(string property, float value) => (floats ??= new())[property] = value;
    public float GetFloat(string property) => floats != null && floats.TryGetValue(property, out var f) ? f : 0f;
    public bool HasFloat(string property) => floats != null && floats.ContainsKey(property);

    /// <summary>"_Color" is the main colour; other names are kept as named colours.</summary>
    public void SetColor(string property, Color value)
    {
        if (property == "_Color") color = value; else (colors ??= new())[property] = value;
    }

    public Color GetColor(string property) => property == "_Color" ? color : colors != null && colors.TryGetValue(property, out var c) ? c : Color.white;

    public void SetTextureOffset(string property, Vector2 offset) => (offsets ??= new())[property] = offset;
    public Vector2 GetTextureOffset(string property) => offsets != null && offsets.TryGetValue(property, out var o) ? o : Vector2.Zero;
    public void SetTextureScale(string property, Vector2 scale) => (scales ??= new())[property] = scale;
    public Vector2 GetTextureScale(string property) => scales != null && scales.TryGetValue(property, out var s) ? s : Vector2.One;

    /// <summary>Sets this material's colour and every float both have to the blend of <paramref name="a"/> and <paramref name="b"/> by t.</summary>
    public void Lerp(Material a, Material b, float t)
    {
        color = Color.Lerp(a.color, b.color, t);
        if (a.floats != null && b.floats != null)
            foreach (var kv in a.floats)
                if (b.floats.TryGetValue(kv.Key, out var other)) (floats ??= new())[kv.Key] = GameMath.Lerp(kv.Value, other, GameMath.Clamp01(t));
        if (a.colors != null && b.colors != null)
            foreach (var kv in a.colors)
                if (b.colors.TryGetValue(kv.Key, out var other)) (colors ??= new())[kv.Key] = Color.Lerp(kv.Value, other, t);
    }

    public override string ToString() => name;
}
