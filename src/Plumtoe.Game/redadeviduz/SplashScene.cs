using Plumtoe.Game.Shell;

namespace Plumtoe.Game.vivuruvedur;

/// <summary>Redadev Iduz's start-up variant: opens "Tarnel".</summary>
public sealed class SplashScene : InitWaitSplash
{
    public const string NextSceneName = "Tarnel";

    protected override string NextScene() => NextSceneName;
}
