using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, set by pressing and dragging along the
/// slider from left to right. The fill rectangle grows to the value, the handle sits at it.
/// </summary>
public sealed class Slider : Selectable
{
    float min, max = 1f, current;
    public bool wholeNumbers;
    public readonly UIEvent<float> onValueChanged = new();
    public RectTransform? fillRect;
    public RectTransform? handleRect;

    public float minValue { get => min; set { min = value; Set(current, true); } }
    public float maxValue { get => max; set { max = value; Set(current, true); } }

    public float value { get => current; set => Set(value, true); }

    public float normalizedValue
    {
        get => GameMath.Approximately(min, max) ? 0f : GameMath.Clamp01((current - min) / (max - min));
        set => this.value = GameMath.Lerp(min, max, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) v = min;
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        bool changed = v != current;
        current = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    void UpdateVisuals()
    {
        float t = normalizedValue;
        if (fillRect != null) { fillRect.anchorMin = Vector2.Zero; fillRect.anchorMax = new(t, 1f); fillRect.sizeDelta = Vector2.Zero; fillRect.anchoredPosition = Vector2.Zero; }
        if (handleRect != null) { handleRect.anchorMin = new(t, 0f); handleRect.anchorMax = new(t, 1f); handleRect.anchoredPosition = Vector2.Zero; }
    }

    public override void Start() => UpdateVisuals();

    public override void OnPointerDown(PointerEventData e) => DragTo(e.position);

    /// <summary>Moves the value to the pointer's place along the slider.</summary>
    internal void DragTo(Vector2 screen)
    {
        if (!IsInteractable()) return;
        var rt = GetComponent<RectTransform>();
        if (rt == null || rt.screenRect.width <= 0f) return;
        normalizedValue = GameMath.Clamp01((screen.X - rt.screenRect.x) / rt.screenRect.width);
    }
}
