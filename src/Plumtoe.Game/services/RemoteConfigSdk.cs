using System.Globalization;
using System.Text.Json;
using Plumtoe.Engine;

namespace Plumtoe.Game.Services;

/// <summary>
/// Local stand-in for the remote-configuration SDK. The "server" is remote-config.json in the data folder, a
/// JSON object of key to string or number; no file means the server could not be reached. Fetches are
/// throttled past five within an hour (remembered in the data folder). Fetched values apply on activation;
/// until then reads give the registered defaults. Every task completes on the main thread at a frame set by
/// the engine's clock.
/// </summary>
public sealed class RemoteConfigSdk
{
    public const string RemoteFileName = "remote-config.json";
    public const string FetchHistoryFileName = "remote-config-fetches.json";
    /// <summary>Fetches allowed within <see cref="ThrottleWindowSeconds"/>.</summary>
    public const int FetchesPerWindow = 5;
    public const long ThrottleWindowSeconds = 3600;
    /// <summary>A remote file larger than this is treated as a broken answer from the server.</summary>
    public const long MaxRemoteFileBytes = 1 << 20;

    readonly Engine.Engine engine;
    readonly ServiceHub hub;
    readonly Dictionary<string, string> defaults = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> active = new(StringComparer.Ordinal);
    Dictionary<string, string>? fetched;
    ConfigInfo info = new(LastFetchStatus.Pending, FetchFailureReason.Invalid, DateTime.UnixEpoch, DateTime.UnixEpoch);

    internal RemoteConfigSdk(Engine.Engine engine, ServiceHub hub)
    {
        this.engine = engine;
        this.hub = hub;
    }

    public ConfigInfo Info => info;

    /// <summary>Whether analytics collection was switched on (the analytics stand-in records events either way).</summary>
    public bool AnalyticsCollectionEnabled { get; private set; }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var tcs = new TaskCompletionSource<DependencyStatus>();
        var status = Enum.TryParse<DependencyStatus>(hub.Build.remoteConfigDependencies, ignoreCase: false, out var s) ? s : DependencyStatus.UnavailableOther;
        Emit("checkDependencies", ("status", status.ToString()));
        engine.Async.Run(() => status, hub.Build.dependencyCheckLatency, r => tcs.SetResult(r));
        return tcs.Task;
    }

    public void SetAnalyticsCollectionEnabled(bool on)
    {
        AnalyticsCollectionEnabled = on;
        Emit("analyticsCollection", ("enabled", on));
    }

    /// <summary>Registers the defaults: numbers in their decimal form, everything else as its text.</summary>
    public Task SetDefaultsAsync(IDictionary<string, object> map)
    {
        foreach (var (k, v) in map) defaults[k] = Convert.ToString(v, CultureInfo.InvariantCulture) ?? "";
        Emit("setDefaults", ("count", map.Count));
        return Task.CompletedTask;
    }

    /// <summary>Asks the server for its values; the task faults when it could not be reached or the fetch was throttled.</summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        var tcs = new TaskCompletionSource();
        long now = engine.Clock.WallClockSeconds;
        var history = ReadHistory(now);
        info = info with { LastFetchStatus = LastFetchStatus.Pending };
        if (history.Count >= FetchesPerWindow)
        {
            var until = DateTime.UnixEpoch.AddSeconds(history.Min() + ThrottleWindowSeconds);
            Emit("fetch", ("result", "throttled"));
            engine.Async.Run(() => true, hub.Build.remoteConfigFetchLatency, _ =>
            {
                info = info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Throttled, ThrottledEndTime = until };
                tcs.SetException(new FetchFailedException("fetch throttled"));
            });
            return tcs.Task;
        }
        history.Add(now);
        WriteHistory(history);
        string path = Path.Combine(engine.DataDirectory, RemoteFileName);
        Emit("fetch", ("cacheExpiration", cacheExpiration.TotalSeconds));
        engine.Async.Run(() => ReadRemote(path), hub.Build.remoteConfigFetchLatency, answer =>
        {
            foreach (var key in answer.skipped) engine.Log.Write(LogLevel.Warning, $"Remote config: the value of \"{Shorten(key)}\" is neither a string nor a number; it is left out.");
            fetched = answer.values;
            info = info with { LastFetchStatus = LastFetchStatus.Success, FetchTime = DateTime.UnixEpoch.AddSeconds(now) };
            Emit("fetched", ("keys", answer.values.Count));
            tcs.SetResult();
        }, error =>
        {
            info = info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
            Emit("fetched", ("error", Shorten(error.Message)));
            tcs.SetException(error);
        });
        return tcs.Task;
    }

    /// <summary>Puts the last fetched values in force.</summary>
    public Task<bool> ActivateAsync()
    {
        if (fetched == null) return Task.FromResult(false);
        foreach (var (k, v) in fetched) active[k] = v;
        fetched = null;
        Emit("activate", ("keys", active.Count));
        return Task.FromResult(true);
    }

    /// <summary>The value in force for a key as text: the activated remote value, else the default, else "".</summary>
    public string GetValue(string key) =>
        active.TryGetValue(key, out var v) ? v : defaults.TryGetValue(key, out var d) ? d : "";

    readonly record struct RemoteAnswer(Dictionary<string, string> values, List<string> skipped);

    static RemoteAnswer ReadRemote(string path)
    {
        byte[]? data;
        // Only a regular file up to the limit is an answer: a pipe or a device would hang or flood the game.
        try { data = DataFile.Read(path, MaxRemoteFileBytes); }
        catch (IOException e) { throw new FetchFailedException("the server's answer cannot be used: " + e.Message); }
        if (data == null) throw new FetchFailedException("the server could not be reached");
        JsonDocument doc;
        try { doc = JsonDocument.Parse(data); }
        catch (JsonException e) { throw new FetchFailedException("the server's answer is not JSON: " + e.Message); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FetchFailedException("the server's answer is not a JSON object");
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            var skipped = new List<string>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String: values[p.Name] = p.Value.GetString()!; break;
                    // Numbers keep the text the server sent, so "15" and 15 read alike and 1.5 reads as no integer.
                    case JsonValueKind.Number: values[p.Name] = p.Value.GetRawText(); break;
                    case JsonValueKind.True: values[p.Name] = "true"; break;
                    case JsonValueKind.False: values[p.Name] = "false"; break;
                    default: skipped.Add(p.Name); break;
                }
            }
            return new RemoteAnswer(values, skipped);
        }
    }

    /// <summary>
    /// The fetch times of the last hour. A history that does not read (damaged by hand, a crash of an older
    /// version, not a regular file) is set aside like a damaged settings file and started afresh: a broken
    /// file must not stop every later fetch.
    /// </summary>
    List<long> ReadHistory(long now)
    {
        var r = new List<long>();
        string path = Path.Combine(engine.DataDirectory, FetchHistoryFileName);
        try
        {
            var data = DataFile.Read(path, MaxRemoteFileBytes);
            if (data == null) return r;
            using var doc = JsonDocument.Parse(data);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("fetches", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new FormatException("it is not {\"fetches\":[…]}");
            foreach (var t in list.EnumerateArray())
            {
                if (t.ValueKind != JsonValueKind.Number || !t.TryGetInt64(out long at)) throw new FormatException($"{Shorten(t.GetRawText())} is not a time in seconds");
                if (at <= now && at > now - ThrottleWindowSeconds) r.Add(at);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            r.Clear();
            string aside = DataFile.SetAside(path);
            engine.Log.Write(LogLevel.Warning, $"Remote config: fetch history {path} was set aside as {aside} because it could not be read ({e.Message}); starting afresh.");
        }
        return r;
    }

    void WriteHistory(List<long> history)
    {
        string path = Path.Combine(engine.DataDirectory, FetchHistoryFileName);
        try { DataFile.WriteAtomic(path, System.Text.Encoding.UTF8.GetBytes("{\"fetches\":[" + string.Join(",", history) + "]}")); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Write(LogLevel.Warning, $"Remote config: fetch history {path} could not be written ({e.Message}).");
        }
    }

    void Emit(string call, params ReadOnlySpan<(string key, object? value)> fields) => hub.EmitSdk("remoteConfig", call, fields);

    static string Shorten(string s) => s.Length <= 80 ? s : s[..80] + "…";
}
