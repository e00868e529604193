using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>
/// Builds interface elements in code. Positions and sizes are reference units of the 1080 × 1920 canvas;
/// an anchor is a point of the parent as fractions (0, 0 lower-left, 1, 1 upper-right).
/// </summary>
public static class UI
{
    public static readonly Color ButtonColor = new(1f, 0.62f, 0.18f);
    public static readonly Color PanelColor = new(0.13f, 0.16f, 0.3f, 0.86f);

    /// <summary>Whether the pointer is over an interface element that catches it (so a ground touch should be ignored).</summary>
    public static bool IsPointerOverInterface() => Engine.Current?.GetSystem<InterfaceSystem>().IsPointerOverInterface ?? false;

    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var g = new GameObject(name);
        g.AddComponent<RectTransform>().Stretch();
        var c = g.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An empty element (a group to show and hide together), stretched over its parent.</summary>
    public static RectTransform Group(Transform parent, string name)
    {
        var g = parent.gameObject.CreateChild(name);
        return g.AddComponent<RectTransform>().Stretch();
    }

    /// <summary>A coloured panel stretched over its parent with the given margins.</summary>
    public static Image Panel(Transform parent, string name, Color color, float margin = 0f, float cornerRadius = 0f)
    {
        var img = Image(parent, name, color, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        img.GetComponent<RectTransform>()!.Stretch(margin, margin, margin, margin);
        img.cornerRadius = cornerRadius;
        return img;
    }

    public static Image Image(Transform parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var g = parent.gameObject.CreateChild(name);
        g.AddComponent<RectTransform>().Place(anchor, position, size);
        var img = g.AddComponent<Image>();
        img.color = color;
        return img;
    }

    /// <summary>A bar that fills from the left: the returned image's fill amount is the progress.</summary>
    public static Image Bar(Transform parent, string name, Color back, Color fill, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var frame = Image(parent, name + "Back", back, anchor, position, size);
        frame.cornerRadius = size.Y * 0.5f;
        var bar = Panel(frame.transform, name, fill, size.Y * 0.12f, size.Y * 0.38f);
        bar.type = ImageType.Filled;
        bar.fillAmount = 0f;
        bar.raycastTarget = false;
        return bar;
    }

    public static Text Text(Transform parent, string name, string text, int fontSize, Color color, Vector2 anchor, Vector2 position,
        Vector2 size, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var g = parent.gameObject.CreateChild(name);
        g.AddComponent<RectTransform>().Place(anchor, position, size);
        var t = g.AddComponent<Text>();
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = alignment;
        t.text = text;
        return t;
    }

    /// <summary>A rounded button with a shadow and a centred label (its child "Text").</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Action? onClick = null, Color? color = null, int fontSize = 0)
    {
        var img = Image(parent, name, color ?? ButtonColor, anchor, position, size);
        img.cornerRadius = MathF.Min(size.X, size.Y) * 0.3f;
        img.shadow = true;
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        if (label.Length > 0)
        {
            var t = Text(img.transform, "Text", label, fontSize > 0 ? fontSize : (int)(size.Y * 0.42f), Color.white, new(0.5f, 0.5f), Vector2.Zero, size);
            t.GetComponent<RectTransform>()!.Stretch(12, 6, 12, 6);
        }
        if (onClick != null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A switch drawn as a rounded box with a check mark that shows while it is on.</summary>
    public static Toggle Toggle(Transform parent, string name, bool isOn, Vector2 anchor, Vector2 position, Vector2 size,
        Action<bool>? onValueChanged = null)
    {
        var box = Image(parent, name, new(1f, 1f, 1f, 0.95f), anchor, position, size);
        box.cornerRadius = MathF.Min(size.X, size.Y) * 0.25f;
        box.shadow = true;
        var check = Panel(box.transform, "Checkmark", new(0.2f, 0.78f, 0.35f), MathF.Min(size.X, size.Y) * 0.18f, MathF.Min(size.X, size.Y) * 0.16f);
        check.raycastTarget = false;
        var t = box.gameObject.AddComponent<Toggle>();
        t.targetGraphic = box;
        t.graphic = check;
        t.SetIsOnWithoutNotify(isOn);
        if (onValueChanged != null) t.onValueChanged.AddListener(onValueChanged);
        return t;
    }

    public static Slider Slider(Transform parent, string name, float min, float max, float value, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var back = Image(parent, name, new(1f, 1f, 1f, 0.35f), anchor, position, size);
        back.cornerRadius = size.Y * 0.5f;
        var fill = Panel(back.transform, "Fill", ButtonColor, 0f, size.Y * 0.5f);
        fill.raycastTarget = false;
        var handle = Image(back.transform, "Handle", Color.white, new(0f, 0.5f), Vector2.Zero, new(size.Y * 1.4f, size.Y * 1.4f));
        handle.cornerRadius = size.Y * 0.7f;
        handle.shadow = true;
        handle.raycastTarget = false;
        var s = back.gameObject.AddComponent<Slider>();
        s.targetGraphic = back;
        s.fillRect = fill.GetComponent<RectTransform>();
        s.handleRect = handle.GetComponent<RectTransform>();
        s.minValue = min;
        s.maxValue = max;
        s.SetValueWithoutNotify(value);
        return s;
    }
}
