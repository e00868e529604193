namespace Plumtoe.Engine;

/// <summary>
/// The files a run reads and writes, checked before anything is written: an output that is an input (a trace
/// over the script it plays), another output (a trace and a recording in one file) or a file of the data
/// folder (the settings, the log) would be destroyed by the run, so such a command line is refused.
/// </summary>
internal static class RunFiles
{
    public static void Check(HostOptions o, string dataDir)
    {
        var inputs = Named(("--replay", o.ReplayPath), ("--script", o.ScriptPath));
        var outputs = Named(("--trace", o.TracePath), ("--record", o.RecordPath), ("--screenshot", o.ScreenshotPath));
        string data = Key(dataDir);
        for (int i = 0; i < outputs.Count; i++)
        {
            var (option, path) = outputs[i];
            if (Key(Path.GetDirectoryName(Resolved(path))!) == data)
                throw new CommandLineException($"{option} {path} is in the data folder {dataDir}, where the game keeps its own files; write it elsewhere");
            string key = Key(path);
            foreach (var (input, inputPath) in inputs)
                if (Key(inputPath) == key) throw new CommandLineException($"{option} {path} would overwrite the file {input} reads");
            for (int j = 0; j < i; j++)
                if (Key(outputs[j].path) == key) throw new CommandLineException($"{outputs[j].option} and {option} name the same file {path}; give each its own");
        }
    }

    static List<(string option, string path)> Named(params (string option, string? path)[] files)
    {
        var r = new List<(string, string)>();
        foreach (var (option, path) in files) if (path != null) r.Add((option, path));
        return r;
    }

    /// <summary>The full path, or where it leads when it is a link.</summary>
    static string Resolved(string path)
    {
        string full = Path.GetFullPath(path);
        try { return File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return full; }
    }

    /// <summary>
    /// What makes two names one file: the file itself where it exists (links and hard links alike), else its name in
    /// its folder (a folder reached through a link is the same folder), else the full path.
    /// </summary>
    static string Key(string path)
    {
        string full = Path.GetFullPath(path);
        if (DataFile.Identity(full) is var (device, inode)) return $"file {device}:{inode}";
        string? folder = Path.GetDirectoryName(full);
        if (folder != null && DataFile.Identity(folder) is var (d, i)) return $"in {d}:{i} {Path.GetFileName(full)}";
        return "path " + full;
    }
}
