using Plumtoe.Engine;

namespace Plumtoe.Game.Shell;

/// <summary>
/// The promotion videos that ship with the game: short loops drawn from little scenes of our other games,
/// frame by frame. They are the same every time, and painting them (two clips of 16 frames and a still) takes
/// about ten milliseconds and five megabytes, so they are painted once a process, on a worker thread as the
/// game starts (<see cref="Prepare"/>), and every hub shares them; a hub that opens before they are done waits.
/// </summary>
public static class PromoClips
{
    public const int Width = 128, Height = 72, Frames = 16;
    public const float FrameRate = 8f;

    sealed record Clip(string Name, Texture2D Preview, VideoClip Video);

    // Nobody changes a clip's pictures once painted: the hub's player only shows them.
    static readonly Lazy<Clip[]> clips = new(() => [Paint("Tiny Tower", TowerFrame), Paint("Paint Dash", DashFrame)]);
    static Task? preparing;

    /// <summary>Starts painting the clips on a worker thread, unless that has begun.</summary>
    public static void Prepare() => preparing ??= Task.Run(() => clips.Value);

    /// <summary>The promoted games, each with its own flags and the shared pictures.</summary>
    public static OrvikCrossPromotionItem[] Items()
    {
        var c = clips.Value;
        var items = new OrvikCrossPromotionItem[c.Length];
        for (int i = 0; i < c.Length; i++)
            items[i] = new OrvikCrossPromotionItem { game_name = c[i].Name, preview_image = c[i].Preview, videoClip = c[i].Video };
        return items;
    }

    static Clip Paint(string name, Action<Texture2D, int> paint)
    {
        var frames = new Texture2D[Frames];
        for (int f = 0; f < Frames; f++)
        {
            frames[f] = new Texture2D(Width, Height) { name = name + " " + f, wrapMode = TextureWrapMode.Clamp };
            paint(frames[f], f);
            frames[f].Apply();
        }
        var preview = new Texture2D(Width, Height) { name = name + " preview", wrapMode = TextureWrapMode.Clamp };
        var still = frames[0].pixels;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                preview.SetPixel(x, y, Color.Lerp(still[y * Width + x], ShellLook.Ink, 0.45f));
        preview.Apply();
        return new Clip(name, preview, new VideoClip(name, frames, FrameRate));
    }

    // Blocks dropping onto a tower that grows, against a sunset.
    static void TowerFrame(Texture2D t, int f)
    {
        Sky(t, ShellLook.DuskBottom, ShellLook.DuskTop);
        Rect(t, 0, 0, Width, 10, new Color(0.3f, 0.25f, 0.45f));
        int placed = f / 4;
        Color[] colors = [ShellLook.ReriDodaColor, ShellLook.VedozOzizColor, ShellLook.ZombieColor, ShellLook.RescueColor];
        for (int i = 0; i <= placed && i < 4; i++) Rect(t, 48 + (i % 2) * 4, 10 + i * 12, 32, 12, colors[i]);
        int fall = 60 - (f % 4) * 12;
        if (placed < 3) Rect(t, 50, Math.Max(22 + placed * 12, fall), 32, 12, colors[(placed + 1) % 4]);
    }

    // A ball running over stripes that it paints as it goes.
    static void DashFrame(Texture2D t, int f)
    {
        Sky(t, ShellLook.SkyBottom, ShellLook.SkyTop);
        int ballX = 8 + f * 7;
        for (int s = 0; s < 8; s++)
        {
            int x = s * 16;
            Rect(t, x, 12, 14, 8, x + 14 < ballX ? ShellLook.RedadevIduzColor : new Color(0.85f, 0.85f, 0.9f));
        }
        int ballY = 20 + (int)(10 * MathF.Abs(MathF.Sin(f * 0.8f)));
        Disc(t, ballX, ballY + 6, 6, ShellLook.ReriDodaColor);
    }

    static void Sky(Texture2D t, Color bottom, Color top)
    {
        for (int y = 0; y < Height; y++)
        {
            var c = Color.Lerp(bottom, top, y / (float)(Height - 1));
            for (int x = 0; x < Width; x++) t.SetPixel(x, y, c);
        }
    }

    static void Rect(Texture2D t, int x0, int y0, int w, int h, Color c)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x0 + w); x++) t.SetPixel(x, y, c);
    }

    static void Disc(Texture2D t, int cx, int cy, int r, Color c)
    {
        for (int y = cy - r; y <= cy + r; y++)
            for (int x = cx - r; x <= cx + r; x++)
                if (x >= 0 && y >= 0 && x < Width && y < Height && (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r) t.SetPixel(x, y, c);
    }
}
