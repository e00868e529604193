using Plumtoe.Engine;

namespace Plumtoe.Game.Rescue;

/// <summary>Keeps the sound switch's label on the state it shows: "Sound on", or "Sound off" while muted.</summary>
public sealed class SoundLabel : Component
{
    public const string On = "Sound on", Off = "Sound off";

    public Toggle? toggle;
    public Text? label;

    public override void LateUpdate()
    {
        if (toggle == null || label == null) return;
        string s = toggle.isOn ? Off : On;
        if (label.text != s) label.text = s;
    }
}
