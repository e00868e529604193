using System.Text;

namespace Plumtoe.Engine;

/// <summary>
/// The small text files of the data folder that a run may read besides the settings store (the services
/// keep their caches and histories there). A recording keeps them; a replay puts them back, so that it plays
/// the same in any data folder.
/// </summary>
internal static class DataFolderSnapshot
{
    const long MaxFileBytes = 1 << 20;
    static readonly UTF8Encoding Strict = new(false, throwOnInvalidBytes: true);

    /// <summary>Name and text of each file worth keeping; the store, the log and the run's own outputs are left out.</summary>
    public static List<(string name, string text)> Take(Engine engine, IEnumerable<string?> ownOutputs, TextWriter errors)
    {
        var skip = new HashSet<string>(ownOutputs.Where(p => p != null).Select(p => Path.GetFullPath(p!)));
        var r = new List<(string, string)>();
        string[] files;
        try { files = Directory.GetFiles(engine.DataDirectory); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return r; }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var f in files)
        {
            var name = Path.GetFileName(f);
            if (skip.Contains(Path.GetFullPath(f)) || !IsKeptName(engine, name)) continue;
            try
            {
                // Regular files only, and small ones: a pipe here would hang the start of the recording.
                if (DataFile.Read(f, MaxFileBytes) is byte[] data) r.Add((name, Strict.GetString(data)));
            }
            catch (DecoderFallbackException) { StandardError.Report(errors, $"record: {f} is not text; a replay will not have it"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { StandardError.Report(errors, $"record: {f} could not be kept ({e.Message}); a replay will not have it"); }
        }
        return r;
    }

    /// <summary>Whether a recorded name may be written back: a plain file name in the folder, never the store or the log.</summary>
    public static bool IsKeptName(Engine? engine, string name)
    {
        if (name.Length == 0 || name == "." || name == ".." || Path.GetFileName(name) != name || name.IndexOfAny(['/', '\\', '\0']) >= 0) return false;
        if (name.Contains(".damaged-", StringComparison.Ordinal) || name.EndsWith(".tmp", StringComparison.Ordinal)) return false;
        var settings = engine == null ? "settings.json" : Path.GetFileName(engine.Settings.FilePath);
        var log = engine?.Log.FilePath is string l ? Path.GetFileName(l) : "plumtoe.log";
        return name != settings && name != log && name != DataFolderLock.FileName;
    }

    /// <summary>
    /// Puts the recorded files back and removes those of the kind a recording keeps that it did not hold (a
    /// service cache written since): a replay must find the folder as the recorded run found it.
    /// </summary>
    public static void Restore(Engine engine, IReadOnlyList<(string name, string text)> files, TextWriter errors)
    {
        var recorded = new HashSet<string>(files.Select(f => f.name), StringComparer.Ordinal);
        string[] present;
        try { present = Directory.GetFiles(engine.DataDirectory); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { present = []; }
        foreach (var f in present)
        {
            var name = Path.GetFileName(f);
            if (recorded.Contains(name) || !IsKeptName(engine, name)) continue;
            try { File.Delete(f); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new CommandLineException($"{f}: the recording did not hold it and it cannot be removed for the replay: {e.Message}");
            }
            StandardError.Report(errors, $"replay: removed {f}, which the recording did not hold");
        }
        foreach (var (name, text) in files)
        {
            var path = Path.Combine(engine.DataDirectory, name);
            try { File.WriteAllText(path, text, new UTF8Encoding(false)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new CommandLineException($"{path}: cannot be written for the replay: {e.Message}");
            }
        }
    }
}
