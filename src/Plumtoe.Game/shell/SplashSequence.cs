using System.Collections;
using Plumtoe.Engine;
using Plumtoe.Game.Services;

namespace Plumtoe.Game.Shell;

/// <summary>
/// What the start-up components share: start the remote configuration, poll for it a bounded number of
/// times while the bar fills, log whether it came, start the ads, then load the next scene with activation
/// held back until the bar has climbed one percent a frame to 100. The variants differ in what they wait
/// for, how often they poll, how the bar moves while polling and which scene they open.
/// </summary>
public abstract class SplashSequence : Component
{
    /// <summary>The progress bar; its fill is always <see cref="_nowprocess"/> / 100.</summary>
    public Image? processBar;
    public AsyncLoad? async;
    /// <summary>The shown progress in percent, 0 to 100.</summary>
    public uint _nowprocess;
    // One wait serves every poll: the poll length is fixed per variant and the wait only carries it.
    WaitForSeconds? pollWait;

    protected abstract float PollSeconds { get; }
    protected abstract int MaxPolls { get; }
    protected abstract bool ValuesArrived(FirebaseStat service);
    /// <summary>The progress shown while waiting after the <paramref name="polls"/>-th poll.</summary>
    protected abstract uint ProgressAfterPoll(int polls);
    protected abstract uint ProgressBeforeAds { get; }
    /// <summary>Whether a frame passes after the event is logged and after the ads start.</summary>
    protected abstract bool FrameWaitsAroundAds { get; }
    protected abstract string NextScene();

    public override void Start()
    {
        _nowprocess = 0;
        FirebaseStat.Instance!.MyStart();
        StartCoroutine(LoadScene());
    }

    IEnumerator LoadScene()
    {
        int polls = 0;
        bool arrived;
        while (true)
        {
            if (ValuesArrived(FirebaseStat.Instance!)) { arrived = true; break; }
            polls++;
            _nowprocess = ProgressAfterPoll(polls);
            yield return pollWait ??= new WaitForSeconds(PollSeconds);
            // After the last wait the flag is not read again: a late fetch still counts as missing.
            if (polls >= MaxPolls) { arrived = false; break; }
        }
        FirebaseStat.Instance!.LogSimpleEvent(arrived ? FirebaseStat.EVENT_NS_CONFIG_SUCCESS : FirebaseStat.EVENT_NS_CONFIG_FAILED);
        if (FrameWaitsAroundAds) yield return null;
        _nowprocess = ProgressBeforeAds;
        AdsManager.Instance.Init();
        if (FrameWaitsAroundAds)
        {
            _nowprocess = 80;
            yield return null;
        }
        async = Scenes.LoadSceneAsync(NextScene());
        async.allowSceneActivation = false;
        yield return async;
    }

    public override void Update()
    {
        if (async != null)
        {
            uint target = async.progress >= 0.9f ? 100u : (uint)(async.progress * 100f);
            if (_nowprocess < target) _nowprocess++;
            if (_nowprocess == 100) async.allowSceneActivation = true;
        }
        if (processBar != null) processBar.fillAmount = _nowprocess / 100f;
    }
}
