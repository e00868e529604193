namespace Plumtoe.Engine;

/// <summary>
/// Named layers (0 to 31) and masks built from their names. The first few are fixed; any other name
/// gets the next free layer the first time it is used.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int AllLayers = ~0;
    /// <summary>What a ray cast hits unless told otherwise: every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    static readonly object gate = new();
    static readonly string?[] names = new string?[32];

    static Layers()
    {
        names[Default] = "Default"; names[TransparentFX] = "TransparentFX"; names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water"; names[UI] = "UI";
    }

    /// <summary>The layer of a name, defining it on first use; -1 when all 32 are taken.</summary>
    public static int NameToLayer(string name)
    {
        lock (gate)
        {
            for (int i = 0; i < 32; i++) if (names[i] == name) return i;
            for (int i = 8; i < 32; i++) if (names[i] == null) { names[i] = name; return i; }
            return -1;
        }
    }

    public static string LayerToName(int layer)
    {
        lock (gate) return layer >= 0 && layer < 32 ? names[layer] ?? "" : "";
    }

    /// <summary>A mask with the bits of the named layers set.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int m = 0;
        foreach (var n in layerNames) { int l = NameToLayer(n); if (l >= 0) m |= 1 << l; }
        return m;
    }
}
