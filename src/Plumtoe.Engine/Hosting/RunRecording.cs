using System.Numerics;
using System.Text.Json;

namespace Plumtoe.Engine;

/// <summary>A recording read back: how the run started and each frame's time and raw input.</summary>
public sealed class RunRecording
{
    internal const string FormatKey = "plumtoe_recording";
    internal const int FormatVersion = 1;

    public ulong Seed { get; private init; }
    public string Scene { get; private init; } = "";
    public int Width { get; private init; }
    public int Height { get; private init; }
    public long WallClockStart { get; private init; }
    /// <summary>The settings store at the start, as the JSON text the store saves.</summary>
    public string SettingsJson { get; private init; } = "{}";
    public List<RecordedFrame> Frames { get; } = new();
    /// <summary>The data folder's other text files at the start, by name.</summary>
    public List<(string name, string text)> Files { get; } = new();

    /// <summary>The last second of the year 9999: no clock a recording was made with is later.</summary>
    const long LastWallClock = 253_402_300_799;
    /// <summary>The longest frame a recording may hold: a machine that slept an hour in a frame, not a clock gone wrong.</summary>
    const float MaxFrameSeconds = 3600f;

    static bool OnScreen(int side) => side >= 1 && side <= HostOptions.MaxScreen;

    /// <summary>Reads a recording; a line that does not parse throws a <see cref="CommandLineException"/> naming file and line.</summary>
    public static RunRecording Load(string path)
    {
        RunRecording? r = null;
        JsonLines.Read(path, (o, line) =>
        {
            if (r == null)
            {
                if (!o.TryGetProperty(FormatKey, out var v) || v.ValueKind != JsonValueKind.Number || v.GetInt32() != FormatVersion)
                    throw new FormatException($"not a recording of this game (the first line needs \"{FormatKey}\":{FormatVersion})");
                if (!o.TryGetProperty("seed", out var seed) || !seed.TryGetUInt64(out ulong s)) throw new FormatException("\"seed\" must be a whole number");
                if (!o.TryGetProperty("wall_clock_start", out var wc) || !wc.TryGetInt64(out long w) || w < 0 || w > LastWallClock)
                    throw new FormatException($"\"wall_clock_start\" must be a whole number of seconds from 0 to {LastWallClock}");
                if (!o.TryGetProperty("settings", out var settings) || settings.ValueKind != JsonValueKind.Object) throw new FormatException("\"settings\" must be an object");
                string json = settings.GetRawText();
                try { SettingsStore.CheckContent(System.Text.Encoding.UTF8.GetBytes(json)); }
                catch (Exception e) when (e is JsonException or FormatException) { throw new FormatException("\"settings\": " + e.Message); }
                int width = JsonLines.Int(o, "width"), height = JsonLines.Int(o, "height");
                // Checked as the command line checks them: a window a billion pixels wide cannot be opened.
                if (!OnScreen(width) || !OnScreen(height)) throw new FormatException($"\"width\" and \"height\" must be from 1 to {HostOptions.MaxScreen}");
                r = new RunRecording
                {
                    Seed = s,
                    Scene = JsonLines.String(o, "scene") ?? throw new FormatException("\"scene\" is missing"),
                    Width = width,
                    Height = height,
                    WallClockStart = w,
                    SettingsJson = json,
                };
                if (o.TryGetProperty("files", out var files))
                {
                    if (files.ValueKind != JsonValueKind.Object) throw new FormatException("\"files\" must be an object");
                    foreach (var f in files.EnumerateObject())
                    {
                        // The names come from a file anyone can edit: only plain names inside the data folder.
                        if (!DataFolderSnapshot.IsKeptName(null, f.Name)) throw new FormatException($"\"files\": \"{f.Name}\" is not a file name a recording may restore");
                        if (f.Value.ValueKind != JsonValueKind.String) throw new FormatException($"\"files\": \"{f.Name}\" must be a string");
                        r.Files.Add((f.Name, f.Value.GetString()!));
                    }
                }
                return;
            }
            int frame = JsonLines.Int(o, "frame");
            if (frame != r.Frames.Count + 1) throw new FormatException($"expected frame {r.Frames.Count + 1}, found {frame}");
            if (!o.TryGetProperty("dt", out var dtEl)) throw new FormatException("\"dt\" is missing");
            float dt = JsonLines.Float(dtEl, "\"dt\"");
            if (dt < 0f) throw new FormatException("\"dt\" must not be negative");
            if (dt > MaxFrameSeconds) throw new FormatException($"\"dt\" must be at most {MaxFrameSeconds} seconds");
            var raw = new RawInput();
            var p = JsonLines.Numbers(o, "pointer", 3) ?? throw new FormatException("\"pointer\" is missing");
            raw.pointerPosition = new Vector2(p[0], p[1]);
            raw.pointerPressed = p[2] != 0f;
            if (o.TryGetProperty("cancelled", out var c)) raw.pointerCancelled = c.ValueKind == JsonValueKind.True;
            if (o.TryGetProperty("keys", out var keys))
            {
                if (keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() != 2
                    || !keys[0].TryGetUInt64(out raw.keys.low) || !keys[1].TryGetUInt64(out raw.keys.high))
                    throw new FormatException("\"keys\" must be two whole numbers");
            }
            if (o.TryGetProperty("scroll", out var sc)) raw.scroll = JsonLines.Float(sc, "\"scroll\"");
            var last = r.Frames.Count > 0 ? r.Frames[^1] : new RecordedFrame(0f, default, r.Width, r.Height, false);
            var frameScreen = JsonLines.Numbers(o, "screen", 2);
            int sw = last.width, sh = last.height;
            if (frameScreen != null)
            {
                (sw, sh) = ((int)frameScreen[0], (int)frameScreen[1]);
                if (!OnScreen(sw) || !OnScreen(sh) || sw != frameScreen[0] || sh != frameScreen[1])
                    throw new FormatException($"\"screen\" must be two whole numbers from 1 to {HostOptions.MaxScreen}");
            }
            bool paused = last.paused;
            if (o.TryGetProperty("paused", out var pa))
            {
                if (pa.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new FormatException("\"paused\" must be true or false");
                paused = pa.GetBoolean();
            }
            // The game pauses when the window loses the focus, and that comes in with the input.
            raw.unfocused = paused;
            r.Frames.Add(new RecordedFrame(dt, raw, sw, sh, paused));
        });
        return r ?? throw new CommandLineException($"{path}:1: the recording is empty");
    }
}

/// <summary>One recorded frame: its time, its raw input, and the screen size and pause state it ran with.</summary>
public readonly record struct RecordedFrame(float dt, RawInput input, int width, int height, bool paused);
