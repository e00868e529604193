using Plumtoe.Engine;

namespace Plumtoe.Game.Shell;

/// <summary>The hub: each of its five buttons opens one game at the player's stored level.</summary>
public sealed class HomeScene : Component
{
    /// <summary>Full-screen panel shown while a game scene loads.</summary>
    public GameObject? maskPanel;

    public override void Start() => maskPanel?.SetActive(false);

    public void OnSelectReriDoda() => LoadScene(SceneRouting.StoredReriDodaScene());

    public void OnSelectVedozOziz()
    {
        int level = Settings.GetInt(SceneRouting.KEY_SR_CURRENT_LEVEL, 1);
        // Below 1 can only come from a damaged store; it would name no scene and leave the hub masked.
        if (level >= 6 || level < 1) level = 1;
        LoadScene(SceneRouting.VedozOzizScene(level));
    }

    public void OnSelectZombie()
    {
        int level = Settings.GetInt(SceneRouting.KEY_ZOMBIE_LEVEL, 1);
        if (!SceneRouting.IsInBuild(SceneRouting.ZombieScene(level))) level = 1;
        LoadScene(SceneRouting.ZombieScene(level));
    }

    public void OnSelectRescue()
    {
        int level = Settings.GetInt(SceneRouting.KEY_RESCUE_CURRENT_LEVEL, 1);
        if (level >= 6 || level < 1) level = 1;
        LoadScene(SceneRouting.RescueScene(level));
    }

    public void OnSelectRedadevIduz() => LoadScene(SceneRouting.RedadevIduzScene);

    void LoadScene(string scene)
    {
        // A scene the build lacks is refused (the engine logs it); the hub must then stay usable, unmasked.
        if (Scenes.IsInBuild(scene)) maskPanel?.SetActive(true);
        Scenes.LoadScene(scene);
    }
}
