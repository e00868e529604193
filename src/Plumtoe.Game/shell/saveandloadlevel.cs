using Plumtoe.Engine;

namespace Plumtoe.Game.Shell;

/// <summary>Opens the scene whose build index is stored under "Levels".</summary>
public sealed class saveandloadlevel : Component
{
    public int loadNo;

    public override void Start() => loadNo = Settings.GetInt(SceneRouting.KEY_LEVELS, 1);

    public void loadLevel()
    {
        Log.Info("loading");
        Scenes.LoadScene(loadNo);
    }
}
