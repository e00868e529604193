using Plumtoe.Game.Services;
using Plumtoe.Game.Shell;

namespace Plumtoe.Game.vivuruvedur;

/// <summary>
/// Redadev Iduz's start-up variant: waits up to twenty polls of 0.5 s for the service to initialise, then
/// starts the ads and loads "Tarnel".
/// </summary>
public sealed class SplashScene : SplashSequence
{
    public const string NextSceneName = "Tarnel";

    protected override float PollSeconds => 0.5f;
    protected override int MaxPolls => 20;
    protected override bool ValuesArrived(FirebaseStat service) => service.firebaseInitialized;
    protected override uint ProgressAfterPoll(int polls) => (uint)(polls / 2);
    protected override uint ProgressBeforeAds => 10;
    protected override bool FrameWaitsAroundAds => false;
    protected override string NextScene() => NextSceneName;
}
