using Plumtoe.Engine;
using Plumtoe.Game.Services;

namespace Plumtoe.Game.Shell;

/// <summary>
/// The start-up screen of the build: reports the app start to the social SDK, waits up to ten polls of
/// 0.3 s for the remote values (bar 5 … 50), starts the ads (bar 50, then 80) and opens "Home".
/// </summary>
public sealed class SplashScene : SplashSequence
{
    public override void Awake() => ReportAppStart();

    /// <summary>Reports the app start to the social SDK, initialising it first when needed; nothing waits for it.</summary>
    public static void ReportAppStart()
    {
        var social = ServiceHub.Current.Social;
        if (social.IsInitialized) social.ActivateApp();
        else social.Init(() =>
        {
            if (social.IsInitialized) social.ActivateApp();
            else Log.Info("Failed to Initialize the social SDK");
        });
    }

    protected override float PollSeconds => 0.3f;
    protected override int MaxPolls => 10;
    protected override bool ValuesArrived(FirebaseStat service) => service.remoteFetched;
    protected override uint ProgressAfterPoll(int polls) => (uint)(5 * polls);
    protected override uint ProgressBeforeAds => 50;
    protected override bool FrameWaitsAroundAds => true;
    protected override string NextScene() => SceneRouting.HomeScene;
}
