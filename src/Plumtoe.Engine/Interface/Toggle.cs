namespace Plumtoe.Engine;

/// <summary>An on/off switch: a click flips <see cref="isOn"/>; its <see cref="graphic"/> (the check mark) shows while on.</summary>
public sealed class Toggle : Selectable
{
    bool on;
    public readonly UIEvent<bool> onValueChanged = new();
    public Graphic? graphic;

    public bool isOn
    {
        get => on;
        set
        {
            if (on == value) return;
            SetIsOnWithoutNotify(value);
            onValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state without calling the listeners (when showing a stored setting).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        on = value;
        graphic?.gameObject.SetActive(value);
    }

    public override void Start() => graphic?.gameObject.SetActive(on);

    public override void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) isOn = !isOn;
    }
}
