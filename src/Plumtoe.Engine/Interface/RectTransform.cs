using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>
/// Where an interface element sits, relative to its parent's rectangle (or the canvas): the anchors pick a
/// box inside the parent (fractions 0..1), the size delta adds to that box in reference units, the anchored
/// position moves the pivot from the anchors' reference point. The object's local scale (x, y) scales the
/// element and its children about the pivot; its z rotation turns the element's own picture.
/// The object's local position is not used for interface elements.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>The element on screen in pixels (origin bottom-left), from the last layout.</summary>
    public Rect screenRect { get; internal set; }
    /// <summary>Screen pixels per reference unit for this element, canvas scale and parents' scales included.</summary>
    public Vector2 pixelScale { get; internal set; } = Vector2.One;
    /// <summary>Turn of the element's picture in degrees (counter-clockwise), parents' turns included.</summary>
    public float screenRotation { get; internal set; }
    /// <summary>The canvas this element was laid out under, or null when it is under none.</summary>
    public Canvas? canvas { get; internal set; }
    /// <summary>The number of the last layout that placed this element.</summary>
    internal long layoutStamp = -1;

    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set { var max = offsetMax; sizeDelta = max - value; anchoredPosition = value + sizeDelta * pivot; }
    }

    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set { var min = offsetMin; sizeDelta = value - min; anchoredPosition = min + sizeDelta * pivot; }
    }

    /// <summary>Pins the element at one anchor point with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchorMax = anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>Stretches the element over its parent, leaving margins (reference units) on each side.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new(0.5f, 0.5f);
        sizeDelta = new(-(left + right), -(bottom + top));
        anchoredPosition = new((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    public override void OnEnable() => InterfaceSystem.ReportShown(this, true);
    public override void OnDisable() => InterfaceSystem.ReportShown(this, false);
}
