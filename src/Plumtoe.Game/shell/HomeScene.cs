using Plumtoe.Engine;

namespace Plumtoe.Game.Shell;

/// <summary>The hub: each of its buttons opens one game at the player's stored level.</summary>
public sealed class HomeScene : Component
{
    /// <summary>Full-screen panel shown while a game scene loads.</summary>
    public GameObject? maskPanel;

    public override void Start() => maskPanel?.SetActive(false);

    public void OnSelectReriDoda() => OnSelect("Reri Doda");
    public void OnSelectVedozOziz() => OnSelect("Vedoz Oziz");
    public void OnSelectZombie() => OnSelect("Zombie");
    public void OnSelectRescue() => OnSelect("Rescue");
    public void OnSelectRedadevIduz() => OnSelect("Redadev Iduz");

    /// <summary>Opens the game of that name at the scene its stored progress leads to.</summary>
    public void OnSelect(string game)
    {
        var module = GameCatalog.Find(game);
        if (module != null) Open(module);
        else Log.Warning($"No game named '{game}' on the hub.");
    }

    public void Open(GameModule module) => LoadScene(module.StoredScene());

    void LoadScene(string scene)
    {
        // A scene the build lacks, or whose level file is refused, does not load (the engine logs why); the hub
        // must then stay usable, unmasked.
        if (Scenes.CheckLoad(scene) == null) maskPanel?.SetActive(true);
        Scenes.LoadScene(scene);
    }
}
