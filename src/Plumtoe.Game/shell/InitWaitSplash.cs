using Plumtoe.Game.Services;

namespace Plumtoe.Game.Shell;

/// <summary>
/// The start-up variants that wait for the service to initialise rather than for the remote values: up to
/// twenty polls of 0.5 s, the bar at polls / 2 meanwhile, then 10 and the ads, with no frame waits.
/// </summary>
public abstract class InitWaitSplash : SplashSequence
{
    protected override float PollSeconds => 0.5f;
    protected override int MaxPolls => 20;
    protected override bool ValuesArrived(FirebaseStat service) => service.firebaseInitialized;
    protected override uint ProgressAfterPoll(int polls) => (uint)(polls / 2);
    protected override uint ProgressBeforeAds => 10;
    protected override bool FrameWaitsAroundAds => false;
}
