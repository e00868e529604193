using System.Text.Json;
using Plumtoe.Engine;

namespace Plumtoe.Game.Services;

/// <summary>
/// Local stand-in for the analytics SDK: every event goes as one JSON line to analytics.jsonl in the data
/// folder and to the trace as {"kind":"analytics","event":…,"params":{…}}.
/// </summary>
public sealed class AnalyticsSdk
{
    public const string FileName = "analytics.jsonl";
    /// <summary>The SDK's standard parameter names.</summary>
    public const string ParameterLevel = "level";
    public const string ParameterItemId = "item_id";

    readonly Engine.Engine engine;
    readonly List<(string name, Dictionary<string, object> parameters)> events = new();
    bool fileFailed;
    // The line is put together in one reused buffer and written in one go, so the file needs no buffer of its own.
    readonly MemoryStream line = new();
    Utf8JsonWriter? writer;

    internal AnalyticsSdk(Engine.Engine engine) { this.engine = engine; }

    /// <summary>Every event logged in this run, oldest first.</summary>
    public IReadOnlyList<(string name, Dictionary<string, object> parameters)> Events => events;

    public void LogEvent(string name) => Record(name, new Dictionary<string, object>());

    public void LogEvent(string name, string parameterName, int value) => Record(name, new Dictionary<string, object> { [parameterName] = value });

    public void LogEvent(string name, params (string name, string value)[] parameters)
    {
        var map = new Dictionary<string, object>();
        foreach (var (k, v) in parameters) map[k] = v;
        Record(name, map);
    }

    void Record(string name, Dictionary<string, object> parameters)
    {
        events.Add((name, parameters));
        if (engine.Trace.Enabled) engine.Trace.Emit("analytics", ("event", name), ("params", parameters));
        Append(name, parameters);
    }

    void Append(string name, Dictionary<string, object> parameters)
    {
        if (fileFailed) return;
        line.SetLength(0);
        var w = writer ??= new Utf8JsonWriter(line);
        w.Reset(line);
        w.WriteStartObject();
        w.WriteNumber("frame", engine.Clock.frameCount);
        w.WriteNumber("time", Math.Round(engine.Clock.unscaledTime, 4));
        w.WriteString("event", name);
        w.WritePropertyName("params");
        Trace.WriteValue(w, parameters);
        w.WriteEndObject();
        w.Flush();
        line.WriteByte((byte)'\n');
        string path = Path.Combine(engine.DataDirectory, FileName);
        try
        {
            using var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
            line.WriteTo(fs);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One line is enough: the events still reach the trace.
            fileFailed = true;
            engine.Log.Write(LogLevel.Warning, $"Analytics could not be written to {path}: {e.Message}");
        }
    }

}
