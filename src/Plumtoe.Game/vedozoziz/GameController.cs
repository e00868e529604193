/*
 * Runs a race as a small state machine whose state and coin count live in the session, so the
 * static members work without a reference to this component. Awake registers the controller and
 * gathers runners and stairs, then Start opens the menu. SetGame begins a timed count-down, after
 * which the runners are released and Update re-ranks them at intervals. Finishing runners report
 * through OnPlayerFinish, and SetLevelComplete later fills the rank board from that list. PlayNext
 * and RetryLevel both end in LoadScene, whose load is then carried to its end by LoadingStep,
 * frame by frame.
 */
using System.Collections;
using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.Services;

namespace Plumtoe.Game.VedozOziz;

/// <summary>
/// Runs one Vedoz Oziz race: the menu, the count-down, the race with its live ranking, crown and progress bar,
/// the finish with its rank board, the game over, and the way on to the next level or back to the same one
/// behind a loading bar.
/// </summary>
public sealed class GameController : Component
{
    public enum GameState { MENU = 0, GAME = 1, LEVELCOMPLETE = 2, GAMEOVER = 3 }

    public const string PREF_CURRENT_LEVEL = "sr_current_level";
    public const string PREF_COINS = "sr_COINS";
    public const string PREF_SOUND_ON = "SoundOn";
    /// <summary>
    /// The number is padded to three digits, so level 5 gives "SRLevel005".
    /// </summary>
    public const string SceneFormat = "SRLevel{0:D3}";

    /// <summary>The race state every runner reads; kept per running engine, so it outlives a scene load.</summary>
    public static GameState gameState
    {
        // With no session the state reads as MENU, and a write is silently dropped.
        get => VedozOzizSession.Current?.gameState ?? GameState.MENU;
        set { if (VedozOzizSession.Current is { } s) s.gameState = value; }
    }

    /// <summary>
    /// PlayNext wraps round past this level: with 5, the level after the fifth is the first.
    /// </summary>
    public static int maxLevel = 5;

    public static int COINS
    {
        get => VedozOzizSession.Current?.coins ?? 0;
        set { if (VedozOzizSession.Current is { } s) s.coins = value; }
    }

    /// <summary>The race controller of the loaded scene.</summary>
    public static GameController? Instance => VedozOzizSession.Current?.controller is { IsAlive: true } c ? c : null;

    public AIManager? aiManager;
    public OrvikPlayerController? playerController;
    public Transform? cameraMenuPosition;
    public Transform? cameraJumpingPosition;
    public CameraBrain? cameraBrain;
    public VirtualCamera? virtualCam;
    public Camera? mainCamera;
    public bool cameraLookPlayer;
    public float menuFov = 70f;
    public float gameFov = 60f;
    public GameObject? MENU, GAME, LEVELCOMPLETE, GAMEOVER;
    public GameObject?[] canvases = new GameObject?[4];
    public GameObject? flyButton;
    public Text? liveRankingText;
    public GameObject? countDown;
    public Transform? rankParent;
    public OrvikPlayerController[] followers = [];
    public Slider? progressionSlider;
    public GameObject? StartPoint, EndPoint;
    /// <summary>
    /// Time of the last ranking; the next one waits until more than rankInterval seconds have
    /// passed since.
    /// </summary>
    public float lastRankTime;
    public float rankInterval = 0.1f;
    public GameObject? loadingLayer;
    public Image? loadingBar;
    public AsyncLoad? async;
    public uint _nowprocess;
    /// <summary>
    /// Runners in board order: finishers as they report, then ShowRank's fill-up with those still
    /// racing.
    /// </summary>
    public List<OrvikPlayerController> rankPlayers = new();
    /// <summary>
    /// Once true, the results are closed: OnPlayerFinish adds nobody and RankPlayers leaves order,
    /// crown and texts as they are.
    /// </summary>
    public bool isRankReady;
    public ParticleSystem? confettiParticles;
    public float NameTextDistance = 3f;
    /// <summary>Plays the race's sounds: the count-down, the player's take-offs, landings and bumps, the finish.</summary>
    public AudioSource? audioSource;

    /// <summary>What the freed camera looks at when the scene's player is no stair runner (the slide race).</summary>
    public Transform? lookTarget;

    /// <summary>Every stair of the scene, for putting a runner that lands off the track back on the nearest one.</summary>
    public OrvikStair[] stairs = [];

    public override void Awake()
    {
        var session = VedozOzizSession.Current;
        if (session != null)
        {
            // A second live controller is only logged; the one that wakes last takes the session's
            // place and becomes Instance. One that is no longer alive raises no warning.
            if (session.controller is { IsAlive: true } other && other != this) Log.Info("Warning: multiple GameController in scene!");
            session.controller = this;
        }
        COINS = Settings.GetInt(PREF_COINS, 0);
        audioSource = GetComponent<AudioSource>();
        followers = FindObjectsOfType<OrvikPlayerController>();
        foreach (var f in followers)
        {
            // Whoever is not an AI becomes the player, the last one found if there are several. A
            // scene with none keeps the assigned value, and when that is null Update aims the jump
            // camera at lookTarget.
            if (f.isAI) continue;
            f.playerName = "Player";
            playerController = f;
        }
        stairs = FindObjectsOfType<OrvikStair>();
    }

    public override void Start()
    {
        mainCamera = Camera.main;
        // The hub's sound setting holds here too: without a listening ear the race plays silent.
        if (mainCamera?.GetComponent<AudioListener>() is { } ear) ear.enabled = SoundOn;
        // ShowOnly hides panels through this array, so until it is filled here there is nothing
        // for it to hide.
        canvases = [MENU, GAME, LEVELCOMPLETE, GAMEOVER];
        SetMenu();
    }

    // ----- states -----

    void ShowOnly(GameObject? panel)
    {
        foreach (var c in canvases) c?.SetActive(false);
        panel?.SetActive(true);
    }

    public void SetMenu()
    {
        ShowOnly(MENU);
        gameState = GameState.MENU;
        if (cameraBrain != null) cameraBrain.enabled = false;
        if (mainCamera != null && cameraMenuPosition != null)
            mainCamera.transform.SetPositionAndRotation(cameraMenuPosition.position, cameraMenuPosition.rotation);
        playerController?.Reset();
        // Switches the rivals' objects on again, including any that were deactivated when knocked
        // out.
        aiManager?.Reset();
        StartCoroutine(LerpCameraFOV(menuFov));
        if (progressionSlider != null && playerController != null) progressionSlider.value = playerController.finishedPct;
    }

    public void SetGame()
    {
        // The state stays MENU during the count-down, so the state test alone would let a second
        // press start another timer; the visible count-down is what stops it.
        if (gameState != GameState.MENU || countDown is { activeSelf: true }) return;
        Log.Info("Start Game");
        ShowOnly(GAME);
        countDown?.SetActive(true);
        if (cameraBrain != null) cameraBrain.enabled = true;
        StartCoroutine(LerpCameraFOV(gameFov));
        StartCoroutine(StartTimer());
        FirebaseStat.Instance?.LogSelectLevel(GetLevel());
    }

    IEnumerator StartTimer()
    {
        // Matches the default length of CountDownText, which counts by its own clock; change the
        // two together or the runners leave before or after the number runs out.
        yield return new WaitForSeconds(2f);
        gameState = GameState.GAME;
        countDown?.SetActive(false);
        playerController?.Go();
        aiManager?.ReleaseAIs();
        PlaySound(RaceSounds.Go);
    }

    IEnumerator LerpCameraFOV(float target)
    {
        // Each frame closes 5% of the remaining gap, so the change starts fast and eases out. From
        // 70 to 60 the view goes 69.5, then 69.025, and stops after about 90 frames, once within
        // 0.1. The pace follows the frame rate, not the clock.
        while (virtualCam != null && MathF.Abs(virtualCam.lens.fieldOfView - target) > 0.1f)
        {
            virtualCam.lens.fieldOfView = GameMath.Lerp(virtualCam.lens.fieldOfView, target, 0.05f);
            yield return null;
        }
    }

    public void SetLevelComplete()
    {
        ShowOnly(LEVELCOMPLETE);
        gameState = GameState.LEVELCOMPLETE;
        FirebaseStat.Instance?.LogFinishLevel(GetLevel());
        // First place is read back from the ranking text that RankPlayers last wrote, so that
        // label must stay a bare number; a form such as "1st" would lose the confetti and the
        // winning sound.
        bool first = liveRankingText != null && liveRankingText.text == "1";
        if (first) confettiParticles?.Play();
        PlaySound(first ? RaceSounds.Won : RaceSounds.Finished);
        // The board waits 2.5 s, which leaves time for runners close behind to report their own
        // finish.
        StartCoroutine(ShowRank());
        AdsManager.Instance?.ShowInterstitial(AdsManager.INTERSTITIAL_ADUNIT_NAME_LEVEL);
    }

    public void SetGameover()
    {
        ShowOnly(GAMEOVER);
        gameState = GameState.GAMEOVER;
        FirebaseStat.Instance?.LogFinishLevel(GetLevel());
        PlaySound(RaceSounds.Fell);
        AdsManager.Instance?.ShowInterstitial(AdsManager.INTERSTITIAL_ADUNIT_NAME_LEVEL);
    }

    public void OnPlayerFinish(OrvikPlayerController runner)
    {
        if (!isRankReady) rankPlayers.Add(runner);
    }

    // ----- every frame -----

    public override void Update()
    {
        // While the camera follows the jump, live ranking pauses and the last order stands.
        if (cameraLookPlayer)
        {
            var target = playerController != null ? playerController.transform : lookTarget;
            if (mainCamera != null && target != null) mainCamera.transform.LookAt(target.position);
        }
        else if (gameState == GameState.GAME && Time.time > lastRankTime + rankInterval)
        {
            lastRankTime = Time.time;
            RankPlayers();
        }
        // One press of Space does one thing: the else keeps the press that starts the race from
        // also triggering the fly button.
        if (gameState == GameState.MENU && Input.GetKeyDown(Key.Space) && MENU is { activeSelf: true }) SetGame();
        else if (flyButton is { activeInHierarchy: true } && Input.GetKeyDown(Key.Space)) OnFlyButton();
        LoadingStep();
    }

    void LoadingStep()
    {
        if (async == null) return;
        // Clearing the load also lifts the guard in LoadScene, so another attempt is possible.
        if (async.refused)
        {
            // The scene would not open (its file refused, already said in the log): stay here, able to choose again.
            async = null;
            loadingLayer?.SetActive(false);
            return;
        }
        // Progress of 0.9 or more counts as complete, since activation is being held back; below
        // that, 0.5 gives a target of 50. The bar gains at most one percent a frame, so the scene
        // opens no sooner than the hundredth step, however quickly it loads.
        uint target = async.progress >= 0.9f ? 100u : (uint)(async.progress * 100f);
        if (_nowprocess < target) _nowprocess++;
        if (loadingBar != null) loadingBar.fillAmount = _nowprocess / 100f;
        if (_nowprocess == 100) async.allowSceneActivation = true;
    }

    /// <summary>Sorts the runners by distance to the end (a selection sort, so ties keep no fixed order) and shows the ranks.</summary>
    public void RankPlayers()
    {
        if (isRankReady) return;
        if (progressionSlider != null && playerController != null) progressionSlider.value = playerController.finishedPct;
        // The array is reordered in place, and ShowRank later relies on that order for the runners
        // who have not finished.
        SelectionSort(followers);
        for (int i = 0; i < followers.Length; i++)
        {
            var r = followers[i];
            r.crown?.SetActive(i == 0);
            if (r.isAI)
            {
                if (r.nameText != null) r.nameText.text = RankTexts.Label(i + 1, r.playerName);
            }
            else if (liveRankingText != null) liveRankingText.text = RankTexts.Plain(i + 1);
        }
    }

    /// <summary>
    /// Smallest distance first, without allocating. Distances 30, 10, 20 become 10, 30, 20 after
    /// the first pass and 10, 20, 30 after the second.
    /// </summary>
    public static void SelectionSort(OrvikPlayerController[] runners)
    {
        int n = runners.Length;
        for (int i = 0; i < n - 1; i++)
        {
            int best = i;
            for (int j = i + 1; j < n; j++)
                if (runners[j].distanceToEnd < runners[best].distanceToEnd) best = j;
            (runners[i], runners[best]) = (runners[best], runners[i]);
        }
    }

    public static string formatRank(int rank) => RankTexts.FormatRank(rank);

    IEnumerator ShowRank()
    {
        yield return new WaitForSeconds(2.5f);
        // Closed before the list is filled up, so a runner added below as unfinished is not added
        // again on crossing the line later.
        isRankReady = true;
        foreach (var r in followers)
        {
            // Finished runners are expected to be in the list already through OnPlayerFinish. The
            // others follow in their last ranked order until the board holds ten.
            if (r.isFinish) continue;
            if (rankPlayers.Count >= 10) break;
            rankPlayers.Add(r);
        }
        if (rankParent == null) yield break;
        // Relies on the panel's layout: its second child holds the rows, and the second child of
        // each row holds the name text. Rows beyond the number of runners are left as they were.
        var rows = rankParent.childCount > 1 ? rankParent.GetChild(1) : null;
        for (int i = 0; i < rankPlayers.Count && rows != null && i < rows.childCount; i++)
        {
            var row = rows.GetChild(i);
            if (row.childCount > 1 && row.GetChild(1).gameObject.GetComponent<Text>() is { } t) t.text = rankPlayers[i].playerName;
            row.gameObject.SetActive(true);
        }
        rankParent.gameObject.SetActive(true);
    }

    // ----- level steps -----

    public void PlayNext()
    {
        int level = GetLevel() + 1;
        if (level > maxLevel) level = 1;
        string? problem = Scenes.CheckLoad(LevelName(level));
        if (problem != null && level != 1)
        {
            // The next level cannot be opened: go round to the first one rather than leave the player stuck here.
            Log.Warning(problem);
            level = 1;
        }
        // Saved before the load begins, because GetLevel in the next scene reads the number from
        // the settings.
        SaveLevel(level);
        LoadScene(LevelName(level));
    }

    /// <summary>
    /// Reloads by scene name and leaves the saved level untouched.
    /// </summary>
    public void RetryLevel() => LoadScene(Scenes.activeScene.name);

    public static string LevelName(int level) => VedozOzizModule.Instance.LevelScene(level);

    void LoadScene(string name)
    {
        // A load already under way wins; further requests are ignored until it ends or is refused.
        if (async != null) return;
        loadingLayer?.SetActive(true);
        _nowprocess = 0;
        async = Scenes.LoadSceneAsync(name);
        async.allowSceneActivation = false;
    }

    public int GetLevel() => Settings.GetInt(PREF_CURRENT_LEVEL, 1);

    public void SaveLevel(int level)
    {
        Settings.SetInt(PREF_CURRENT_LEVEL, level);
        Settings.Save();
    }

    /// <summary>
    /// Counts as on when nothing has been stored. The setter only stores the choice; Start is where
    /// it is applied to the listener.
    /// </summary>
    public bool SoundOn
    {
        get => Settings.GetInt(PREF_SOUND_ON, 1) == 1;
        set
        {
            Settings.SetInt(PREF_SOUND_ON, value ? 1 : 0);
            Settings.Save();
        }
    }

    public void UpdateCoinsTexts() { }

    public void PlaySound(AudioClip clip, float volume = 1f) => audioSource?.PlayOneShot(clip, volume);

    // ----- camera and fly button -----

    public void CameraJump()
    {
        // The brain is switched off before the camera is placed by hand; from then on Update turns
        // the camera to its target each frame until StopCameraJump.
        if (cameraBrain != null) cameraBrain.enabled = false;
        if (mainCamera != null)
        {
            if (cameraJumpingPosition != null) mainCamera.transform.position = cameraJumpingPosition.position;
            mainCamera.fieldOfView = 60f;
        }
        cameraLookPlayer = true;
    }

    public void StopCameraJump()
    {
        if (cameraBrain != null) cameraBrain.enabled = true;
        cameraLookPlayer = false;
    }

    public void OnFlyButton() => playerController?.StartFlying();

    public void SetFlyButtonActive(bool on)
    {
        // Acts only on a real change, so it can be called repeatedly with the same value.
        if (flyButton != null && flyButton.activeSelf != on) flyButton.SetActive(on);
    }

    /// <summary>The stair whose spline passes nearest to a point.</summary>
    public OrvikStair? NearestStair(Vector3 point)
    {
        OrvikStair? best = null;
        float bestSq = float.PositiveInfinity;
        foreach (var s in stairs)
        {
            // The array is gathered once in Awake, so stairs that have since gone, or have no
            // spline, are skipped; if none is left the result is null.
            if (s is not { IsAlive: true, splineComputer: { } spline }) continue;
            // Projects the point onto the spline and measures to that spot. Squared distances rank
            // the same as true ones and spare the root; on a tie the earlier stair stays.
            float sq = Vector3.DistanceSquared(point, spline.EvaluatePosition(spline.Project(point)));
            if (sq < bestSq) { bestSq = sq; best = s; }
        }
        return best;
    }
}
