using Plumtoe.Game.Services;

namespace Plumtoe.Game.Shell;

/// <summary>
/// Start-up variant that opens Reri Doda directly at the stored level: waits up to twenty polls of 0.5 s for
/// the service to initialise, then starts the ads and loads the level.
/// </summary>
public sealed class OrvikSplash : SplashSequence
{
    protected override float PollSeconds => 0.5f;
    protected override int MaxPolls => 20;
    protected override bool ValuesArrived(FirebaseStat service) => service.firebaseInitialized;
    protected override uint ProgressAfterPoll(int polls) => (uint)(polls / 2);
    protected override uint ProgressBeforeAds => 10;
    protected override bool FrameWaitsAroundAds => false;
    protected override string NextScene() => SceneRouting.StoredReriDodaScene();
}
