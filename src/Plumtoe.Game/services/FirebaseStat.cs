/*
 * Carries start-up from the dependency check to usable configuration values. MyStart begins the
 * check and returns; its main-thread continuation either records the SDK as unsupported or goes
 * through InitializeFirebase, which registers the defaults and then starts a fetch. FetchComplete
 * activates a successful answer, and until then the typed reads resolve to the defaults. Reads and
 * event methods work through the SDK objects held by ServiceHub.Current, so the component itself
 * carries only progress flags and the dependency status. Reads made before the defaults are
 * registered give an empty text, 0 or false.
 */
using System.Globalization;
using Plumtoe.Engine;

namespace Plumtoe.Game.Services;

/// <summary>
/// The game's one gateway to remote configuration and analytics: checks the SDK's dependencies, registers
/// the default of every remote key, fetches the remote values once per launch, answers typed reads and logs
/// the game's analytics events. Lives in the start-up scene and survives every scene load.
/// </summary>
public sealed class FirebaseStat : Component
{
    // ----- remote-configuration keys and their registered defaults -----
    public const string RCKEY_NS_AD_INTERSTITIAL_FIRST_SHOW_SEC = "ns_ad_interstitial_first_show_sec";
    /// <summary>
    /// A default takes effect only through its entry in DefaultsMap. A key left out there reads as
    /// "", 0 or false until an activated remote answer supplies it.
    /// </summary>
    public const int RCVAL_NS_AD_INTERSTITIAL_FIRST_SHOW_SEC = 0;
    /// <summary>
    /// The key text is matched ordinally against the names in the remote answer, so a change of
    /// spelling or case makes reads miss the remote value and fall back to the default.
    /// </summary>
    public const string RCKEY_NS_AD_INTERSTITIAL_NEXT_SHOW_SEC = "ns_ad_interstitial_next_show_sec";
    public const int RCVAL_NS_AD_INTERSTITIAL_NEXT_SHOW_SEC = 15;
    public const string RCKEY_NS_AD_INTERSTITIAL_PHASE_ENABLED = "ns_ad_interstitial_phase_enabled";
    /// <summary>
    /// Switches are integers, not bools: 1 is stored as the text "1", the one text GetValueBoolean
    /// accepts. A bool default would be stored as "True" and read as false.
    /// </summary>
    public const int RCVAL_NS_AD_INTERSTITIAL_PHASE_ENABLED = 1;
    public const string RCKEY_NS_AD_INTERSTITIAL_LEVEL_ENABLED = "ns_ad_interstitial_level_enabled";
    public const int RCVAL_NS_AD_INTERSTITIAL_LEVEL_ENABLED = 1;
    public const string RCKEY_NS_AD_BANNER_ENABLED = "ns_ad_banner_enabled";
    public const int RCVAL_NS_AD_BANNER_ENABLED = 1;
    public const string RCKEY_NS_AD_BANNER_SIZE = "ns_ad_banner_size";
    public const string RCVAL_NS_AD_BANNER_SIZE = "smart_banner";
    public const string RCKEY_NS_AD_BANNER_POSITION = "ns_ad_banner_position";
    public const string RCVAL_NS_AD_BANNER_POSITION = "bottom";
    public const string RCKEY_NS_AD_ADMANAGER_IMPL = "ns_ad_admanager_impl";
    public const string RCVAL_NS_AD_ADMANAGER_IMPL = "mopub_basic";
    public const string RCKEY_NS_AD_BANNER_ID = "ns_ad_banner_id";
    /// <summary>
    /// A property, unlike the constant defaults, because the id comes from AdsManagerParam at run
    /// time. DefaultsMap reads it when the map is built, so a later change there does not reach
    /// defaults already registered.
    /// </summary>
    public static string RCVAL_NS_AD_BANNER_ID => AdsManagerParam.banner;
    public const string RCKEY_NS_AD_INTERSTITIAL_ID = "ns_ad_interstitial_id";
    public static string RCVAL_NS_AD_INTERSTITIAL_ID => AdsManagerParam.interstitial;
    public const string RCKEY_NS_AD_REWARDED_ID = "ns_ad_rewarded_id";
    public static string RCVAL_NS_AD_REWARDED_ID => AdsManagerParam.rewarded;
    public const string RCKEY_NS_AD_CLICK_PROTECT_COUNT = "ns_ad_click_protection_count";
    public const int RCVAL_NS_AD_CLICK_PROTECT_COUNT = 5;
    public const string RCKEY_NS_RATE_TITLE = "ns_rate_title";
    public const string RCVAL_NS_RATE_TITLE = "Rate Us";
    public const string RCKEY_NS_RATE_TEXT = "ns_rate_text";
    public const string RCVAL_NS_RATE_TEXT = "Please give us 5 star rating!";
    public const string RCKEY_NS_RATE_APP_STARTED_NUM = "ns_rate_app_started_number";
    public const int RCVAL_NS_RATE_APP_STARTED_NUM = 5;
    public const string RCKEY_NS_RATE_APP_MIN_SCORE = "ns_rate_app_min_score";
    public const int RCVAL_NS_RATE_APP_MIN_SCORE = 4;
    public const string RCKEY_NS_RATE_NEXT_SHOW_SEC = "ns_rate_next_show_sec";
    public const int RCVAL_NS_RATE_NEXT_SHOW_SEC = 0;
    public const string RCKEY_NS_MORE_SHOW_LIST_ENABLED = "ns_more_show_list_enabled";
    public const int RCVAL_NS_MORE_SHOW_LIST_ENABLED = 1;
    public const string RCKEY_NS_MORE_TIMER_SEC = "ns_more_timer_sec";
    public const int RCVAL_NS_MORE_TIMER_SEC = 5;
    public const string RCKEY_NS_NOTI_ENABLED = "ns_noti_enabled";
    public const int RCVAL_NS_NOTI_ENABLED = 0;
    public const string RCKEY_NS_NOTI_INTERVAL_HOUR = "ns_noti_interval_hour";
    public const int RCVAL_NS_NOTI_INTERVAL_HOUR = 23;
    public const string RCKEY_NS_NOTI_TITLE = "ns_noti_title";
    public const string RCVAL_NS_NOTI_TITLE = "Let's play Plumtoe";
    public const string RCKEY_NS_GAME_FLOW = "ns_game_flow";
    public const string RCVAL_NS_GAME_FLOW = "default";
    public const string RCKEY_NS_USER_PROPERTIES_CUSTOM = "ns_userprop_custom";
    public const string RCVAL_NS_USER_PROPERTIES_CUSTOM = "default";
    public const string RCKEY_NS_USER_PROPERTIES_ABTEST = "ns_userprop_abtest";
    public const string RCVAL_NS_USER_PROPERTIES_ABTEST = "default";
    public const string RCKEY_NS_GAME_UNLOCK_LEVEL = "ns_game_unlock_level";
    /// <summary>
    /// Registered as text, yet GetValueInt still reads it as 1, because the SDK stores integer
    /// defaults as text too.
    /// </summary>
    public const string RCVAL_NS_GAME_UNLOCK_LEVEL = "1";
    public const string RCKEY_NS_GAME_VIDEO_UNLOCK_LEVEL_CHANCE = "ns_game_video_unlock_level_chance";
    public const int RCVAL_NS_GAME_VIDEO_UNLOCK_LEVEL_CHANCE = 100;
    public const string RCKEY_NS_GAME_FAST_UNLOCK_GAME_CHANCE = "ns_game_fast_unlock_game_chance";
    public const int RCVAL_NS_GAME_FAST_UNLOCK_GAME_CHANCE = 100;
    public const string RCKEY_NS_GAME_MULTIGAME_SCENE = "ns_game_multigame_scene";
    public const int RCVAL_NS_GAME_MULTIGAME_SCENE = 0;
    public const string RCKEY_NS_GAME_UNLOCK_MINIGAME = "ns_game_unlock_minigame";
    /// <summary>
    /// A comma-separated list has to be read with GetValueStr: GetValueInt allows no separators and
    /// would give 0.
    /// </summary>
    public const string RCVAL_NS_GAME_UNLOCK_MINIGAME = "1,2,3,4,5,6,7,8";

    // ----- analytics events -----
    public const string EVENT_NS_CONFIG_SUCCESS = "ns_config_success";
    public const string EVENT_NS_CONFIG_FAILED = "ns_config_failed";
    public const string EVENT_NS_GAME_START_LEVEL = "ns_game_start_level";
    public const string EVENT_NS_GAME_END_LEVEL = "ns_game_end_level";
    public const string EVENT_NS_AD_IMPRESSION = "ns_ad_impression";
    public const string EVENT_NS_AD_CLICK = "ns_ad_click";
    public const string EVENT_NS_AD_SHOW_REWARDED = "ns_ad_show_rewarded";
    public const string EVENT_NS_AD_EARN_REWARDED = "ns_ad_earn_rewarded";

    /// <summary>
    /// Means that the dependency check has been dealt with, not that the SDK is usable: it becomes
    /// true on the failure path as well. Read it together with firebaseSupported.
    /// </summary>
    public bool firebaseInitialized;
    /// <summary>
    /// Starts out true, so it says nothing until firebaseInitialized is set.
    /// </summary>
    public bool firebaseSupported = true;
    /// <summary>
    /// Set by FetchComplete and not reset by a later failed fetch, so it means that some fetch has
    /// succeeded since this component was created.
    /// </summary>
    public bool remoteFetched;
    /// <summary>
    /// Holds UnavailableOther until the check answers, so that value alone does not tell a failed
    /// check from an unfinished one.
    /// </summary>
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;

    /// <summary>The cached instance (one per running game).</summary>
    static FirebaseStat? instance
    {
        // Kept on the current ServiceHub instead of in a static field, so the cached service
        // belongs to that hub and is not carried over to another one.
        get => ServiceHub.Current.firebaseStat;
        set => ServiceHub.Current.firebaseStat = value;
    }

    /// <summary>The cached service, or the first live one of the loaded scenes; null when there is none.</summary>
    public static FirebaseStat? Instance
    {
        get
        {
            // A destroyed component can still be referenced here, so a non-null reference is not
            // enough: IsAlive forces a new search. A search that finds nothing caches null, and
            // the next read searches again.
            if (instance == null || !instance.IsAlive) instance = FindObjectOfType<FirebaseStat>();
            return instance;
        }
    }

    /// <summary>
    /// Looked up on each use, so calls follow whichever hub is current at that moment.
    /// </summary>
    static RemoteConfigSdk RemoteConfig => ServiceHub.Current.RemoteConfig;
    static AnalyticsSdk Analytics => ServiceHub.Current.Analytics;

    /// <summary>
    /// Only makes the object persistent. The dependency check waits for an explicit MyStart call.
    /// </summary>
    public override void Awake()
    {
        name = nameof(FirebaseStat);
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>
    /// Returns before the check has finished; callers follow the outcome through the public fields.
    /// </summary>
    public void MyStart()
    {
        RemoteConfig.CheckAndFixDependenciesAsync().ContinueWithOnMainThread(task =>
        {
            // Does not block, because the continuation runs only once the task has ended.
            dependencyStatus = task.Result;
            if (dependencyStatus == DependencyStatus.Available)
            {
                InitializeFirebase();
                firebaseSupported = true;
            }
            else
            {
                // Ends the start-up on this path too, but without registering defaults or
                // fetching, so typed reads do not get the RCVAL values from here.
                firebaseInitialized = true;
                firebaseSupported = false;
                Log.Error("Could not resolve all remote-configuration SDK dependencies: " + dependencyStatus);
            }
        });
    }

    /// <summary>
    /// Runs only after the check reported Available. The defaults go in before the fetch starts, so
    /// reads made while it is under way already have values.
    /// </summary>
    void InitializeFirebase()
    {
        Log.Info("Enabling data collection.");
        RemoteConfig.SetAnalyticsCollectionEnabled(true);
        // The returned task can be ignored: RemoteConfigSdk fills its defaults before returning.
        RemoteConfig.SetDefaultsAsync(DefaultsMap());
        // Set before the fetch, so an initialized service may still be answering with defaults;
        // remoteFetched tells when remote values have arrived.
        firebaseInitialized = true;
        // Not awaited. The outcome shows in the log and in remoteFetched.
        FetchDataAsync();
    }

    /// <summary>The 30 remote keys with their registered defaults: integers as integers, texts as texts.</summary>
    public static Dictionary<string, object> DefaultsMap() => new()
    {
        [RCKEY_NS_AD_INTERSTITIAL_FIRST_SHOW_SEC] = RCVAL_NS_AD_INTERSTITIAL_FIRST_SHOW_SEC,
        [RCKEY_NS_AD_INTERSTITIAL_NEXT_SHOW_SEC] = RCVAL_NS_AD_INTERSTITIAL_NEXT_SHOW_SEC,
        [RCKEY_NS_AD_INTERSTITIAL_PHASE_ENABLED] = RCVAL_NS_AD_INTERSTITIAL_PHASE_ENABLED,
        [RCKEY_NS_AD_INTERSTITIAL_LEVEL_ENABLED] = RCVAL_NS_AD_INTERSTITIAL_LEVEL_ENABLED,
        [RCKEY_NS_AD_BANNER_ENABLED] = RCVAL_NS_AD_BANNER_ENABLED,
        [RCKEY_NS_AD_BANNER_SIZE] = RCVAL_NS_AD_BANNER_SIZE,
        [RCKEY_NS_AD_BANNER_POSITION] = RCVAL_NS_AD_BANNER_POSITION,
        [RCKEY_NS_AD_ADMANAGER_IMPL] = RCVAL_NS_AD_ADMANAGER_IMPL,
        [RCKEY_NS_AD_BANNER_ID] = RCVAL_NS_AD_BANNER_ID,
        [RCKEY_NS_AD_INTERSTITIAL_ID] = RCVAL_NS_AD_INTERSTITIAL_ID,
        [RCKEY_NS_AD_REWARDED_ID] = RCVAL_NS_AD_REWARDED_ID,
        [RCKEY_NS_AD_CLICK_PROTECT_COUNT] = RCVAL_NS_AD_CLICK_PROTECT_COUNT,
        [RCKEY_NS_RATE_TITLE] = RCVAL_NS_RATE_TITLE,
        [RCKEY_NS_RATE_TEXT] = RCVAL_NS_RATE_TEXT,
        [RCKEY_NS_RATE_APP_STARTED_NUM] = RCVAL_NS_RATE_APP_STARTED_NUM,
        [RCKEY_NS_RATE_APP_MIN_SCORE] = RCVAL_NS_RATE_APP_MIN_SCORE,
        [RCKEY_NS_RATE_NEXT_SHOW_SEC] = RCVAL_NS_RATE_NEXT_SHOW_SEC,
        [RCKEY_NS_MORE_SHOW_LIST_ENABLED] = RCVAL_NS_MORE_SHOW_LIST_ENABLED,
        [RCKEY_NS_MORE_TIMER_SEC] = RCVAL_NS_MORE_TIMER_SEC,
        [RCKEY_NS_NOTI_ENABLED] = RCVAL_NS_NOTI_ENABLED,
        [RCKEY_NS_NOTI_INTERVAL_HOUR] = RCVAL_NS_NOTI_INTERVAL_HOUR,
        [RCKEY_NS_NOTI_TITLE] = RCVAL_NS_NOTI_TITLE,
        [RCKEY_NS_GAME_FLOW] = RCVAL_NS_GAME_FLOW,
        [RCKEY_NS_USER_PROPERTIES_CUSTOM] = RCVAL_NS_USER_PROPERTIES_CUSTOM,
        [RCKEY_NS_USER_PROPERTIES_ABTEST] = RCVAL_NS_USER_PROPERTIES_ABTEST,
        [RCKEY_NS_GAME_UNLOCK_LEVEL] = RCVAL_NS_GAME_UNLOCK_LEVEL,
        [RCKEY_NS_GAME_VIDEO_UNLOCK_LEVEL_CHANCE] = RCVAL_NS_GAME_VIDEO_UNLOCK_LEVEL_CHANCE,
        [RCKEY_NS_GAME_FAST_UNLOCK_GAME_CHANCE] = RCVAL_NS_GAME_FAST_UNLOCK_GAME_CHANCE,
        [RCKEY_NS_GAME_MULTIGAME_SCENE] = RCVAL_NS_GAME_MULTIGAME_SCENE,
        [RCKEY_NS_GAME_UNLOCK_MINIGAME] = RCVAL_NS_GAME_UNLOCK_MINIGAME,
    };

    /// <summary>Asks for the remote values (every launch asks: the cache expires at once); the task ends after <see cref="FetchComplete"/>.</summary>
    public Task FetchDataAsync() => RemoteConfig.FetchAsync(TimeSpan.Zero).ContinueWithOnMainThread(FetchComplete);

    /// <summary>
    /// Judges the fetch twice: first by how the task ended, then by the SDK's own record, which
    /// decides about activation and gives the reason for a failure.
    /// </summary>
    void FetchComplete(Task fetchTask)
    {
        // The order of these tests matters: IsCompleted is also true for canceled and faulted
        // tasks, so it means success only after the other two are ruled out.
        if (fetchTask.IsCanceled) Log.Info("Fetch canceled.");
        else if (fetchTask.IsFaulted) Log.Info("Fetch encountered an error.");
        else if (fetchTask.IsCompleted)
        {
            Log.Info("Fetch completed successfully!");
            remoteFetched = true;
        }
        // RemoteConfigSdk updates this record before it ends the task, so it already describes the
        // finished fetch.
        var info = RemoteConfig.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                // Without this call the fetched values stay aside and reads keep giving the older
                // ones. Activation merges by key, so a key absent from the new answer keeps its
                // previously activated value, or else its default. It is done on return, so
                // nothing needs awaiting.
                RemoteConfig.ActivateAsync();
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", info.FetchTime));
                remoteFetched = true;
                break;
            case LastFetchStatus.Failure:
                // Invalid has no case and logs nothing; RemoteConfigSdk pairs Failure with
                // Throttled or Error.
                switch (info.LastFetchFailureReason)
                {
                    // The sixth fetch within an hour ends here. If the oldest of the five
                    // remembered fetches was at second 1000, the end time is second 4600, when
                    // that entry drops out of the window.
                    case FetchFailureReason.Throttled:
                        Log.Info("Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.InvariantCulture));
                        break;
                    case FetchFailureReason.Error:
                        Log.Info("Fetch failed for unknown reason");
                        break;
                }
                break;
            // Nothing is activated here. RemoteConfigSdk replaces Pending before it ends a fetch
            // task.
            case LastFetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                break;
        }
    }

    // ----- typed reads -----
    public static string GetValueStr(string? key) => key == null ? "" : RemoteConfig.GetValue(key);

    /// <summary>True only for the text "1".</summary>
    public static bool GetValueBoolean(string? key) => key != null && RemoteConfig.GetValue(key) == "1";

    /// <summary>The value as a plain decimal integer (no spaces); 0 when it is anything else.</summary>
    public static int GetValueInt(string? key) =>
        key != null && int.TryParse(RemoteConfig.GetValue(key), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : 0;

    // ----- analytics -----
    public void LogSelectLevel(int level)
    {
        // The level is sent exactly as passed, whereas LogFinishLevel adds one to its argument.
        Analytics.LogEvent(EVENT_NS_GAME_START_LEVEL, AnalyticsSdk.ParameterLevel, level);
        // The level is part of the event name, which gives each level its own funnel event: level
        // 3 logs "ns_funnel_start_l3".
        Analytics.LogEvent("ns_funnel_start_l" + level.ToString(CultureInfo.InvariantCulture));
    }

    public void LogFinishLevel(int level)
    {
        // The argument is one below the reported level: LogFinishLevel(4) sends level 5 and the
        // event "ns_funnel_end_l5".
        int reported = level + 1;
        Analytics.LogEvent(EVENT_NS_GAME_END_LEVEL, AnalyticsSdk.ParameterLevel, reported);
        Analytics.LogEvent("ns_funnel_end_l" + reported.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The name goes out as given and without parameters, so it must already be the full event
    /// name.
    /// </summary>
    public void LogSimpleEvent(string name)
    {
        Log.Info("LogSimpleEvent " + name);
        Analytics.LogEvent(name);
    }

    public void LogNormalEvent(string eventName, string key, string value)
    {
        Log.Info("LogSimpleEvent " + eventName + " key=" + key + ", val=" + value);
        Analytics.LogEvent(eventName, (AnalyticsSdk.ParameterItemId, value));
    }
}
