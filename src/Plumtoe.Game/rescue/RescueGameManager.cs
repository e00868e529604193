using System.Globalization;
using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.Services;

namespace Plumtoe.Game.Rescue;

/// <summary>
/// Runs a Rescue level: the player and the red side take turns opening doors, the stickmen act on their own
/// between the turns, and the level is won once the leader can reach the exit with nobody else within reach,
/// finished when the leader gets up the stair and lost when no blue stickman is left.
/// </summary>
public sealed class RescueGameManager : Component
{
    public const string PREF_CURRENT_LEVEL = "Rescuecurrent_level";
    public const string PREF_FIRST_PLAY = "RescueFirst_Play";
    public const string PREF_SOUND_ON = "SoundOn";
    /// <summary>The leader gives way to nobody; the others step aside for it.</summary>
    public const int LeaderPriority = 40;

    /// <summary>The controller of the loaded level.</summary>
    public static RescueGameManager? Instance
    {
        get => RescueSession.Current?.manager is { IsAlive: true } m ? m : null;
        private set { if (RescueSession.Current is { } s) s.manager = value; }
    }

    public GameObject? winPanel, losePanel, startPanel, tutorialPanel, tutorialPanelLevelEnd, loadingPanel, perfectText;
    /// <summary>On means muted.</summary>
    public Toggle? soundToggle;
    public Text? levelText;
    public List<Stickman> activeStickman = new();
    public List<Stickman> ourStickman = new();
    public Transform? stairStart, stairEnd, winTrigger;
    public GameState gameState = GameState.Normal;
    public AudioClip? deathSound, winSound;
    public AudioSource? audioSource;
    public TurnState turnState = TurnState.Blue;
    public Door[] doors = [];
    public bool isOpeningDoor;

    /// <summary>The start panel has been tapped away (the turn banner and door arrows wait for it).</summary>
    public bool Started => startPanel == null || !startPanel.activeSelf;
    public Stickman? leader;
    public NavigationSurface? surface;

    readonly NavPath path = new();
    readonly List<Door> choice = new();
    // Whether one point reaches another, as found on the surface's version; see Reaches.
    readonly Dictionary<(Vector3 from, Vector3 to), bool> reached = new(MaxReached);
    int reachedVersion = int.MinValue;
    const int MaxReached = 1024;
    readonly List<(float distance, int index)> nearest = new();
    static readonly Comparison<(float distance, int index)> NearestFirst = static (a, b) =>
        a.distance != b.distance ? a.distance.CompareTo(b.distance) : a.index.CompareTo(b.index);

    public static string LevelName(int level) => string.Format(CultureInfo.InvariantCulture, "RescueLevel{0:D3}", level);

    public int GetLevel() => Settings.GetInt(PREF_CURRENT_LEVEL, 1);

    public bool SoundOn
    {
        get => Settings.GetInt(PREF_SOUND_ON, 1) == 1;
        set
        {
            Settings.SetInt(PREF_SOUND_ON, value ? 1 : 0);
            Settings.Save();
            ApplySound(value);
        }
    }

    // The one switch silences the whole level, fights and conversions included.
    static void ApplySound(bool on)
    {
        var listener = Camera.main?.GetComponent<AudioListener>();
        if (listener != null) listener.enabled = on;
    }

    public override void Awake()
    {
        Time.targetFrameRate = 60;
        if (Instance == null) Instance = this;
        else Log.Info("Warning: multiple " + name + " in scene!");
        var found = FindObjectsOfType<Stickman>();
        for (int i = 0; i < found.Length; i++)
        {
            var man = found[i];
            man.id = i;
            activeStickman.Add(man);
            if (man.color != StickmanColor.BLUE) continue;
            man.IsLeader = true;
            man.SetAgentPriority(LeaderPriority);
            leader = man;
            ourStickman.Add(man);
        }
        stairStart = FindTagged("StairStart");
        stairEnd = FindTagged("StairEnd");
        winTrigger = FindTagged("WinTrigger");
        surface = FindObjectOfType<NavigationSurface>();
        FirebaseStat.Instance?.LogSelectLevel(GetLevel());
        doors = FindObjectsOfType<Door>();
    }

    static Transform? FindTagged(string tag) => GameObject.FindWithTag(tag)?.transform;

    public override void Start()
    {
        if (levelText != null) levelText.text = "Level " + GetLevel().ToString(CultureInfo.InvariantCulture);
        soundToggle?.SetIsOnWithoutNotify(!SoundOn);
        ApplySound(SoundOn);
        startPanel?.SetActive(true);
        audioSource = GetComponent<AudioSource>();
        tutorialPanel?.SetActive(false);
        surface?.Rebuild();
    }

    public override void Update() => DetectOpenWhichDoor();

    public override void LateUpdate()
    {
        DetectDoorTap();
        DetectGameOver();
    }

    // ----- buttons -----
    public void OnTapStart()
    {
        startPanel?.SetActive(false);
        if (Settings.GetInt(PREF_FIRST_PLAY, 0) == 0) tutorialPanel?.SetActive(true);
    }

    public void OnRestart()
    {
        losePanel?.SetActive(false);
        loadingPanel?.SetActive(true);
        Scenes.LoadScene(Scenes.activeScene.name);
        AdsManager.Instance.ShowInterstitial(AdsManager.INTERSTITIAL_ADUNIT_NAME_LEVEL);
    }

    public void OnNext()
    {
        winPanel?.SetActive(false);
        loadingPanel?.SetActive(true);
        // The next level when the build has it, else level 1; a next level whose file is refused also
        // falls back to level 1, rather than leaving the player on the loading cover.
        int next = isLevelExists(GetLevel() + 1) ? GetLevel() + 1 : 1;
        if (Scenes.CheckLoad(LevelName(next)) is string problem)
        {
            Log.Warning(problem);
            next = 1;
        }
        LevelSteps.StoreAndOpen(RescueModule.Instance, next);
        AdsManager.Instance.ShowInterstitial(AdsManager.INTERSTITIAL_ADUNIT_NAME_LEVEL);
    }

    public void OnToggleClick(bool value) => SoundOn = !value;

    public void PlayDeathSound() => PlayIfOn(deathSound);
    public void PlayWinSound() => PlayIfOn(winSound);

    void PlayIfOn(AudioClip? clip)
    {
        if (SoundOn && audioSource != null && clip != null) audioSource.PlayOneShot(clip);
    }

    // ----- turns -----
    public void DetectOpenWhichDoor()
    {
        if (gameState != GameState.Normal) return;
        switch (turnState)
        {
            case TurnState.WaitingBlue:
                if (!IsAllIdle()) return;
                turnState = TurnState.Blue;
                if (leader != null && !HasReachableEnemy(leader)) FindClosedDoors(leader);
                break;
            case TurnState.Red:
                RedOpensADoor();
                break;
            case TurnState.WaitingRed:
                if (IsAllIdle() && CanChangeTurn()) turnState = TurnState.Red;
                break;
            case TurnState.Blue:
                if (leader != null && !HasReachableEnemy(leader)) FindClosedDoors(leader);
                break;
        }
    }

    void RedOpensADoor()
    {
        for (int i = 0; i < activeStickman.Count; i++)
        {
            var man = activeStickman[i];
            if (man.color == StickmanColor.RED && !HasReachableEnemy(man)) FindClosedDoors(man);
        }
        choice.Clear();
        foreach (var d in doors) if (d.canOpen) choice.Add(d);
        if (choice.Count > 0)
        {
            choice[GameRandom.Range(0, choice.Count)].AutoOpen();
            return;
        }
        // With no red left, or none that can get at a closed door, the red side has no move. Waiting for one
        // would hold the level for ever (the player could never tap again): the turn goes back to the player.
        turnState = TurnState.WaitingBlue;
    }

    /// <summary>No red or white stickman can reach the leader.</summary>
    public bool CanChangeTurn()
    {
        if (leader == null) return true;
        for (int i = 0; i < activeStickman.Count; i++)
        {
            var man = activeStickman[i];
            if (man.color == StickmanColor.BLUE) continue;
            if (Reaches(man.transform.position, leader.transform.position)) return false;
        }
        return true;
    }

    public bool IsAllIdle()
    {
        for (int i = 0; i < activeStickman.Count; i++)
            if (activeStickman[i].state != StickmanState.Idle) return false;
        return true;
    }

    /// <summary>Marks every closed door (the end door aside) that <paramref name="man"/> can get to from either side.</summary>
    public void FindClosedDoors(Stickman man)
    {
        var from = man.transform.position;
        foreach (var d in doors)
        {
            if (d.state != DoorState.Closed || d.IsEndDoor) continue;
            d.canOpen = (d.backPoint != null && Reaches(from, d.backPoint.position))
                || (d.frontPoint != null && Reaches(from, d.frontPoint.position));
        }
    }

    public void OnDoorOpened()
    {
        foreach (var d in doors) d.canOpen = false;
        isOpeningDoor = false;
        if (gameState == GameState.Win)
        {
            // The level was won while this door swung: the end door is the one move left, so it stays offered.
            turnState = TurnState.Blue;
            MarkEndDoor();
            return;
        }
        turnState = turnState == TurnState.Red ? TurnState.WaitingBlue : TurnState.WaitingRed;
    }

    // ----- taps -----
    void DetectDoorTap()
    {
        if (!Input.GetMouseButtonDown(0)) return;
        // A tap on a panel or button is not a tap on the level behind it.
        if (UI.IsPointerOverInterface()) return;
        var cam = Camera.main;
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(Input.mousePosition);
        if (!Physics.Raycast(ray, out var hit, 100f, Layers.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) return;
        for (var t = hit.transform; t != null; t = t.parent)
        {
            var door = t.GetComponent<Door>();
            if (door == null) continue;
            door.OnClick();
            return;
        }
    }

    // ----- game over -----
    public void DetectGameOver()
    {
        if (!HasEnemy()) OnPerfect();
        if (ourStickman.Count == 0)
        {
            OnGameLose();
            return;
        }
        if (gameState != GameState.Finish && leader != null && CanReachableStair() && !HasReachableEnemy(leader)) OnGameWin();
    }

    public void OnGameLose()
    {
        if (gameState == GameState.Lose) return;
        gameState = GameState.Lose;
        losePanel?.SetActive(true);
    }

    public void OnPerfect()
    {
        if (perfectText != null && !perfectText.activeSelf) perfectText.SetActive(true);
    }

    public void OnGameWin()
    {
        if (gameState == GameState.Win) return;
        gameState = GameState.Win;
        if (GetLevel() == 1) tutorialPanelLevelEnd?.SetActive(true);
        turnState = TurnState.Blue;
        MarkEndDoor();
    }

    void MarkEndDoor()
    {
        foreach (var d in doors)
        {
            if (!d.IsEndDoor) continue;
            d.canOpen = true;
            return;
        }
    }

    public void OnGameFinish()
    {
        if (gameState == GameState.Finish) return;
        gameState = GameState.Finish;
        winPanel?.SetActive(true);
        PlayWinSound();
        FirebaseStat.Instance?.LogFinishLevel(GetLevel());
    }

    // ----- stickmen -----
    public bool HasFriendNearBy(Stickman blueMan)
    {
        var p = blueMan.transform.position;
        for (int i = 0; i < ourStickman.Count; i++)
        {
            var other = ourStickman[i];
            if (other == blueMan) continue;
            if (Vector3.Distance(p, other.transform.position) < 0.45f) return true;
        }
        return false;
    }

    public bool HasEnemyNearBy(Stickman stickman)
    {
        var p = stickman.transform.position;
        for (int i = 0; i < activeStickman.Count; i++)
        {
            var other = activeStickman[i];
            if (other.color == stickman.color) continue;
            if (Vector3.Distance(p, other.transform.position) <= 0.44f) return true;
        }
        return false;
    }

    public void OnStickmenDeath(Stickman deathMan)
    {
        RemoveById(activeStickman, deathMan.id);
        RemoveById(ourStickman, deathMan.id);
        if (deathMan.IsLeader && ourStickman.Count > 0)
        {
            leader = ourStickman[0];
            leader.IsLeader = true;
            leader.SetAgentPriority(LeaderPriority);
            // The camera goes with the lead rather than staring at where the old leader fell.
            if (Camera.main?.GetComponent<FollowCamera>() is { } follow) follow.target = leader.transform;
        }
        DetectGameOver();
    }

    static void RemoveById(List<Stickman> list, int id)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].id != id) continue;
            list.RemoveAt(i);
            return;
        }
    }

    /// <summary>A stickman of another colour, white ones included, can be reached from <paramref name="theMan"/>.</summary>
    public bool HasReachableEnemy(Stickman theMan)
    {
        var from = theMan.transform.position;
        for (int i = 0; i < activeStickman.Count; i++)
        {
            var other = activeStickman[i];
            if (other.color == theMan.color) continue;
            if (Reaches(from, other.transform.position)) return true;
        }
        return false;
    }

    /// <summary>A red stickman is still alive.</summary>
    public bool HasEnemy()
    {
        for (int i = 0; i < activeStickman.Count; i++)
            if (activeStickman[i].color == StickmanColor.RED) return true;
        return false;
    }

    public bool CanReachableStair() => leader != null && winTrigger != null && Reaches(leader.transform.position, winTrigger.position);

    public void OnWhitemanChanged(Stickman man)
    {
        if (man.color == StickmanColor.BLUE && !ourStickman.Contains(man)) ourStickman.Add(man);
    }

    /// <summary>Sends the leader towards the stair's end.</summary>
    public void GotoStair()
    {
        if (leader != null && stairEnd != null) leader.MoveTowardPosition(stairEnd.position);
    }

    public static bool isLevelExists(int level) => Shell.SceneRouting.IsInBuild(LevelName(level));

    /// <summary>
    /// Reachable, in this game: a path over the walkable surface that gets all the way there. The same
    /// question comes many times a frame (every stickman looks for the nearest one it can reach each physics
    /// step; the turns ask about the doors and the stair each frame) and mostly between stickmen standing
    /// still, so each answer is kept until the surface changes (a door swings or opens).
    /// </summary>
    internal bool Reaches(Vector3 from, Vector3 to)
    {
        int version = Navigation.SurfaceVersion(from);
        if (version != reachedVersion || reached.Count >= MaxReached)
        {
            reached.Clear();
            reachedVersion = version;
        }
        if (reached.TryGetValue((from, to), out bool known)) return known;
        bool reaches = Navigation.CalculatePath(from, to, path) && path.status == NavPathStatus.Complete;
        reached[(from, to)] = reaches;
        return reaches;
    }

    /// <summary>
    /// The nearest stickman of another colour than <paramref name="man"/>'s (red ones only if asked) that it can
    /// reach. The others are tried nearest first, so the first reachable one is the answer and no path is
    /// looked for to anyone farther; equally near ones are tried in list order, the first of them winning.
    /// </summary>
    internal Stickman? NearestReachable(Stickman man, bool redOnly)
    {
        var p = man.transform.position;
        nearest.Clear();
        for (int i = 0; i < activeStickman.Count; i++)
        {
            var s = activeStickman[i];
            if (s.color == man.color || (redOnly && s.color != StickmanColor.RED)) continue;
            float d = Vector3.Distance(p, s.transform.position);
            if (d < FarAway) nearest.Add((d, i));
        }
        nearest.Sort(NearestFirst);
        for (int i = 0; i < nearest.Count; i++)
        {
            var s = activeStickman[nearest[i].index];
            if (Reaches(p, s.transform.position)) return s;
        }
        return null;
    }

    // Nobody this far off is ever the nearest.
    const float FarAway = 999999f;
}
