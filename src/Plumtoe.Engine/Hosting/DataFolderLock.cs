using Microsoft.Win32.SafeHandles;

namespace Plumtoe.Engine;

/// <summary>
/// One running game per data folder: two would interleave their saves of one settings file. The lock is the
/// operating system's lock on a file in the folder, so it goes with the process however that ends, and a
/// lock file that a killed run left behind is simply taken again.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "plumtoe.lock";

    readonly SafeFileHandle? handle;

    DataFolderLock(SafeFileHandle? handle) => this.handle = handle;

    /// <summary>How long a held lock is waited for before the folder is called taken.</summary>
    internal static readonly TimeSpan Patience = TimeSpan.FromMilliseconds(500);

    /// <summary>
    /// Takes the folder, or throws a <see cref="CommandLineException"/> with exit code 1 when another run holds it.
    /// A lock let go within a moment is taken: a process started by this one (or by a run beside it in the same
    /// process) holds a copy of the lock from its fork until it execs, and a run that just ended may still be
    /// closing.
    /// A folder where no lock file can be made (read-only) is used without one, as the rest of the game uses it.
    /// </summary>
    public static DataFolderLock Take(string folder, TextWriter errors)
    {
        string path = Path.Combine(folder, FileName);
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CommandLineException($"{folder}: cannot be used as the data folder: {e.Message}");
        }
        SafeFileHandle? held;
        long waitedFrom = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            while ((held = DataFile.TryLock(path)) == null && System.Diagnostics.Stopwatch.GetElapsedTime(waitedFrom) < Patience)
                Thread.Sleep(20);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            StandardError.Report(errors, $"data folder {folder}: no lock file could be made ({e.Message}); a second game on this folder will not be stopped");
            return new DataFolderLock(null);
        }
        return held != null ? new DataFolderLock(held)
            : throw new CommandLineException($"the game is already running on the data folder {folder}; close it first, or give another --data-dir", 1);
    }

    public void Dispose() => handle?.Dispose();
}
