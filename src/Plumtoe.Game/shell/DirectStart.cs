using System.Collections;
using Plumtoe.Engine;
using Plumtoe.Game.Services;

namespace Plumtoe.Game.Shell;

/// <summary>
/// Starts the services for a run that opens a game scene directly, without the start-up screen: the remote
/// configuration first, then the ads as soon as its defaults are registered (no waiting for the fetch).
/// </summary>
public sealed class DirectStart : Component
{
    public override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        SplashScene.ReportAppStart();
    }

    public override void Start()
    {
        FirebaseStat.Instance!.MyStart();
        StartCoroutine(StartAds());
    }

    IEnumerator StartAds()
    {
        yield return new WaitUntil(() => FirebaseStat.Instance is { firebaseInitialized: true });
        AdsManager.Instance.Init();
        Destroy(gameObject);
    }
}
