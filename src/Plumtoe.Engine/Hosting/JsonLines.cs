/*
 * Parses each line as its own JSON document and hands the root object to the caller's callback.
 * The value helpers are meant to be called inside that callback: they throw FormatException naming
 * only the field, and Read adds path and line by rethrowing it as a CommandLineException. Elements
 * die with their document when the callback returns, so callers keep extracted values, not
 * elements.
 */
using System.Text.Json;

namespace Plumtoe.Engine;

/// <summary>Reads a file of one JSON object per line; every problem names the file and the line.</summary>
internal static class JsonLines
{
    /// <summary>Calls <paramref name="each"/> with every non-blank line that does not start with '#', and its number.</summary>
    public static void Read(string path, Action<JsonElement, int> each)
    {
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CommandLineException($"{path}: cannot be read: {e.Message}");
        }
        for (int i = 0; i < lines.Length; i++)
        {
            var text = lines[i].Trim();
            if (text.Length == 0 || text[0] == '#') continue;
            JsonDocument doc;
            try { doc = JsonDocument.Parse(text); }
            catch (JsonException e) { throw Problem(path, i + 1, "not valid JSON: " + e.Message); }
            using (doc)
            {
                if (doc.RootElement.ValueKind != JsonValueKind.Object) throw Problem(path, i + 1, "each line must be one JSON object");
                // JsonElement getters throw InvalidOperationException on a value of the wrong
                // kind, so that becomes a line error too.
                try { each(doc.RootElement, i + 1); }
                catch (Exception e) when (e is InvalidOperationException or FormatException) { throw Problem(path, i + 1, e.Message); }
            }
        }
    }

    public static CommandLineException Problem(string path, int line, string what) => new($"{path}:{line}: {what}");

    public static int Int(JsonElement o, string key)
    {
        if (!o.TryGetProperty(key, out var v)) throw new FormatException($"\"{key}\" is missing");
        // The kind is tested first because TryGetInt32 throws on a non-number; 1.5 and 3000000000
        // make it return false.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n)) throw new FormatException($"\"{key}\" must be a whole number");
        return n;
    }

    public static float Float(JsonElement v, string what)
    {
        // A literal such as 1e39 can parse to infinity, which IsFinite rejects.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f)) throw new FormatException($"{what} must be a number");
        return f;
    }

    public static string? String(JsonElement o, string key)
    {
        // Only an absent key gives null; an explicit JSON null fails the kind check.
        if (!o.TryGetProperty(key, out var v)) return null;
        if (v.ValueKind != JsonValueKind.String) throw new FormatException($"\"{key}\" must be a string");
        return v.GetString();
    }

    public static float[]? Numbers(JsonElement o, string key, int count)
    {
        if (!o.TryGetProperty(key, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count) throw new FormatException($"\"{key}\" must be an array of {count} numbers");
        var r = new float[count];
        int i = 0;
        // The target index is evaluated before the message increments i, so element 0 is stored in
        // r[0] and named [0].
        foreach (var e in v.EnumerateArray()) r[i] = Float(e, $"\"{key}\"[{i++}]");
        return r;
    }
}
