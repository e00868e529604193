using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Plumtoe.Engine;

/// <summary>
/// The trace: one JSON object per line for every observable event, each with the frame, the game time
/// and its kind. It costs nothing while neither a file nor an in-memory capture is attached. A file that stops
/// taking lines is closed and <see cref="Failure"/> says why: the run that asked for it decides what then.
/// </summary>
public sealed class Trace : IDisposable
{
    readonly ArrayBufferWriter buffer = new();
    StreamWriter? file;
    List<string>? captured;
    internal Engine? engine;

    string? path;

    public bool Enabled => file != null || captured != null;
    /// <summary>Why the trace file could not be written, or null while it could.</summary>
    public string? Failure { get; private set; }

    /// <summary>Lines captured in memory since <see cref="Capture"/> was called.</summary>
    public IReadOnlyList<string> Lines => captured ?? (IReadOnlyList<string>)Array.Empty<string>();

    public void OpenFile(string path)
    {
        CloseFile();
        file = new StreamWriter(path, append: false, new UTF8Encoding(false)) { NewLine = "\n" };
        this.path = path;
        Failure = null;
    }

    public void Capture() => captured ??= new List<string>();

    public void Emit(string kind, params (string key, object? value)[] fields)
    {
        if (!Enabled) return;
        buffer.Clear();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", engine?.Clock.frameCount ?? 0);
            w.WriteNumber("time", Math.Round(engine?.Clock.time ?? 0f, 4));
            w.WriteString("kind", kind);
            foreach (var (k, v) in fields) { w.WritePropertyName(k); WriteValue(w, v); }
            w.WriteEndObject();
        }
        var line = Encoding.UTF8.GetString(buffer.WrittenSpan);
        if (file != null) ToFile(line);
        captured?.Add(line);
    }

    /// <summary>Writes any value the trace knows: text, numbers, flags, maps and lists.</summary>
    public static void WriteValue(Utf8JsonWriter w, object? v)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f: WriteFloat(w, f); break;
            case double d: WriteFloat(w, d); break;
            case System.Numerics.Vector3 p:
                w.WriteStartArray(); WriteFloat(w, p.X); WriteFloat(w, p.Y); WriteFloat(w, p.Z); w.WriteEndArray(); break;
            case System.Numerics.Vector2 p:
                w.WriteStartArray(); WriteFloat(w, p.X); WriteFloat(w, p.Y); w.WriteEndArray(); break;
            case IDictionary dict:
                w.WriteStartObject();
                foreach (DictionaryEntry e in dict) { w.WritePropertyName(Convert.ToString(e.Key, CultureInfo.InvariantCulture)!); WriteValue(w, e.Value); }
                w.WriteEndObject(); break;
            case IEnumerable seq:
                w.WriteStartArray();
                foreach (var e in seq) WriteValue(w, e);
                w.WriteEndArray(); break;
            default: w.WriteStringValue(Convert.ToString(v, CultureInfo.InvariantCulture)); break;
        }
    }

    static void WriteFloat(Utf8JsonWriter w, double d)
    {
        if (double.IsFinite(d)) w.WriteNumberValue(Math.Round(d, 4));
        else w.WriteStringValue(d.ToString(CultureInfo.InvariantCulture));
    }

    public void Flush()
    {
        if (file != null) ToFile(null);
    }

    /// <summary>Writes a line, or flushes when there is none.</summary>
    void ToFile(string? line)
    {
        try
        {
            if (line != null) file!.WriteLine(line);
            else file!.Flush();
        }
        catch (Exception e) when (StandardError.IsOutputFault(e))
        {
            Failure = $"trace {path} cannot be written ({e.Message})";
            CloseFile();
        }
    }

    void CloseFile()
    {
        var f = file;
        file = null;
        try { f?.Dispose(); }
        catch (Exception e) when (StandardError.IsOutputFault(e)) { Failure ??= $"trace {path} cannot be written ({e.Message})"; }
    }

    public void Dispose() => CloseFile();

    /// <summary>A growable byte buffer that the JSON writer fills and that is reused line after line.</summary>
    sealed class ArrayBufferWriter : System.Buffers.IBufferWriter<byte>
    {
        byte[] data = new byte[512];
        int used;
        public ReadOnlySpan<byte> WrittenSpan => data.AsSpan(0, used);
        public void Clear() => used = 0;
        public void Advance(int count) => used += count;
        public Memory<byte> GetMemory(int sizeHint = 0) { Ensure(sizeHint); return data.AsMemory(used); }
        public Span<byte> GetSpan(int sizeHint = 0) { Ensure(sizeHint); return data.AsSpan(used); }
        void Ensure(int hint)
        {
            if (hint < 1) hint = 1;
            if (data.Length - used >= hint) return;
            Array.Resize(ref data, Math.Max(data.Length * 2, used + hint));
        }
    }
}
