using System.Numerics;
using Plumtoe.Engine;
using Raylib_cs;
using Texture2D = Raylib_cs.Texture2D;
using EColor = Plumtoe.Engine.Color;

namespace Plumtoe.Desktop.Window;

/// <summary>
/// Draws the laid-out interface over the world: panels and images (rounded, with a soft shadow where asked,
/// filled up to their fill amount), raw images, and texts. Buttons show feedback: a little brighter under
/// the pointer, darker and pressed down while held, faded when they cannot be pressed.
/// </summary>
internal sealed class InterfaceRenderer
{
    readonly TextureCache textures;
    readonly TextPainter painter;
    // Panels and buttons are drawn with the plain colour program, pictures and texts with the default one.
    readonly Shader plain;
    bool plainOn;

    public InterfaceRenderer(TextureCache textures, TextPainter painter, Shader plain)
    {
        this.textures = textures;
        this.painter = painter;
        this.plain = plain;
    }

    /// <summary>Switches between the plain program and the default one (each switch draws what was batched).</summary>
    void Plain(bool on)
    {
        if (on == plainOn) return;
        plainOn = on;
        if (on) Raylib.BeginShaderMode(plain);
        else Raylib.EndShaderMode();
    }

    /// <summary>
    /// Lays the interface out for drawing (at most once a frame: the frame's layout is reused) and finds the last element, in drawing order, that paints every
    /// pixel of the window opaquely (a full-window backdrop), or -1. The world and whatever the interface
    /// draws before it cannot be seen.
    /// </summary>
    public int Prepare(Engine.Engine engine, int width, int height)
    {
        var ui = engine.GetSystem<InterfaceSystem>();
        ui.LayoutOnce();
        var elements = ui.Elements;
        for (int i = elements.Count - 1; i >= 0; i--)
            if (elements[i].graphic is Engine.Image img && Shown(img) && Covers(img, elements[i].rect, width, height)) return i;
        return -1;
    }

    bool Covers(Engine.Image img, RectTransform rt, int width, int height)
    {
        var r = rt.screenRect;
        if (img.color.a < 1f || img.shadow || img.preserveAspect || rt.screenRotation != 0f) return false;
        if (img.type == ImageType.Filled && img.fillAmount < 1f) return false;
        if (img.cornerRadius * rt.pixelScale.Y > 0.5f) return false;
        if (r.x > 0f || r.y > 0f || r.x + r.width < width || r.y + r.height < height) return false;
        if (img.sprite != null && !textures.IsOpaque(img.sprite)) return false;
        var f = FeedbackFor(img, rt);
        return f.alpha >= 1f && f.press == 0f;
    }

    /// <summary>Draws the interface as <see cref="Prepare"/> laid it out, from the covering element on when there is one.</summary>
    public void Draw(Engine.Engine engine, int height, int covering)
    {
        var elements = engine.GetSystem<InterfaceSystem>().Elements;
        for (int i = Math.Max(0, covering); i < elements.Count; i++)
        {
            var e = elements[i];
            if (e.graphic == null || !Shown(e.graphic)) continue;
            var feedback = FeedbackFor(e.graphic, e.rect);
            var r = ToWindow(e.rect.screenRect, height);
            r.Y += feedback.press;
            switch (e.graphic)
            {
                case Engine.Image img when i == covering:
                    // Nothing behind it shows: writing its pixels is cheaper than blending them.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableColorBlend();
                    DrawImage(img, e.rect, r, feedback);
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.EnableColorBlend();
                    break;
                case Engine.Image img: DrawImage(img, e.rect, r, feedback); break;
                case RawImage raw: DrawRaw(raw, e.rect, r, feedback); break;
                case Engine.Text text: DrawText(text, e.rect, r, feedback); break;
            }
        }
        Plain(false);
    }

    // The layout may be from before this frame's hooks: what they switched off or destroyed since is not drawn.
    static bool Shown(Graphic g) => g.IsAlive && g.isActiveAndEnabled;

    readonly record struct Feedback(float tint, float alpha, float press);

    /// <summary>The hover and press look of a selectable's picture, and of everything drawn on it.</summary>
    static Feedback FeedbackFor(Graphic g, RectTransform rt)
    {
        for (var t = g.transform; t != null; t = t.parent)
        {
            var s = t.gameObject.GetComponent<Selectable>();
            if (s == null || s.targetGraphic == null) { if (t.gameObject.GetComponent<Engine.Canvas>() != null) break; continue; }
            if (!s.interactable) return new(0.85f, 0.55f, 0f);
            float press = s.isPressed ? MathF.Max(2f, 6f * rt.pixelScale.Y) : 0f;
            return s.isPressed ? new(0.88f, 1f, press) : s.isHovered ? new(1.08f, 1f, 0f) : new(1f, 1f, 0f);
        }
        return new(1f, 1f, 0f);
    }

    static Rectangle ToWindow(Engine.Rect r, int height) => new(r.x, height - r.y - r.height, r.width, r.height);

    static Raylib_cs.Color Shade(EColor c, in Feedback f) =>
        RayColor.From(new EColor(MathF.Min(1f, c.r * f.tint), MathF.Min(1f, c.g * f.tint), MathF.Min(1f, c.b * f.tint), c.a * f.alpha));

    void DrawImage(Engine.Image img, RectTransform rt, Rectangle r, in Feedback f)
    {
        if (img.color.a <= 0f && img.sprite == null) return;
        var full = r;
        float fill = img.type == ImageType.Filled ? img.fillAmount : 1f;
        if (fill <= 0f) return;
        if (fill < 1f)
        {
            if (img.fillMethod == FillMethod.Horizontal)
            {
                float w = r.Width * fill;
                if (img.fillOrigin == 1) r.X += r.Width - w;
                r.Width = w;
            }
            else
            {
                float h = r.Height * fill;
                if (img.fillOrigin == 0) r.Y += r.Height - h;
                r.Height = h;
            }
        }
        var color = Shade(img.color, f);
        float radius = img.cornerRadius * rt.pixelScale.Y;
        float rotation = -rt.screenRotation;

        if (img.shadow && f.press == 0f)
        {
            var shadow = new Rectangle(full.X, full.Y + MathF.Max(3f, 10f * rt.pixelScale.Y), full.Width, full.Height);
            DrawBox(shadow, radius, new Raylib_cs.Color(20, 24, 60, (int)(70 * img.color.a * f.alpha)), rotation);
        }
        if (img.sprite != null)
        {
            var tex = textures.Get(img.sprite);
            var off = img.material.mainTextureOffset;
            var scale = img.material.mainTextureScale;
            // Only the filled part of the picture shows, and texture offsets scroll it.
            float u0 = (r.X - full.X) / full.Width, u1 = (r.X + r.Width - full.X) / full.Width;
            float v0 = (r.Y - full.Y) / full.Height, v1 = (r.Y + r.Height - full.Y) / full.Height;
            var src = new Rectangle((u0 * scale.X + off.X) * tex.Width, (v0 * scale.Y - off.Y) * tex.Height, (u1 - u0) * scale.X * tex.Width, (v1 - v0) * scale.Y * tex.Height);
            if (img.preserveAspect) r = FitAspect(r, (float)tex.Width / tex.Height);
            DrawTexture(tex, src, r, rotation, color);
            return;
        }
        DrawBox(r, radius, color, rotation);
    }

    static Rectangle FitAspect(Rectangle r, float aspect)
    {
        if (r.Width / r.Height > aspect) { float w = r.Height * aspect; return new(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height); }
        float h = r.Width / aspect;
        return new(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    void DrawBox(Rectangle r, float radius, Raylib_cs.Color c, float rotation)
    {
        if (r.Width <= 0f || r.Height <= 0f) return;
        Plain(true);
        if (rotation != 0f)
        {
            Raylib.DrawRectanglePro(new Rectangle(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f, r.Width, r.Height), new Vector2(r.Width * 0.5f, r.Height * 0.5f), rotation, c);
            return;
        }
        if (radius <= 0.5f) { Raylib.DrawRectangleRec(r, c); return; }
        float roundness = MathF.Min(1f, 2f * radius / MathF.Min(r.Width, r.Height));
        Raylib.DrawRectangleRounded(r, roundness, 10, c);
    }

    void DrawTexture(Texture2D tex, Rectangle src, Rectangle dst, float rotation, Raylib_cs.Color c)
    {
        Plain(false);
        var centre = new Rectangle(dst.X + dst.Width * 0.5f, dst.Y + dst.Height * 0.5f, dst.Width, dst.Height);
        Raylib.DrawTexturePro(tex, src, centre, new Vector2(dst.Width * 0.5f, dst.Height * 0.5f), rotation, c);
    }

    void DrawRaw(RawImage raw, RectTransform rt, Rectangle r, in Feedback f)
    {
        if (raw.texture == null) { Plain(true); Raylib.DrawRectangleRec(r, Shade(raw.color, f)); return; }
        var tex = textures.Get(raw.texture);
        var uv = raw.uvRect;
        var src = new Rectangle(uv.x * tex.Width, (1f - uv.y - uv.height) * tex.Height, uv.width * tex.Width, uv.height * tex.Height);
        DrawTexture(tex, src, r, -rt.screenRotation, Shade(raw.color, f));
    }

    void DrawText(Engine.Text text, RectTransform rt, Rectangle r, in Feedback f)
    {
        if (text.text.Length == 0 || text.color.a <= 0f) return;
        float unit = rt.pixelScale.Y;
        var style = new TextPainter.Style(text.fontSize * unit, unit, text.color, text.bold, text.alignment, text.wrap, text.lineSpacing, text.outline, text.outlineColor);
        Plain(false);
        painter.Draw(text, text.version, text.text, text.richText, r, style, f.alpha);
    }
}
