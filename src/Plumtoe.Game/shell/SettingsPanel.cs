using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.Shell;

/// <summary>
/// The hub's settings: sound on or off (the flag every game reads), the full screen, and erasing the progress
/// of every game behind a question. Opened by the hub's gear button; Escape closes what is open, the question first.
/// </summary>
public sealed class SettingsPanel : Component
{
    public const string KEY_SOUND_ON = "SoundOn";

    public GameObject? panel, confirm;
    public Toggle? sound, fullScreen;

    public bool IsOpen => panel is { activeSelf: true };

    public static SettingsPanel Build(Transform canvas)
    {
        var host = canvas.gameObject.CreateChild("Settings");
        host.AddComponent<RectTransform>().Stretch();
        var s = host.AddComponent<SettingsPanel>();
        var t = host.transform;

        var gear = UI.Button(t, "SettingsButton", "", new(1f, 1f), new(-76, -76), new(104, 104), s.Open, new Color(1f, 1f, 1f, 0.3f));
        gear.GetComponent<Image>()!.cornerRadius = 52;
        Gear(gear.transform);

        var card = ShellLook.Dialog(t, "SettingsPanel", "Settings", 1000, out var panel);
        s.panel = panel;
        s.sound = Row(card, "Sound", "SoundToggle", 0, on => s.SetSound(on));
        s.fullScreen = Row(card, "Full screen", "FullScreenToggle", 1, GamePause.SetFullScreen);
        ShellLook.DialogButton(card, "EraseProgress", "Erase progress", 2, ShellLook.StopColor, s.AskErase);
        ShellLook.DialogButton(card, "SettingsClose", "Close", 3, ShellLook.VedozOzizColor, s.Close);

        card = ShellLook.Dialog(t, "ErasePanel", "Erase progress?", 760, out var confirm);
        ShellLook.Label(card, "EraseNote", "Every game starts again from its first level.", 44, ShellLook.Ink, new(0.5f, 1f), new(0, -215), new(740, 70));
        ShellLook.DialogButton(card, "EraseYes", "Erase", 1, ShellLook.StopColor, s.Erase);
        ShellLook.DialogButton(card, "EraseNo", "Cancel", 2, ShellLook.GoColor, () => s.confirm!.SetActive(false));
        s.confirm = confirm;
        return s;
    }

    // A label on the left of the card and a switch on its right.
    static Toggle Row(Transform card, string label, string name, int row, Action<bool> changed)
    {
        float y = -290 - row * 180;
        ShellLook.Label(card, name + "Label", label, 64, ShellLook.Ink, new(0.5f, 1f), new(-110, y), new(480, 110), TextAnchor.MiddleLeft);
        return UI.Toggle(card, name, false, new(0.5f, 1f), new(250, y), new(120, 120), changed);
    }

    // A cog drawn from a ring of teeth around a disc with a hole; the button sits in the corner, clear of the title.
    static void Gear(Transform t)
    {
        for (int i = 0; i < 4; i++) ShellLook.Block(t, "Tooth" + i, ShellLook.Ink, Vector2.Zero, new(78, 20), i * 45f, 5);
        ShellLook.Disc(t, "Wheel", ShellLook.Ink, new(0.5f, 0.5f), Vector2.Zero, 56);
        ShellLook.Disc(t, "Hole", ShellLook.Cream, new(0.5f, 0.5f), Vector2.Zero, 22);
    }

    public void Open()
    {
        sound!.SetIsOnWithoutNotify(Settings.GetInt(KEY_SOUND_ON, 1) == 1);
        fullScreen!.SetIsOnWithoutNotify(Screen.fullScreen);
        panel!.SetActive(true);
    }

    public void Close()
    {
        confirm!.SetActive(false);
        panel!.SetActive(false);
    }

    /// <summary>Closes what is open, the question first; false when nothing was.</summary>
    public bool Back()
    {
        if (confirm!.activeSelf) { confirm.SetActive(false); return true; }
        if (!IsOpen) return false;
        Close();
        return true;
    }

    void SetSound(bool on)
    {
        Settings.SetInt(KEY_SOUND_ON, on ? 1 : 0);
        Settings.Save();
    }

    void AskErase() => confirm!.SetActive(true);

    /// <summary>Every game's progress goes; the player's choices of sound and screen stay.</summary>
    void Erase()
    {
        bool soundOn = Settings.GetInt(KEY_SOUND_ON, 1) == 1;
        bool full = Settings.GetInt(GamePause.KEY_FULLSCREEN, 0) == 1;
        Settings.DeleteAll();
        if (!soundOn) Settings.SetInt(KEY_SOUND_ON, 0);
        if (full) Settings.SetInt(GamePause.KEY_FULLSCREEN, 1);
        Settings.Save();
        Log.Info("Progress erased");
        // The hub again, so that every card shows its first level.
        Scenes.LoadScene(SceneRouting.HomeScene);
    }
}
