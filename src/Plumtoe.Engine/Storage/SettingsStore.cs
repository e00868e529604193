using System.Text;
using System.Text.Json;

namespace Plumtoe.Engine;

/// <summary>
/// The persistent key-value store: integers, floats and strings, in one human-editable JSON file
/// <c>{"ints":{…},"floats":{…},"strings":{…}}</c>. Saving writes a temporary file, flushes it to disk and
/// renames it over the old one, then syncs the folder, so a crash at any moment leaves the old or the new content.
/// A file edited by hand may carry a byte-order mark, comments and trailing commas; a value of the wrong type is
/// dropped with a warning naming it and the others kept. A file that is not a store at all (or not a regular
/// file) is moved aside and play goes on from the defaults; either way the file as it was is kept beside.
/// </summary>
public sealed class SettingsStore
{
    readonly Engine? engine;
    // Plain maps, put in key order only when saved: the sorted kind over these value types is compiled at run
    // time, a stall of its own on the first start of the game and on every save's first pass.
    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);

    public string FilePath { get; }
    /// <summary>Whether there are writes not yet saved.</summary>
    public bool IsDirty { get; private set; }

    public SettingsStore(Engine? engine, string filePath)
    {
        this.engine = engine;
        FilePath = filePath;
        Load();
    }

    // A store with no file behind it, for the warm-up.
    SettingsStore() => FilePath = "";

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
    void RemoveOthers<T>(string key, Dictionary<string, T> keep)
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

    // The text this store last wrote or read. A save of the same text over a file that still holds it has
    // nothing to write: the store saves on every level start and setting shown, and each write is flushed
    // to disk, which costs a frame a millisecond or more.
    byte[]? written;

    /// <summary>Writes the store to disk atomically (nothing is written when the file already holds exactly this content).</summary>
    public void Save()
    {
        try
        {
            var text = Serialize();
            if (!FileHolds(text))
            {
                written = null;
                DataFile.WriteAtomic(FilePath, text);
                written = text;
            }
            IsDirty = false;
            Trace("save", null, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write(LogLevel.Error, $"Settings could not be saved to {FilePath}: {e.Message}");
        }
    }

    // Read back only when the text is the one last written: anyone may have changed the file since.
    bool FileHolds(byte[] text)
    {
        if (written == null || !text.AsSpan().SequenceEqual(written)) return false;
        try { return DataFile.Read(FilePath, MaxFileBytes) is { } now && now.AsSpan().SequenceEqual(text); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    public void SaveIfDirty() { if (IsDirty) Save(); }

    /// <summary>The whole store as the JSON text that is saved, each section in the ordinal order of its keys.</summary>
    public byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints"); foreach (var k in Sorted(ints.Keys)) w.WriteNumber(k, ints[k]); w.WriteEndObject();
            w.WriteStartObject("floats"); foreach (var k in Sorted(floats.Keys)) w.WriteNumber(k, floats[k]); w.WriteEndObject();
            w.WriteStartObject("strings"); foreach (var k in Sorted(strings.Keys)) w.WriteString(k, strings[k]); w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    static string[] Sorted(ICollection<string> keys)
    {
        var sorted = new string[keys.Count];
        keys.CopyTo(sorted, 0);
        Array.Sort(sorted, StringComparer.Ordinal);
        return sorted;
    }

    /// <summary>Runs the writes, the save text and its reading once on a store that has no file and never saves (see <see cref="WarmUp"/>).</summary>
    internal static void WarmUp()
    {
        var store = new SettingsStore();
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

    /// <summary>Throws <see cref="JsonException"/> or <see cref="FormatException"/> when the text is not exactly a store's content.</summary>
    public static void CheckContent(byte[] data)
    {
        var problems = Parse(data, new(StringComparer.Ordinal), new(StringComparer.Ordinal), new(StringComparer.Ordinal));
        if (problems.Count > 0) throw new FormatException(problems[0]);
    }

    /// <summary>The largest settings file that is read; anything larger is not one the game wrote.</summary>
    public const long MaxFileBytes = DataFile.DefaultMaxBytes;

    void Load()
    {
        byte[]? data;
        try { data = DataFile.Read(FilePath, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside($"it could not be read ({e.Message})");
            return;
        }
        if (data == null) return;
        List<string> problems;
        try { problems = Parse(data, ints, floats, strings); }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            ints.Clear(); floats.Clear(); strings.Clear();
            MoveAside($"it is damaged ({e.Message})");
            return;
        }
        if (problems.Count == 0) { written = data; return; }
        // One value typed wrong by hand must not cost the rest: the good ones stay, the file as it was is
        // kept aside, and the store is saved at once so that the next start reads a sound file.
        string aside = DataFile.SetAside(FilePath);
        foreach (var p in problems) Write(LogLevel.Warning, $"Settings: {p}; it was dropped and the other values kept (the file as it was is {aside}).");
        Save();
    }

    static readonly JsonDocumentOptions HandEdited = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Reads a store's JSON into the maps: a byte-order mark, comments and trailing commas are taken as a hand
    /// editor leaves them. Throws when the text is not a JSON object at all; returns what it had to leave
    /// out (a value of the wrong type, a section that is not an object, a section it does not know).
    /// </summary>
    static List<string> Parse(byte[] data, Dictionary<string, int> ints, Dictionary<string, float> floats, Dictionary<string, string> strings)
    {
        var problems = new List<string>();
        ReadOnlyMemory<byte> json = data;
        if (json.Span.StartsWith(Encoding.UTF8.Preamble)) json = json[Encoding.UTF8.Preamble.Length..];
        using var doc = JsonDocument.Parse(json, HandEdited);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        foreach (var section in doc.RootElement.EnumerateObject())
        {
            if (section.Name is not ("ints" or "floats" or "strings")) { problems.Add($"\"{section.Name}\" is not a section of the store"); continue; }
            if (section.Value.ValueKind != JsonValueKind.Object) { problems.Add($"\"{section.Name}\" is not an object"); continue; }
            foreach (var p in section.Value.EnumerateObject())
            {
                switch (section.Name)
                {
                    case "ints":
                        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i)) ints[p.Name] = i;
                        else if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out double di) && di == Math.Floor(di) && Math.Abs(di) <= int.MaxValue) ints[p.Name] = (int)di;
                        else problems.Add($"ints.{p.Name} is not an integer");
                        break;
                    case "floats":
                        if (p.Value.ValueKind == JsonValueKind.Number && float.IsFinite((float)p.Value.GetDouble())) floats[p.Name] = (float)p.Value.GetDouble();
                        else problems.Add($"floats.{p.Name} is not a number a float can hold");
                        break;
                    default:
                        if (p.Value.ValueKind == JsonValueKind.String) strings[p.Name] = p.Value.GetString()!;
                        else problems.Add($"strings.{p.Name} is not a string");
                        break;
                }
            }
        }
        return problems;
    }

    void MoveAside(string why)
    {
        string aside = DataFile.SetAside(FilePath);
        Write(LogLevel.Warning, $"Settings file {FilePath} was set aside as {aside} because {why}; starting from the defaults.");
    }
}
