using Plumtoe.Engine;
using Plumtoe.Game.Shell;

namespace Plumtoe.Game.Common;

/// <summary>The home button of every game scene: back to the hub. Each game saves its own progress.</summary>
public sealed class HomeButton : Component
{
    public void OnHomeClick() => Scenes.LoadScene(SceneRouting.HomeScene);
}
