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

    /// <summary>
    /// Takes the folder, or throws a <see cref="CommandLineException"/> with exit code 1 when another run holds it.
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
        try { held = DataFile.TryLock(path); }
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
