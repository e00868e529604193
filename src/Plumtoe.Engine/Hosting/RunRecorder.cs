using System.Text.Json;

namespace Plumtoe.Engine;

/// <summary>
/// Writes what decides a run, one JSON object per line: first the start (seed, start scene, screen,
/// wall-clock start, the settings store as it was and the data folder's other small text files), then
/// every frame's time and raw input, with the screen size and the window's focus ("paused" while it is away)
/// when they change, taken from
/// <see cref="InputSystem.Observer"/> whatever the source (window, script, monkey). A file that stops taking
/// lines ends the recording, and <see cref="Failure"/> says why.
/// </summary>
public sealed class RunRecorder : IDisposable
{
    readonly Engine engine;
    readonly FileStream stream;
    readonly Utf8JsonWriter writer;
    int width, height;
    bool paused;
    readonly string path;

    /// <summary>Why the recording could not be written to its end, or null while it could.</summary>
    public string? Failure { get; private set; }

    public RunRecorder(Engine engine, string path, string startScene, IReadOnlyList<(string name, string text)>? files = null)
    {
        this.engine = engine;
        this.path = path;
        try { stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CommandLineException($"{path}: cannot be written: {e.Message}");
        }
        writer = new Utf8JsonWriter(stream);
        writer.WriteStartObject();
        writer.WriteNumber(RunRecording.FormatKey, RunRecording.FormatVersion);
        writer.WriteNumber("seed", engine.Random.Seed);
        writer.WriteString("scene", startScene);
        width = engine.Input.screenWidth;
        height = engine.Input.screenHeight;
        writer.WriteNumber("width", width);
        writer.WriteNumber("height", height);
        writer.WriteNumber("wall_clock_start", engine.Clock.wallClockStart);
        writer.WritePropertyName("settings");
        using (var settings = JsonDocument.Parse(engine.Settings.Serialize())) settings.RootElement.WriteTo(writer);
        writer.WriteStartObject("files");
        foreach (var (name, text) in files ?? []) writer.WriteString(name, text);
        writer.WriteEndObject();
        writer.WriteEndObject();
        try { EndLine(); }
        catch (Exception e) when (StandardError.IsOutputFault(e))
        {
            Failure = FailedBecause(e);
            return;
        }
        engine.Input.Observer += Observe;
    }

    string FailedBecause(Exception e) => $"recording {path} cannot be written ({e.Message})";

    void Observe(int frame, RawInput raw)
    {
        try { WriteFrame(frame, raw); }
        catch (Exception e) when (StandardError.IsOutputFault(e))
        {
            Failure = FailedBecause(e);
            engine.Input.Observer -= Observe;
        }
    }

    void WriteFrame(int frame, RawInput raw)
    {
        writer.WriteStartObject();
        writer.WriteNumber("frame", frame);
        writer.WriteNumber("dt", engine.Clock.unscaledDeltaTime);
        writer.WriteStartArray("pointer");
        writer.WriteNumberValue(raw.pointerPosition.X);
        writer.WriteNumberValue(raw.pointerPosition.Y);
        writer.WriteNumberValue(raw.pointerPressed ? 1 : 0);
        writer.WriteEndArray();
        if (raw.pointerCancelled) writer.WriteBoolean("cancelled", true);
        if (!raw.keys.IsEmpty)
        {
            writer.WriteStartArray("keys");
            writer.WriteNumberValue(raw.keys.low);
            writer.WriteNumberValue(raw.keys.high);
            writer.WriteEndArray();
        }
        if (raw.scroll != 0f) writer.WriteNumber("scroll", raw.scroll);
        // The window resizes on its own before the frame; that decides the run too.
        if (engine.Input.screenWidth != width || engine.Input.screenHeight != height)
        {
            width = engine.Input.screenWidth;
            height = engine.Input.screenHeight;
            writer.WriteStartArray("screen");
            writer.WriteNumberValue(width);
            writer.WriteNumberValue(height);
            writer.WriteEndArray();
        }
        if (raw.unfocused != paused)
        {
            paused = raw.unfocused;
            writer.WriteBoolean("paused", paused);
        }
        writer.WriteEndObject();
        EndLine();
    }

    void EndLine()
    {
        writer.Flush();
        writer.Reset();
        stream.WriteByte((byte)'\n');
    }

    bool disposed;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        engine.Input.Observer -= Observe;
        try
        {
            writer.Dispose();
            stream.Dispose();
        }
        catch (Exception e) when (StandardError.IsOutputFault(e)) { Failure ??= FailedBecause(e); }
    }
}
