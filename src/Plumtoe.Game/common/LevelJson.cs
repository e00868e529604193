using System.Numerics;
using System.Text.Json;
using Plumtoe.Engine;

namespace Plumtoe.Game.Common;

/// <summary>
/// Reads one level file. Every problem (text that does not parse, a field missing, of the wrong kind or out of
/// its range, a name that is not known) is a <see cref="LevelFileException"/> naming the file and the field, so
/// that the load can be refused and the player kept where they are. Fields are addressed by path:
/// <c>groups[0].enemies[1].position[2]</c>.
/// </summary>
public sealed class LevelJson : IDisposable
{
    /// <summary>Coordinates beyond this are taken for a typing slip: no level is that big.</summary>
    public const float Far = 10_000f;
    /// <summary>
    /// The smallest speed, size or time a level may give where the value must be positive: a body of
    /// 1e-30 units has no inertia the physics can invert, and a speed that small never arrives.
    /// </summary>
    public const float Least = 0.001f;
    /// <summary>Level files are small; anything bigger is not one.</summary>
    public const long MaxFileBytes = 4 << 20;

    static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 32 };

    readonly JsonDocument doc;

    public string File { get; }
    /// <summary>The top of the file, checked to be an object.</summary>
    public JsonElement Root { get; }

    LevelJson(string file, JsonDocument doc)
    {
        File = file;
        this.doc = doc;
        Root = doc.RootElement;
        if (Root.ValueKind != JsonValueKind.Object)
        {
            doc.Dispose();
            throw Fail("(top)", "must be an object");
        }
    }

    /// <summary>Reads and parses the level file at <paramref name="path"/>.</summary>
    public static LevelJson Load(string path)
    {
        string file = Path.GetFileName(path);
        byte[]? data;
        // A regular file only, and a small one: a pipe or a device in its place would hang or flood the load.
        try { data = DataFile.Read(path, MaxFileBytes); }
        catch (IOException e) { throw new LevelFileException(file, "(file)", e.Message); }
        catch (UnauthorizedAccessException e) { throw new LevelFileException(file, "(file)", e.Message); }
        if (data == null) throw new LevelFileException(file, "(file)", "does not exist");
        int bom = data.AsSpan().StartsWith(System.Text.Encoding.UTF8.Preamble) ? 3 : 0;
        return Parse(file, System.Text.Encoding.UTF8.GetString(data, bom, data.Length - bom));
    }

    /// <summary>Reads the level file at <paramref name="path"/> with <paramref name="read"/>, refusing it as <see cref="Load(string)"/> does.</summary>
    public static T Load<T>(string path, Func<LevelJson, T> read)
    {
        using var json = Load(path);
        return read(json);
    }

    /// <summary>Reads level text (named <paramref name="file"/> in errors) with <paramref name="read"/>.</summary>
    public static T Parse<T>(string file, string text, Func<LevelJson, T> read)
    {
        using var json = Parse(file, text);
        return read(json);
    }

    public static LevelJson Parse(string file, string text)
    {
        try { return new LevelJson(file, JsonDocument.Parse(text, Options)); }
        catch (JsonException e)
        {
            throw new LevelFileException(file, $"line {(e.LineNumber ?? 0) + 1}", "does not parse: " + FirstSentence(e.Message));
        }
    }

    static string FirstSentence(string m)
    {
        int i = m.IndexOf(". ", StringComparison.Ordinal);
        return i > 0 ? m[..i] : m;
    }

    public void Dispose() => doc.Dispose();

    public LevelFileException Fail(string field, string why) => new(File, field, why);

    public static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    public JsonElement Obj(JsonElement e, string field)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fail(field, "must be an object");
        return e;
    }

    public static bool Has(JsonElement o, string name, out JsonElement v) =>
        o.TryGetProperty(name, out v) && v.ValueKind != JsonValueKind.Null;

    public JsonElement Required(JsonElement o, string name, string path)
    {
        if (!Has(o, name, out var v)) throw Fail(Join(path, name), "is missing");
        return v;
    }

    /// <summary>An object-valued field, or null when it is absent.</summary>
    public JsonElement? OptObj(JsonElement o, string name, string path) =>
        Has(o, name, out var v) ? Obj(v, Join(path, name)) : null;

    public float Number(JsonElement v, string field, float min = -Far, float max = Far)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f))
            throw Fail(field, "must be a number");
        if (f < min || f > max) throw Fail(field, $"must be between {Show(min)} and {Show(max)}");
        return f;
    }

    static string Show(float f) => f.ToString("0.######", System.Globalization.CultureInfo.InvariantCulture);

    public float Float(JsonElement o, string name, string path, float fallback, float min = -Far, float max = Far) =>
        Has(o, name, out var v) ? Number(v, Join(path, name), min, max) : fallback;

    public float RequiredFloat(JsonElement o, string name, string path, float min = -Far, float max = Far) =>
        Number(Required(o, name, path), Join(path, name), min, max);

    public float? OptFloat(JsonElement o, string name, string path, float min = -Far, float max = Far) =>
        Has(o, name, out var v) ? Number(v, Join(path, name), min, max) : null;

    /// <summary>A number that must be positive: from <see cref="Least"/> to <paramref name="max"/>.</summary>
    public float Positive(JsonElement o, string name, string path, float fallback, float max = Far) =>
        Float(o, name, path, fallback, Least, max);

    public int Int(JsonElement o, string name, string path, int fallback, int min, int max)
    {
        if (!Has(o, name, out var v)) return fallback;
        string field = Join(path, name);
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) throw Fail(field, "must be a whole number");
        if (i < min || i > max) throw Fail(field, $"must be between {min} and {max}");
        return i;
    }

    public bool Bool(JsonElement o, string name, string path, bool fallback)
    {
        if (!Has(o, name, out var v)) return fallback;
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail(Join(path, name), "must be true or false");
        return v.GetBoolean();
    }

    public Vector3 Vec(JsonElement v, string field, float limit = Far)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw Fail(field, "must be [x, y, z]");
        return new Vector3(Number(v[0], field + "[0]", -limit, limit), Number(v[1], field + "[1]", -limit, limit),
            Number(v[2], field + "[2]", -limit, limit));
    }

    public Vector3 Vec(JsonElement o, string name, string path, Vector3 fallback, float limit = Far) =>
        Has(o, name, out var v) ? Vec(v, Join(path, name), limit) : fallback;

    public Vector3 RequiredVec(JsonElement o, string name, string path, float limit = Far) =>
        Vec(Required(o, name, path), Join(path, name), limit);

    /// <summary>The size of a box: [x, y, z], each from <see cref="Least"/> to <paramref name="max"/>.</summary>
    public Vector3 Size(JsonElement v, string field, float max = Far)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw Fail(field, "must be [x, y, z]");
        return new Vector3(Number(v[0], field + "[0]", Least, max), Number(v[1], field + "[1]", Least, max),
            Number(v[2], field + "[2]", Least, max));
    }

    public Color ColorOf(JsonElement v, string field)
    {
        if (v.ValueKind != JsonValueKind.String || !Color.TryParseHex(v.GetString(), out var c))
            throw Fail(field, "must be a colour like \"#7bc67b\"");
        return c;
    }

    public Color ColorOf(JsonElement o, string name, string path, Color fallback) =>
        Has(o, name, out var v) ? ColorOf(v, Join(path, name)) : fallback;

    /// <summary>A text field, at most <paramref name="maxLength"/> characters.</summary>
    public string Text(JsonElement o, string name, string path, string fallback, int maxLength = 200)
    {
        if (!Has(o, name, out var v)) return fallback;
        string field = Join(path, name);
        if (v.ValueKind != JsonValueKind.String) throw Fail(field, "must be a text");
        string s = v.GetString()!;
        if (s.Length > maxLength) throw Fail(field, $"must be at most {maxLength} characters");
        return s;
    }

    /// <summary>A required name that must be one of <paramref name="allowed"/> (templates, tags, kinds).</summary>
    public string Name(JsonElement o, string name, string path, IReadOnlyList<string> allowed, string what)
    {
        var v = Required(o, name, path);
        string field = Join(path, name);
        if (v.ValueKind != JsonValueKind.String) throw Fail(field, "must be a text");
        string s = v.GetString()!;
        if (!allowed.Contains(s)) throw Fail(field, $"no {what} named '{s}' (known: {string.Join(", ", allowed)})");
        return s;
    }

    /// <summary>The items of a list field with their paths; at most <paramref name="maxCount"/> of them.</summary>
    public IEnumerable<(JsonElement e, string path)> Items(JsonElement o, string name, string path, bool required, int maxCount = 1000)
    {
        string field = Join(path, name);
        if (!Has(o, name, out var v))
        {
            if (required) throw Fail(field, "is missing");
            yield break;
        }
        if (v.ValueKind != JsonValueKind.Array) throw Fail(field, "must be a list");
        if (v.GetArrayLength() > maxCount) throw Fail(field, $"must hold at most {maxCount} items");
        int i = 0;
        foreach (var e in v.EnumerateArray()) yield return (e, $"{field}[{i++}]");
    }
}
