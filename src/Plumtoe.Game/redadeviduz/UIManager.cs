using System.Globalization;
using Plumtoe.Engine;
using Plumtoe.Game.Services;

namespace Plumtoe.Game.vivuruvedur;

/// <summary>
/// Redadev Iduz's screens: the start panel, the play panel with the progress bar, the height read-out and the sound
/// switch, the help overlay and the finish panel with this run's best, the record and the new-record badge. The
/// record is stored the frame it is beaten, so that it survives a run that is never finished.
/// </summary>
public sealed class UIManager : Component
{
    public const string PREF_RECORD = "recordhighest";

    public static UIManager? Instance
    {
        get => RedadevIduzSession.Current?.ui is { IsAlive: true } u ? u : null;
        private set { if (RedadevIduzSession.Current is { } s) s.ui = value; }
    }

    public GameObject? startPanel, playPanel, levelCompletePanel;
    public GameObject? help;
    public Image? fillImage;
    public Toggle? soundToggle;
    public float roadLength = 300f;
    public Text? topH;
    public Text? recordText;
    public Text? thisTopText;
    public GameObject? newRecord;
    public AudioListener? audioListener;
    public int recordH;
    public int high;

    // The read-out is rebuilt only when the whole metres change, from texts made once for the heights a run can reach.
    int shownHeight = int.MinValue;
    const int LowestShown = -20, HighestShown = 800;
    static readonly string[] metres = MakeMetres();

    static string[] MakeMetres()
    {
        var m = new string[HighestShown - LowestShown + 1];
        for (int i = 0; i < m.Length; i++) m[i] = (i + LowestShown).ToString(CultureInfo.InvariantCulture) + "m";
        return m;
    }

    public override void Awake()
    {
        if (Instance == null) Instance = this;
        else Log.Info("Warning: multiple " + gameObject.name + " in scene!");
    }

    public override void OnDestroy()
    {
        if (RedadevIduzSession.Current is { } s && s.ui == this) s.ui = null;
    }

    public override void Start()
    {
        audioListener = Camera.main?.GetComponent<AudioListener>();
        startPanel?.SetActive(true);
        playPanel?.SetActive(false);
        levelCompletePanel?.SetActive(false);
        bool soundOn = OrvikGameManager.Instance?.SoundOn ?? true;
        soundToggle?.SetIsOnWithoutNotify(!soundOn);
        if (audioListener != null) audioListener.enabled = soundOn;
        recordH = Settings.GetInt(PREF_RECORD, 0);
    }

    public override void Update()
    {
        var player = OrvikGameManager.Instance?.player;
        if (player == null) return;
        var p = player.transform.position;
        if (fillImage != null) fillImage.fillAmount = roadLength > 0f ? GameMath.Clamp01(p.X / roadLength) : 0f;
        high = (int)player.highest;
        if (recordH < high)
        {
            recordH = high;
            Settings.SetInt(PREF_RECORD, recordH);
            Settings.Save();
        }
        int h = (int)p.Y;
        if (topH != null && h != shownHeight)
        {
            shownHeight = h;
            topH.text = Metres(h);
        }
    }

    static string Metres(int h) =>
        h >= LowestShown && h <= HighestShown ? metres[h - LowestShown] : h.ToString(CultureInfo.InvariantCulture) + "m";

    public void OnStartGame()
    {
        startPanel?.SetActive(false);
        playPanel?.SetActive(true);
        levelCompletePanel?.SetActive(false);
        if (OrvikGameManager.Instance is { } m) m.gameState = GameState.Start;
    }

    public void OnGameFinished()
    {
        newRecord?.SetActive(high >= recordH);
        if (recordText != null) recordText.text = string.Format(CultureInfo.InvariantCulture, "Record :{0}", recordH);
        if (thisTopText != null) thisTopText.text = Metres(high);
        startPanel?.SetActive(false);
        playPanel?.SetActive(false);
        levelCompletePanel?.SetActive(true);
        AdsManager.Instance.ShowInterstitial(AdsManager.INTERSTITIAL_ADUNIT_NAME_LEVEL);
    }

    public void ToggleSound(bool isOn)
    {
        var m = OrvikGameManager.Instance;
        if (m != null) m.SoundOn = !isOn;
        bool soundOn = m?.SoundOn ?? !isOn;
        if (audioListener != null) audioListener.enabled = soundOn;
    }

    public void OnNextGame() => Scenes.LoadScene(Scenes.activeScene.name);

    public void HideHelp() => help?.SetActive(false);
}
