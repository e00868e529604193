using System.Text;
using System.Text.Json;

namespace Plumtoe.Engine;

/// <summary>
/// The persistent key-value store: integers, floats and strings, in one human-editable JSON file
/// <c>{"ints":{…},"floats":{…},"strings":{…}}</c>. Saving writes a temporary file, flushes it to disk and
/// renames it over the old one, so a crash at any moment leaves the old or the new content. A damaged file
/// is moved aside and play goes on from the defaults.
/// </summary>
public sealed class SettingsStore
{
    readonly Engine? engine;
    readonly SortedDictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly SortedDictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly SortedDictionary<string, string> strings = new(StringComparer.Ordinal);

    public string FilePath { get; }
    /// <summary>Whether there are writes not yet saved.</summary>
    public bool IsDirty { get; private set; }

    public SettingsStore(Engine? engine, string filePath)
    {
        this.engine = engine;
        FilePath = filePath;
        Load();
    }

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public void SetInt(string key, int value) { RemoveOthers(key, ints); ints[key] = value; Changed("set", key, value); }
    public void SetFloat(string key, float value)
    {
        // The file is JSON, which has no NaN or infinity: storing one would make every later save fail.
        if (!float.IsFinite(value))
        {
            Write(LogLevel.Warning, $"Settings: {key} = {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} is not a finite number and was not stored");
            return;
        }
        RemoveOthers(key, floats); floats[key] = value; Changed("set", key, value);
    }
    public void SetString(string key, string value) { RemoveOthers(key, strings); strings[key] = value ?? ""; Changed("set", key, value ?? ""); }

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | floats.Remove(key) | strings.Remove(key)) Changed("delete", key, null);
        else Trace("delete", key, null);
    }

    public void DeleteAll()
    {
        ints.Clear(); floats.Clear(); strings.Clear();
        Changed("deleteAll", null, null);
    }

    // A key holds one type at a time, as in the store the games were written for.
    void RemoveOthers<T>(string key, SortedDictionary<string, T> keep)
    {
        if (!ReferenceEquals(keep, ints)) ints.Remove(key);
        if (!ReferenceEquals(keep, floats)) floats.Remove(key);
        if (!ReferenceEquals(keep, strings)) strings.Remove(key);
    }

    void Changed(string op, string? key, object? value)
    {
        IsDirty = true;
        Trace(op, key, value);
    }

    // Every settings line has the same fields; key and value are null where the operation has none.
    void Trace(string op, string? key, object? value)
    {
        if (engine == null || !engine.Trace.Enabled) return;
        engine.Trace.Emit("settings", ("op", op), ("key", key), ("value", value));
    }

    void Write(LogLevel level, string text)
    {
        if (engine != null) engine.Log.Write(level, text);
        else Log.Write(level, text);
    }

    /// <summary>Writes the store to disk atomically.</summary>
    public void Save()
    {
        var bytes = Serialize();
        string tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            IsDirty = false;
            Trace("save", null, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write(LogLevel.Error, $"Settings could not be saved to {FilePath}: {e.Message}");
        }
    }

    public void SaveIfDirty() { if (IsDirty) Save(); }

    /// <summary>The whole store as the JSON text that is saved.</summary>
    public byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints"); foreach (var (k, v) in ints) w.WriteNumber(k, v); w.WriteEndObject();
            w.WriteStartObject("floats"); foreach (var (k, v) in floats) w.WriteNumber(k, v); w.WriteEndObject();
            w.WriteStartObject("strings"); foreach (var (k, v) in strings) w.WriteString(k, v); w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>Runs the writes, the save text and its reading once on a store that has no file and never saves (see <see cref="WarmUp"/>).</summary>
    internal static void WarmUp()
    {
        var store = new SettingsStore(null, "");
        for (int i = 0; i < 12; i++)
        {
            store.SetInt("level" + i, i);
            store.SetFloat("best" + i, i * 0.5f);
            store.SetString("name" + i, "warm \"up\", with a name long enough for the wide search " + i);
        }
        store.SetInt("level3", 4);
        store.SetFloat("best3", 2f);
        store.SetInt("best4", 1);
        store.DeleteKey("name5");
        store.GetInt("level3"); store.GetFloat("best2"); store.GetString("name1");
        store.HasKey("level1"); store.HasKey("best1"); store.HasKey("name1"); store.HasKey("none");
        CheckContent(store.Serialize());
    }

    /// <summary>Replaces the whole content with the given JSON (a replay's starting store).</summary>
    public void LoadFrom(string json)
    {
        var data = Encoding.UTF8.GetBytes(json);
        CheckContent(data);
        ints.Clear(); floats.Clear(); strings.Clear();
        Parse(data, ints, floats, strings);
    }

    /// <summary>Throws <see cref="JsonException"/> or <see cref="FormatException"/> when the text is not a store's content.</summary>
    public static void CheckContent(byte[] data) =>
        Parse(data, new(StringComparer.Ordinal), new(StringComparer.Ordinal), new(StringComparer.Ordinal));

    void Load()
    {
        if (!File.Exists(FilePath)) return;
        byte[] data;
        try { data = File.ReadAllBytes(FilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside($"it could not be read ({e.Message})");
            return;
        }
        try { Parse(data, ints, floats, strings); }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            ints.Clear(); floats.Clear(); strings.Clear();
            MoveAside($"it is damaged ({e.Message})");
        }
    }

    static void Parse(byte[] data, SortedDictionary<string, int> ints, SortedDictionary<string, float> floats, SortedDictionary<string, string> strings)
    {
        using var doc = JsonDocument.Parse(data);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        foreach (var section in doc.RootElement.EnumerateObject())
        {
            if (section.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{section.Name}\" is not an object");
            foreach (var p in section.Value.EnumerateObject())
            {
                switch (section.Name)
                {
                    case "ints":
                        if (p.Value.ValueKind != JsonValueKind.Number) throw new FormatException($"ints.{p.Name} is not an integer");
                        if (p.Value.TryGetInt32(out int i)) ints[p.Name] = i;
                        else if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out double di) && di == Math.Floor(di) && Math.Abs(di) <= int.MaxValue) ints[p.Name] = (int)di;
                        else throw new FormatException($"ints.{p.Name} is not an integer");
                        break;
                    case "floats":
                        if (p.Value.ValueKind == JsonValueKind.Number && float.IsFinite((float)p.Value.GetDouble())) floats[p.Name] = (float)p.Value.GetDouble();
                        else throw new FormatException($"floats.{p.Name} is not a number a float can hold");
                        break;
                    case "strings":
                        if (p.Value.ValueKind == JsonValueKind.String) strings[p.Name] = p.Value.GetString()!;
                        else throw new FormatException($"strings.{p.Name} is not a string");
                        break;
                }
            }
        }
    }

    void MoveAside(string why)
    {
        string aside = FilePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        try { File.Move(FilePath, aside, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { aside = "(could not be moved: " + e.Message + ")"; }
        Write(LogLevel.Warning, $"Settings file {FilePath} was set aside as {aside} because {why}; starting from the defaults.");
    }
}
