using Plumtoe.Engine;
using Plumtoe.Game.Services;

namespace Plumtoe.Game.Shell;

/// <summary>
/// What Escape and the window's focus do, the same in every game: in a level, Escape (or the window losing the
/// player's focus) opens the pause panel over the frozen game (time stands still, its sounds wait, its input is
/// held back) with Resume, Home and Quit, and Escape again resumes; on the hub Escape asks "Quit?" first.
/// A full-screen ad keeps Escape for itself: it closes the ad once its close button shows, and does nothing
/// before. F11 switches between the window and the full screen. Lives with the services for the whole run.
/// </summary>
public sealed class GamePause : Component
{
    public const int SortingOrder = 900;
    /// <summary>The stored choice of full screen (1) or a window (0), kept by the window between runs.</summary>
    public const string KEY_FULLSCREEN = "WindowFullscreen";

    GameObject? pausePanel, quitPanel;
    readonly List<AudioSource> heldSounds = new(8);
    float heldTimeScale = 1f;
    string? pausedScene;

    static Engine.Engine Running => Plumtoe.Engine.Engine.Current!;

    public bool IsPaused => pausedScene != null;
    public bool IsAskingToQuit => quitPanel is { activeSelf: true };

    public static GamePause Create()
    {
        var g = new GameObject("GamePause");
        DontDestroyOnLoad(g);
        var pause = g.AddComponent<GamePause>();
        pause.Build(g.transform);
        return pause;
    }

    void Build(Transform t)
    {
        var root = t.gameObject.CreateChild("PauseCanvas");
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        var card = ShellLook.Dialog(root.transform, "PausePanel", "Paused", 860, out var pause);
        ShellLook.DialogButton(card, "Resume", "Resume", 0, ShellLook.GoColor, Resume);
        ShellLook.DialogButton(card, "Home", "Home", 1, ShellLook.VedozOzizColor, GoHome);
        ShellLook.DialogButton(card, "Quit", "Quit", 2, ShellLook.StopColor, Quit);
        pausePanel = pause;

        card = ShellLook.Dialog(root.transform, "QuitPanel", "Quit?", 680, out var quit);
        ShellLook.DialogButton(card, "QuitYes", "Yes", 0, ShellLook.StopColor, Quit);
        ShellLook.DialogButton(card, "QuitNo", "No", 1, ShellLook.GoColor, () => quitPanel!.SetActive(false));
        quitPanel = quit;
    }

    public override void Awake()
    {
        if (Settings.GetInt(KEY_FULLSCREEN, 0) == 1) Screen.fullScreen = true;
    }

    public override void Update()
    {
        var input = Running.Input;
        // A scene that went away under the pause (a load begun before it) takes the pause with it.
        if (pausedScene != null && pausedScene != Scenes.activeScene.name) EndPause();
        if (input.KeyDown(Key.F11)) SetFullScreen(!Screen.fullScreen);
        if (input.KeyDown(Key.Escape)) Escape();
    }

    /// <summary>What Escape does where the player is.</summary>
    public void Escape()
    {
        var ads = ServiceHub.Current.Ads;
        if (ads.Showing is FullScreenAd ad)
        {
            if (ad.canClose) ads.PressClose();
            return;
        }
        if (IsAskingToQuit) { quitPanel!.SetActive(false); return; }
        if (IsPaused) { Resume(); return; }
        string scene = Scenes.activeScene.name;
        if (scene == SceneRouting.HomeScene)
        {
            // A panel open on the hub closes first.
            if (FindObjectOfType<SettingsPanel>() is { } settings && settings.Back()) return;
            quitPanel!.SetActive(true);
        }
        else if (IsLevel(scene)) Pause();
    }

    /// <summary>The window lost the player's focus: a level waits for the player's Resume.</summary>
    public override void OnApplicationPause(bool paused)
    {
        if (paused && !IsPaused && IsLevel(Scenes.activeScene.name)) Pause();
    }

    static bool IsLevel(string scene) => scene != SceneRouting.HomeScene && scene != ShellBuild.StartupScene;

    public void Pause()
    {
        if (IsPaused) return;
        pausedScene = Scenes.activeScene.name;
        heldTimeScale = Time.timeScale;
        Time.timeScale = 0f;
        heldSounds.Clear();
        var playing = Running.GetSystem<AudioSystem>().Playing;
        for (int i = 0; i < playing.Count; i++)
            if (playing[i].isPlaying) heldSounds.Add(playing[i]);
        foreach (var s in heldSounds) s.Pause();
        Running.Input.BlockedForGame = true;
        pausePanel!.SetActive(true);
        Log.Info("Paused in " + pausedScene);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        EndPause();
        Log.Info("Resumed");
    }

    void EndPause()
    {
        pausedScene = null;
        Time.timeScale = heldTimeScale;
        foreach (var s in heldSounds) if (s.IsAlive) s.UnPause();
        heldSounds.Clear();
        Running.Input.BlockedForGame = false;
        pausePanel!.SetActive(false);
    }

    void GoHome()
    {
        EndPause();
        Scenes.LoadScene(SceneRouting.HomeScene);
    }

    static void Quit()
    {
        Log.Info("Quit by the player");
        Application.Quit();
    }

    /// <summary>Switches the window to the full screen or back, and keeps the choice for the next run.</summary>
    public static void SetFullScreen(bool on)
    {
        Screen.fullScreen = on;
        Settings.SetInt(KEY_FULLSCREEN, on ? 1 : 0);
        Settings.Save();
    }
}
