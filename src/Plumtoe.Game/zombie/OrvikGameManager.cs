/*
 * Drives one run of a level from waiting to running and then to the finish or the fall, and holds
 * the state that the gun, the zombies and the input handler read. The input handler starts the
 * run, the player writes the progress and reports the finish line and the last bite, and dying
 * zombies report kills. Fields and texts change at once, while the end popups and the last
 * grenades wait in coroutines. Awake publishes the controller; Start then resets the menus and
 * caches the texts that later calls write to.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.Zombie;

/// <summary>
/// The Zombie level controller: the level's state, kills and combos, grenades held, the progress bar, the
/// menus, the end popups, the blood on the screen and the stored level and kill record.
/// </summary>
public sealed class OrvikGameManager : Component
{
    public const string PREF_LEVEL = "level";
    public const string PREF_KILL_RECORD = "record";
    public const string ScenePrefix = "ZRLevel_";

    /// <summary>The controller of the loaded level (the last one created).</summary>
    public static OrvikGameManager? instance
    {
        // Without a session the getter gives null and the setter does nothing, so callers test for
        // null first.
        get => ZombieSession.Current?.Manager;
        set { if (ZombieSession.Current is { } s) s.manager = value; }
    }

    public static string LevelName(int level) => ScenePrefix + level.ToString(CultureInfo.InvariantCulture);

    public OrvikZomebiePlayer? player;
    public int grenadeCount;
    public int killCount;
    public int killRecord;
    public Text? StartMenu_LevelText;
    public GameObject? StartMenu;
    public GameObject? GameMenu;
    public Slider? gamemenu_progressSlider;
    public float progress;
    public Text? gamemenu_level_from;
    public Text? gamemenu_level_to;
    public GameObject? gamemenu_kill_count;
    public GameObject? gamemenu_grenade_count;
    public GameObject? gamemenu_grenade_button;
    public GameObject? levelend_zombies;
    public GameObject? popupSuccess;
    public Text? popupSuccess_kill_text;
    public GameObject? popupFailed;
    public float lastKillTime;
    public float comboDuration = 2f;
    public int comboCount;
    public GameObject? textCombo;
    public ObjectPool? textComboPool;
    public GameObject? comboHolder;
    public GameObject[] blood = [];
    public AudioClip? collectWeaponSound;
    public AudioSource? audioSource;

    /// <summary>
    /// Setting this moves no menu and starts no popup; whoever sets it must do that too. The player
    /// writes Fail here directly and then calls StartFailRoutine.
    /// </summary>
    public State GameState { get; set; } = State.Ready;

    Text? killText, grenadeText;
    /// <summary>
    /// No real count equals this, so the first Update writes the text even when no grenade is held.
    /// </summary>
    int shownGrenades = int.MinValue;

    public override void Awake()
    {
        // Published in Awake because the player's Start looks the controller up to register
        // itself.
        instance = this;
        ZombieSession.Current?.ClearPools();
    }

    public override void Start()
    {
        audioSource = GetComponent<AudioSource>();
        StartMenu?.SetActive(true);
        GameMenu?.SetActive(false);
        int level = GetLevel();
        if (StartMenu_LevelText != null) StartMenu_LevelText.text = "Level " + Number(level);
        if (gamemenu_level_from != null) gamemenu_level_from.text = Number(level);
        if (gamemenu_level_to != null) gamemenu_level_to.text = Number(level + 1);
        progress = 0f;
        if (textCombo != null) textComboPool = new ObjectPool(textCombo, 5);
        // Inactive objects are searched too, since the game menu has just been switched off.
        killText = gamemenu_kill_count?.GetComponentInChildren<Text>(true);
        grenadeText = gamemenu_grenade_count?.GetComponentInChildren<Text>(true);
    }

    public override void Update()
    {
        gamemenu_progressSlider?.SetValueWithoutNotify(progress);
        // Written only when the number changes: the text is the same and nothing is allocated per frame.
        if (grenadeText != null && shownGrenades != grenadeCount)
        {
            shownGrenades = grenadeCount;
            grenadeText.text = Number(grenadeCount);
        }
    }

    internal static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    public int GetLevel() => Settings.GetInt(PREF_LEVEL, 1);

    public void SetLevel(int level)
    {
        Settings.SetInt(PREF_LEVEL, level);
        Settings.Save();
    }

    public int GetKillRecord() => Settings.GetInt(PREF_KILL_RECORD, 1);

    public void SetKillRecord(int record)
    {
        Settings.SetInt(PREF_KILL_RECORD, record);
        Settings.Save();
    }

    public void StartGame()
    {
        // The state is not checked here: the input handler calls this only in Ready, and a call
        // after the finish or the fall would set the level running again.
        GameState = State.Running;
        StartMenu?.SetActive(false);
        GameMenu?.SetActive(true);
    }

    public void CrossFinishLine()
    {
        GameState = State.Finish;
        if (levelend_zombies != null)
        {
            ZombieSession.Current?.MakeHordeNow();
            var at = player != null ? player.transform.position : transform.position;
            // Placed 15 units further along Z before it is switched on, so its zombies become
            // active where they will stand.
            levelend_zombies.transform.position = at + new Vector3(0, 0, 15);
            levelend_zombies.SetActive(true);
        }
        if (GetKillRecord() < killCount) SetKillRecord(killCount);
        StartCoroutine(ThrowAllGrenade());
    }

    IEnumerator ThrowAllGrenade()
    {
        yield return new WaitForSeconds(1f);
        // Raised directly because OnGrenade ignores requests outside Running. In the Finish state
        // the gun answers this flag by throwing every grenade held. The flag goes up 1 second
        // after the line and the success popup follows at 1 + 3 + 1 = 5 seconds.
        if (OrvikInputHandler.instance is { } input) input.isGrande = true;
        yield return new WaitForSeconds(3f);
        StartCoroutine(ShowSuccessGame());
    }

    IEnumerator ShowSuccessGame()
    {
        yield return new WaitForSeconds(1f);
        if (popupSuccess_kill_text != null)
            popupSuccess_kill_text.text = "Killed: " + Number(killCount) + "\nRecord: " + Number(GetKillRecord());
        popupSuccess?.SetActive(true);
    }

    public void FailedGame()
    {
        // Sets the state and starts the same routine as StartFailRoutine, which leaves the state
        // to its caller.
        GameState = State.Fail;
        StartCoroutine(ShowFailGame());
    }

    /// <summary>The failure routine: the popup a second after the fall.</summary>
    public void StartFailRoutine() => StartCoroutine(ShowFailGame());

    IEnumerator ShowFailGame()
    {
        yield return new WaitForSeconds(1f);
        popupFailed?.SetActive(true);
    }

    public void OnGrenade()
    {
        // Only a request: the gun lowers the flag when it throws. During a throw the flag stays
        // up, so several presses in that time lead to one more grenade.
        if (GameState == State.Running && OrvikInputHandler.instance is { } input) input.isGrande = true;
    }

    public void AddZombieKillCount()
    {
        killCount += 1;
        if (killText != null) killText.text = Number(killCount);
        gamemenu_kill_count?.GetComponent<KeyframeAnimation>()?.Play();
        float now = Time.time;
        if (comboCount == 0)
        {
            comboCount = 1;
            lastKillTime = now;
        }
        else if (now < lastKillTime + comboDuration)
        {
            comboCount += 1;
            // Each kill in time moves the window on. With the default 2 seconds, kills at 0, 1.5,
            // 3 and 4.5 count 1, 2, 3 and 4, and the fourth shows the popup.
            lastKillTime = now;
            if (comboCount >= 4) ShowCombo(comboCount);
        }
        else
        {
            comboCount = 0;
            lastKillTime = now;
        }
    }

    public void ShowCombo(int count)
    {
        // Kills made after the finish line still count but show no combo. The pool is null when
        // the level has no combo text.
        if (GameState != State.Running || textComboPool == null) return;
        var popup = textComboPool.GetInstance();
        if (popup.GetComponentInChildren<Text>(true) is { } t) t.text = "+" + Number(count) + "\nCombo";
        if (comboHolder != null) popup.transform.SetParent(comboHolder.transform, false);
        // A popup from the pool may have been moved by its last use, so it is set back to the
        // holder's origin.
        popup.transform.localPosition = Vector3.Zero;
        popup.GetComponent<KeyframeAnimation>()?.Play();
        StartCoroutine(RemoveCombo(popup));
    }

    IEnumerator RemoveCombo(GameObject popup)
    {
        yield return new WaitForSeconds(0.5f);
        // Half a second is all the popup gets, so an animation longer than that is cut short.
        textComboPool?.ReturnInstance(popup);
    }

    public void CollectGrenade()
    {
        // The number on screen follows in Update, which notices the changed count.
        grenadeCount += 1;
        gamemenu_grenade_button?.GetComponent<KeyframeAnimation>()?.Play();
        PlayCollectWeaponSound();
    }

    public void PlayCollectWeaponSound()
    {
        if (audioSource != null && collectWeaponSound != null) audioSource.PlayOneShot(collectWeaponSound);
    }

    public void AddBlood()
    {
        if (blood.Length == 0) return;
        // Picks at random and skips splashes already showing. The limit of ten tries ends the loop
        // when all of them show, so a bite may add none: with 4 of 5 showing, ten misses in a row
        // happen about 11% of the time.
        for (int i = 0; i < 10; i++)
        {
            var b = blood[GameRandom.Range(0, blood.Length)];
            if (b.activeSelf) continue;
            b.SetActive(true);
            return;
        }
    }

    /// <summary>
    /// Stores and opens the next level; after the last shipped level (or when the next level's file is refused)
    /// that is level 1 again, since a level that does not exist would leave the player stuck on the popup.
    /// </summary>
    public void NextLevel() => LevelSteps.StoreNextAndOpen(ZombieModule.Instance, GetLevel());

    /// <summary>
    /// The number comes from the settings, not from the loaded scene, so storing another level
    /// first would open that one.
    /// </summary>
    public void RestartLevel() => Scenes.LoadScene(LevelName(GetLevel()));
}
