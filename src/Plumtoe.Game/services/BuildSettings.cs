using System.Text.Json;
using Plumtoe.Engine;

namespace Plumtoe.Game.Services;

/// <summary>
/// Settings of the build, read from build-settings.json beside the game: the ad-unit ids, the SDK keys and
/// how the local SDK stand-ins behave (latencies in engine seconds, fill rates from 0 to 1). A missing or
/// damaged file falls back to the copy embedded in the game, so the values never live in code.
/// </summary>
public sealed class BuildSettings
{
    public const string FileName = "build-settings.json";
    const string EmbeddedName = "Plumtoe.Game.build-settings.json";

    public string bannerAdUnit = "";
    public string interstitialAdUnit = "";
    public string rewardedAdUnit = "";
    public string[] mediatedNetworks = [];
    public string mediatedAppKey = "";
    public string attributionApiKey = "";
    /// <summary>What the remote-configuration SDK's dependency check answers; anything but "Available" fails it.</summary>
    public string remoteConfigDependencies = "Available";
    public bool socialSdkAvailable = true;

    public float dependencyCheckLatency;
    public float remoteConfigFetchLatency;
    public float socialInitLatency;
    public float adsInitLatency;
    public float bannerLatency;
    public float interstitialLatency;
    public float rewardedLatency;

    public float bannerFillRate = 1f;
    public float interstitialFillRate = 1f;
    public float rewardedFillRate = 1f;

    /// <summary>Seconds before a full-screen ad offers its close button.</summary>
    public float adCloseDelay;
    /// <summary>Seconds a rewarded video plays before the reward is granted.</summary>
    public float rewardedDuration;
    /// <summary>Seconds a loaded rewarded video stays ready before it expires.</summary>
    public float rewardedExpiry;

    /// <summary>Reads the shipped file next to the game; the embedded copy when it is missing or damaged.</summary>
    public static BuildSettings LoadShipped()
    {
        string path = Path.Combine(AppContext.BaseDirectory, FileName);
        string? problem;
        if (!File.Exists(path)) problem = "it is missing";
        else
        {
            try { return Parse(File.ReadAllText(path)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException)
            {
                problem = "it could not be read (" + e.Message + ")";
            }
        }
        Log.Warning($"Build settings {path}: {problem}; using the settings built into the game.");
        return Embedded();
    }

    /// <summary>The copy of build-settings.json built into the game.</summary>
    public static BuildSettings Embedded()
    {
        using var stream = typeof(BuildSettings).Assembly.GetManifestResourceStream(EmbeddedName)
            ?? throw new InvalidOperationException("the game was built without its build settings");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    /// <summary>Reads the settings from JSON text; absent entries keep their built-in defaults.</summary>
    public static BuildSettings Parse(string json)
    {
        var baseline = ReferenceBaseline();
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        var s = baseline?.Clone() ?? new BuildSettings();
        if (root.TryGetProperty("adUnits", out var units) && units.ValueKind == JsonValueKind.Object)
        {
            s.bannerAdUnit = Str(units, "banner", s.bannerAdUnit);
            s.interstitialAdUnit = Str(units, "interstitial", s.interstitialAdUnit);
            s.rewardedAdUnit = Str(units, "rewarded", s.rewardedAdUnit);
        }
        if (root.TryGetProperty("mediatedNetworks", out var nets) && nets.ValueKind == JsonValueKind.Array)
            s.mediatedNetworks = nets.EnumerateArray().Where(n => n.ValueKind == JsonValueKind.String).Select(n => n.GetString()!).ToArray();
        s.mediatedAppKey = Str(root, "mediatedAppKey", s.mediatedAppKey);
        s.attributionApiKey = Str(root, "attributionApiKey", s.attributionApiKey);
        s.remoteConfigDependencies = Str(root, "remoteConfigDependencies", s.remoteConfigDependencies);
        if (root.TryGetProperty("socialSdkAvailable", out var social) && social.ValueKind is JsonValueKind.True or JsonValueKind.False)
            s.socialSdkAvailable = social.GetBoolean();
        if (root.TryGetProperty("latencies", out var lat) && lat.ValueKind == JsonValueKind.Object)
        {
            s.dependencyCheckLatency = Num(lat, "dependencyCheck", s.dependencyCheckLatency);
            s.remoteConfigFetchLatency = Num(lat, "remoteConfigFetch", s.remoteConfigFetchLatency);
            s.socialInitLatency = Num(lat, "socialInit", s.socialInitLatency);
            s.adsInitLatency = Num(lat, "adsInit", s.adsInitLatency);
            s.bannerLatency = Num(lat, "banner", s.bannerLatency);
            s.interstitialLatency = Num(lat, "interstitial", s.interstitialLatency);
            s.rewardedLatency = Num(lat, "rewarded", s.rewardedLatency);
        }
        if (root.TryGetProperty("fillRates", out var fill) && fill.ValueKind == JsonValueKind.Object)
        {
            s.bannerFillRate = Rate(fill, "banner", s.bannerFillRate);
            s.interstitialFillRate = Rate(fill, "interstitial", s.interstitialFillRate);
            s.rewardedFillRate = Rate(fill, "rewarded", s.rewardedFillRate);
        }
        s.adCloseDelay = Num(root, "adCloseDelay", s.adCloseDelay);
        s.rewardedDuration = Num(root, "rewardedDuration", s.rewardedDuration);
        s.rewardedExpiry = Num(root, "rewardedExpiry", s.rewardedExpiry);
        return s;
    }

    // The embedded file is the baseline of every other file, so a shipped file that leaves an entry out
    // still gets the built-in value. Parsing the embedded file itself starts from blank.
    [ThreadStatic] static bool parsingBaseline;
    static BuildSettings? baselineCache;

    static BuildSettings? ReferenceBaseline()
    {
        if (parsingBaseline) return null;
        if (baselineCache != null) return baselineCache;
        parsingBaseline = true;
        try { return baselineCache = Embedded(); }
        finally { parsingBaseline = false; }
    }

    public BuildSettings Clone()
    {
        var c = (BuildSettings)MemberwiseClone();
        c.mediatedNetworks = (string[])mediatedNetworks.Clone();
        return c;
    }

    static string Str(JsonElement o, string name, string fallback) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : fallback;

    static float Num(JsonElement o, string name, float fallback) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d) && d >= 0
            ? (float)d : fallback;

    static float Rate(JsonElement o, string name, float fallback) => Math.Clamp(Num(o, name, fallback), 0f, 1f);
}
