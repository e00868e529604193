using System.Collections;
using System.Globalization;
using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.Common;
using Plumtoe.Game.Services;

namespace Plumtoe.Game.ReriDoda;

/// <summary>
/// Runs a Reri Doda level as a chain of enemy groups: the hero waits at the group's start, one stroke starts
/// the fight, a cleared group sends the hero and the camera on to the next start, the last cleared group
/// wins the level and the hero's death loses it.
/// </summary>
public sealed class OrvikGameController : Component
{
    public static string PREF_IS_SOUND_ON = "SoundOn";
    public static string PREF_CURRENT_LEVEL = "DHcurrentLevel";
    public static string PREF_CURRENT_GROUP = "DHcurrentGroup";

    /// <summary>Drawing is allowed; false until the first level starts. Kept per running engine.</summary>
    public static bool isDrawReady
    {
        get => ReriDodaSession.Current?.isDrawReady ?? false;
        set { if (ReriDodaSession.Current is { } s) s.isDrawReady = value; }
    }

    /// <summary>The controller of the loaded level.</summary>
    public static OrvikGameController? Instance
    {
        get => ReriDodaSession.Current?.controller is { IsAlive: true } c ? c : null;
        set { if (ReriDodaSession.Current is { } s) s.controller = value; }
    }

    public OrvikPlayer? player;
    public GameObject? Winpanel, lostpanel, StartPanel, TitleLevel;
    public GameObject[] HandStart = [];
    public Text? LevelText, StartPanelText;
    public GameState state;
    public OrvikEnemy[] enemies = [];
    public AudioClip? winSound, lostSound;
    public AudioSource? audioSource;
    public GameObject[] startPositions = [];
    public bool newGroupPlayerReady, newGroupCameraReady;
    public GameObject? SoundOnButton, SoundOffButton;
    public GameObject[] Hearts = [];
    public GameObject? attackOverlay;
    public Vector3 cameraOffset;
    /// <summary>Asks before <see cref="ResetData"/> erases every game's progress.</summary>
    public GameObject? ResetConfirmPanel;

    public bool isSoundOn
    {
        get => Settings.GetInt(PREF_IS_SOUND_ON, 1) == 1;
        set { Settings.SetInt(PREF_IS_SOUND_ON, value ? 1 : 0); Settings.Save(); }
    }

    public int currentLevel
    {
        get => Settings.GetInt(PREF_CURRENT_LEVEL, 1);
        set { Settings.SetInt(PREF_CURRENT_LEVEL, value); Settings.Save(); }
    }

    public int currentGroup
    {
        get => Settings.GetInt(PREF_CURRENT_GROUP, 1);
        set { Settings.SetInt(PREF_CURRENT_GROUP, value); Settings.Save(); }
    }

    public override void Awake()
    {
        Instance = this;
        Time.targetFrameRate = 60;
    }

    public override void Start()
    {
        Winpanel?.SetActive(false);
        lostpanel?.SetActive(false);
        attackOverlay?.SetActive(false);
        ResetConfirmPanel?.SetActive(false);
        StartPanel?.SetActive(true);
        state = GameState.WAITING;
        player = FindObjectOfType<OrvikPlayer>();
        isDrawReady = true;
        enemies = FindObjectsOfType<OrvikEnemy>();
        audioSource = GetComponent<AudioSource>();
        var cam = Camera.main;
        if (cam != null && player != null) cameraOffset = cam.transform.position - player.transform.position;
        int g = currentGroup;
        // A stored group the level does not have (an older build's, or a damaged store) starts the level afresh;
        // left as it is, no group of its number could ever be cleared or reached.
        if (g < 1 || g > startPositions.Length)
        {
            Log.Warning($"Stored group {g} is not a group of level {currentLevel} (1..{startPositions.Length}); starting at group 1.");
            g = 1;
            currentGroup = 1;
        }
        setPlayerPosition(g);
        initEnemies(g);
        initUIText(g);
        SetSound(isSoundOn);
        UpdateHeart(0);
    }

    void setPlayerPosition(int g)
    {
        if (player == null || startPositions.Length < g || g < 1) return;
        var start = startPositions[g - 1].transform;
        player.transform.position = start.position;
        player.transform.forward = start.forward;
        var cam = Camera.main;
        if (cam != null) cam.transform.position = player.transform.position + cameraOffset;
    }

    void initEnemies(int g)
    {
        foreach (var e in enemies) e.gameObject.SetActive(e.groupId == g);
    }

    public OrvikPlayer? getPlayer() => player;
    public bool isPlaying() => state is GameState.PLAYING or GameState.FINISHING;
    public bool isWaiting() => state == GameState.WAITING;

    /// <summary>The group whose fight was started last (0 before the first): its machinery runs while play goes on.</summary>
    public int fightingGroup;

    public void StartGame(int groupid)
    {
        state = GameState.PLAYING;
        fightingGroup = groupid;
        TitleLevel?.SetActive(true);
        StartPanel?.SetActive(false);
        foreach (var e in enemies) if (e.groupId == groupid) e.StartAction();
    }

    public override void Update()
    {
        if (state != GameState.PLAYING) return;
        int g = currentGroup;
        foreach (var e in enemies) if (e.groupId == g && !e.isdead) return;
        if (player == null || player.isDead) return;
        if (g == startPositions.Length)
        {
            StartCoroutine(LevelCompleteWait());
            // The routine moves the state on at once, so the check does not start it twice.
            return;
        }
        currentGroup = g + 1;
        StartCoroutine(GotoNextGroupWait());
    }

    IEnumerator GotoNextGroupWait()
    {
        isDrawReady = false;
        yield return new WaitForSeconds(2f);
        if (player == null || player.isDead) yield break;
        state = GameState.WAITING;
        var follower = player.drawPathFollower;
        // A run that outlasted the delay, or a press that began on the hero and placed no node, would keep the
        // follower from starting the next group with its next stroke: end it here.
        if (follower != null && follower.currentState is OrvikDrawState.Draw or OrvikDrawState.Ready or OrvikDrawState.Movement)
            follower.currentState = OrvikDrawState.Finished;
        follower?.Init();
        int g = currentGroup;
        initEnemies(g);
        // Cleared before the two moves start, so that a move which ends at once still counts.
        newGroupPlayerReady = false;
        newGroupCameraReady = false;
        if (g >= 1 && g <= startPositions.Length)
        {
            player.walkToPosition(startPositions[g - 1].transform.position);
            StartCoroutine(MoveCameraToNewPos(g));
        }
        StartCoroutine(NewGroupWaitForBothCameraAndPlayer());
    }

    public void startPositionReached()
    {
        initUIText(currentGroup);
        isDrawReady = true;
        newGroupPlayerReady = true;
    }

    IEnumerator MoveCameraToNewPos(int groupid)
    {
        var target = startPositions[groupid - 1].transform.position + cameraOffset;
        while (true)
        {
            var cam = Camera.main;
            if (cam == null) yield break;
            if (Vector3.Distance(cam.transform.position, target) > 1f)
            {
                cam.transform.position = GameMath.MoveTowards(cam.transform.position, target, 20f * Time.deltaTime);
                yield return null;
                continue;
            }
            newGroupCameraReady = true;
            yield break;
        }
    }

    IEnumerator NewGroupWaitForBothCameraAndPlayer()
    {
        var wait = new WaitForSeconds(0.2f);
        while (true)
        {
            if (newGroupPlayerReady && newGroupCameraReady)
            {
                newGroupPlayerReady = false;
                newGroupCameraReady = false;
                StartPanel?.SetActive(true);
                yield break;
            }
            yield return wait;
        }
    }

    IEnumerator LevelCompleteWait()
    {
        isDrawReady = false;
        state = GameState.FINISHING;
        yield return new WaitForSeconds(2f);
        if (player == null || player.isDead) yield break;
        state = GameState.FINISHED;
        Winpanel?.SetActive(true);
        PlayOnce(winSound);
        AdsManager.Instance?.ShowInterstitial(AdsManager.INTERSTITIAL_ADUNIT_NAME_LEVEL);
    }

    public void LevelFailed()
    {
        isDrawReady = false;
        state = GameState.FINISHED;
        lostpanel?.SetActive(true);
        PlayOnce(lostSound);
        AdsManager.Instance?.ShowInterstitial(AdsManager.INTERSTITIAL_ADUNIT_NAME_LEVEL);
    }

    void PlayOnce(AudioClip? clip)
    {
        if (audioSource != null && clip != null) audioSource.PlayOneShot(clip);
    }

    /// <summary>The win panel's line that says the next level could not be opened; hidden otherwise.</summary>
    public Text? WinProblemText;
    bool leaving;

    public void NextLevel()
    {
        if (leaving) return;
        int n = isLevelExists(currentLevel + 1) ? currentLevel + 1 : 1;
        // The next level is checked before anything is stored: a level whose file is refused would leave the
        // player on a finished level with the store already pointing at a level that never opens.
        string? problem = Scenes.CheckLoad(LevelName(n));
        if (problem == null)
        {
            Winpanel?.SetActive(false);
            StoreLevelAndOpen(n);
            return;
        }
        Log.Warning(problem);
        leaving = true;
        if (WinProblemText != null)
        {
            WinProblemText.text = "Level " + n.ToString(CultureInfo.InvariantCulture) + " cannot be opened.\nBack to level 1.";
            WinProblemText.gameObject.SetActive(true);
        }
        StartCoroutine(OpenLevelOneSoon());
    }

    IEnumerator OpenLevelOneSoon()
    {
        yield return new WaitForSeconds(2f);
        StoreLevelAndOpen(1);
    }

    // The level and its first group in one save: a stop between two saves would leave the new level with the
    // old level's group.
    static void StoreLevelAndOpen(int n) => LevelSteps.StoreAndOpen(ReriDodaModule.Instance, n, (PREF_CURRENT_GROUP, 1));

    public void Reload()
    {
        lostpanel?.SetActive(false);
        Scenes.LoadScene(Scenes.activeScene.name);
    }

    public static string LevelName(int level) => ReriDodaModule.Instance.LevelScene(level);

    void initUIText(int g)
    {
        if (LevelText != null) LevelText.text = "Level " + currentLevel.ToString(CultureInfo.InvariantCulture) + " - " + g.ToString(CultureInfo.InvariantCulture);
        string text;
        int hand;
        int level = currentLevel, group = currentGroup;
        if (g == startPositions.Length) { text = "Boss Fight!"; hand = 0; }
        else if (level == 1 && group == 1) { text = "Draw to attack"; hand = 1; }
        else if (level == 1 && group == 2) { text = "Kill two\nat once"; hand = 2; }
        else if (level == 1 && group == 3) { text = "Use obstacles\nto kill"; hand = 3; }
        else { text = "Draw to start"; hand = 0; }
        if (StartPanelText != null) StartPanelText.text = text;
        SetActiveHandStart(hand);
    }

    void SetActiveHandStart(int index)
    {
        for (int i = 0; i < HandStart.Length; i++) HandStart[i]?.SetActive(i == index);
    }

    public void UpdateHeart(int attackCount)
    {
        if (Hearts.Length > 0) Hearts[0]?.SetActive(attackCount < 3);
        if (Hearts.Length > 1) Hearts[1]?.SetActive(attackCount < 2);
        if (Hearts.Length > 2) Hearts[2]?.SetActive(attackCount < 1);
    }

    public void ShowAttackOverlay()
    {
        if (attackOverlay == null || attackOverlay.activeSelf) return;
        attackOverlay.SetActive(true);
        StartCoroutine(HideAttackOverlay());
    }

    IEnumerator HideAttackOverlay()
    {
        yield return new WaitForSeconds(0.5f);
        attackOverlay?.SetActive(false);
    }

    public void SetSound(bool on)
    {
        isSoundOn = on;
        SoundOnButton?.SetActive(on);
        SoundOffButton?.SetActive(!on);
        var listener = Camera.main?.GetComponent<AudioListener>();
        if (listener != null) listener.enabled = on;
    }

    /// <summary>Shows the question before the progress of every game is erased.</summary>
    public void AskResetData() => ResetConfirmPanel?.SetActive(true);

    public void CancelResetData() => ResetConfirmPanel?.SetActive(false);

    /// <summary>Erases every key of the settings store, every game's progress and the sound switch included.</summary>
    public void ResetData()
    {
        ResetConfirmPanel?.SetActive(false);
        Settings.DeleteAll();
        Settings.Save();
        // The level in play was reached with the erased progress: the game starts again from its beginning.
        Scenes.LoadScene(LevelName(1));
    }

    public static bool isLevelExists(int level) => Shell.SceneRouting.IsInBuild(LevelName(level));
}
