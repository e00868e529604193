namespace Plumtoe.Engine;

/// <summary>
/// The debug log: every line goes to the log file in the data folder, to the trace, to an in-memory list
/// that tests read, and (when asked) to the console. Errors are counted for the soak runs. A log file or a
/// console that stops taking lines (a full disk, a closed terminal) is said once on standard error and
/// left alone; the game plays on.
/// </summary>
public sealed class DebugLog : IDisposable
{
    const int MaxKeptLines = 20000;
    readonly Engine engine;
    bool console;
    StreamWriter? file;
    readonly List<LogLine> lines = new();

    public string? FilePath { get; }
    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }

    /// <summary>The lines written so far (the oldest are dropped past a limit).</summary>
    public IReadOnlyList<LogLine> Lines => lines;

    internal DebugLog(Engine engine, bool console, string? filePath)
    {
        this.engine = engine;
        this.console = console;
        FilePath = filePath;
        if (filePath != null)
        {
            try { file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { StandardError.Report($"log file {filePath} could not be opened: {e.Message}"); }
        }
    }

    public void Write(LogLevel level, string text)
    {
        if (level == LogLevel.Error) ErrorCount++;
        else if (level == LogLevel.Warning) WarningCount++;
        if (lines.Count >= MaxKeptLines) lines.RemoveRange(0, MaxKeptLines / 2);
        lines.Add(new LogLine(engine.Clock.frameCount, level, text));
        string tag = level switch { LogLevel.Error => "error", LogLevel.Warning => "warning", _ => "info" };
        if (file != null) ToFile(engine.Clock.frameCount, tag, text);
        if (console) ToConsole(level == LogLevel.Error ? Console.Error : Console.Out, $"{tag}: {text}");
        if (engine.Trace.Enabled) engine.Trace.Emit("log", ("level", tag), ("text", WithoutStackFrames(text)));
    }

    /// <summary>
    /// The text without the frames of a stack trace: they name source paths and line numbers, which differ
    /// between checkouts and builds, and a replay must give the same trace wherever it runs. The log file
    /// and the console keep them.
    /// </summary>
    public static string WithoutStackFrames(string text)
    {
        if (!text.Contains("\n   at ", StringComparison.Ordinal)) return text;
        var kept = text.Split('\n').Where(l => !l.StartsWith("   at ", StringComparison.Ordinal)
            && !l.StartsWith("--- End of ", StringComparison.Ordinal));
        return string.Join("\n", kept).TrimEnd();
    }

    /// <summary>Whether some line so far contains <paramref name="text"/>.</summary>
    public bool Contains(string text) => lines.Exists(l => l.Text.Contains(text, StringComparison.Ordinal));

    // A line is written in pieces and then flushed, so that a line written every frame (a flight's steering,
    // say) makes no string of its own and every line is on disk as soon as it is written.
    readonly char[] frameDigits = new char[24];

    void ToFile(int frame, string tag, string text)
    {
        try
        {
            frame.TryFormat(frameDigits, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
            var w = file!;
            w.Write('[');
            w.Write(frameDigits, 0, n);
            w.Write("] ");
            w.Write(tag);
            w.Write(": ");
            w.WriteLine(text);
            w.Flush();
        }
        catch (Exception e) when (StandardError.IsOutputFault(e))
        {
            StandardError.Report($"log file {FilePath} cannot be written ({e.Message}); the log goes on without it");
            CloseFile();
        }
    }

    void ToConsole(TextWriter to, string line)
    {
        try { to.WriteLine(line); }
        catch (Exception e) when (StandardError.IsOutputFault(e))
        {
            console = false;
            StandardError.Report($"the console cannot be written ({e.Message}); the log goes on without it");
        }
    }

    void CloseFile()
    {
        var f = file;
        file = null;
        // What is still buffered cannot be written either.
        try { f?.Dispose(); }
        catch (Exception e) when (StandardError.IsOutputFault(e)) { }
    }

    public void Dispose() => CloseFile();
}
