using Raylib_cs;

namespace Plumtoe.Desktop.Window;

/// <summary>GPU copies of the engine's textures, uploaded again when a texture's pixels were applied.</summary>
internal sealed class TextureCache : IDisposable
{
    readonly Dictionary<Engine.Texture2D, (Texture2D gpu, int version)> map = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Engine.Texture2D, int> opaqueAt = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Engine.Texture2D, int> lastUse = new(ReferenceEqualityComparer.Instance);
    readonly List<Engine.Texture2D> stale = new(16);
    byte[] scratch = [];
    int frame;

    public Texture2D Get(Engine.Texture2D t)
    {
        lastUse[t] = frame;
        if (map.TryGetValue(t, out var e) && e.version == t.version) return e.gpu;
        if (map.TryGetValue(t, out e) && e.gpu.Width == t.width && e.gpu.Height == t.height)
        {
            Fill(t);
            Raylib.UpdateTexture(e.gpu, scratch);
            map[t] = (e.gpu, t.version);
            return e.gpu;
        }
        if (map.TryGetValue(t, out e)) Raylib.UnloadTexture(e.gpu);
        var gpu = Upload(t);
        map[t] = (gpu, t.version);
        return gpu;
    }

    /// <summary>Whether every pixel of the texture is fully opaque (worked out again when its pixels change).</summary>
    public bool IsOpaque(Engine.Texture2D t)
    {
        if (opaqueAt.TryGetValue(t, out int v) && Math.Abs(v) == t.version + 1) return v > 0;
        bool opaque = true;
        foreach (var c in t.pixels) if (c.a < 1f) { opaque = false; break; }
        // The sign is the answer, the size the version it is for (plus one, so version 0 has a sign).
        opaqueAt[t] = opaque ? t.version + 1 : -(t.version + 1);
        return opaque;
    }

    Texture2D Upload(Engine.Texture2D t)
    {
        Fill(t);
        var img = Raylib.GenImageColor(t.width, t.height, Color.White);
        unsafe
        {
            fixed (byte* p = scratch) Buffer.MemoryCopy(p, img.Data, scratch.Length, scratch.Length);
        }
        var gpu = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureWrap(gpu, t.wrapMode == Engine.TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        Raylib.SetTextureFilter(gpu, t.smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        return gpu;
    }

    // Engine rows run bottom-up, GPU rows top-down.
    void Fill(Engine.Texture2D t)
    {
        int n = t.width * t.height * 4;
        if (scratch.Length != n) scratch = new byte[n];
        var px = t.pixels;
        for (int y = 0; y < t.height; y++)
        {
            int src = y * t.width, dst = (t.height - 1 - y) * t.width * 4;
            for (int x = 0; x < t.width; x++)
            {
                var c = px[src + x];
                scratch[dst++] = RayColor.Byte(c.r); scratch[dst++] = RayColor.Byte(c.g);
                scratch[dst++] = RayColor.Byte(c.b); scratch[dst++] = RayColor.Byte(c.a);
            }
        }
    }

    /// <summary>Once a frame: textures nobody has drawn for a while (those of scenes left behind) are freed.</summary>
    public void EndFrame()
    {
        if (++frame % 600 != 0) return;
        stale.Clear();
        foreach (var (t, used) in lastUse) if (frame - used > 600) stale.Add(t);
        foreach (var t in stale)
        {
            if (map.Remove(t, out var e)) Raylib.UnloadTexture(e.gpu);
            lastUse.Remove(t);
            opaqueAt.Remove(t);
        }
    }

    public void Dispose()
    {
        foreach (var e in map.Values) Raylib.UnloadTexture(e.gpu);
        map.Clear();
    }
}
