namespace Plumtoe.Game.Shell;

/// <summary>Start-up variant that opens Reri Doda directly at the stored level.</summary>
public sealed class OrvikSplash : InitWaitSplash
{
    protected override string NextScene() => ReriDoda.ReriDodaModule.Instance.StoredScene();
}
