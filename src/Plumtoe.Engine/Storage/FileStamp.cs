namespace Plumtoe.Engine;

/// <summary>
/// A file's size and last write time, to tell whether it changed since it was last read or written: when either
/// moved, it did. Cheaper than reading the file (one status call).
/// </summary>
public readonly struct FileStamp
{
    public long Length { get; }
    public DateTime WrittenUtc { get; }

    FileStamp(long length, DateTime written) { Length = length; WrittenUtc = written; }

    /// <summary>The stamp of the file at <paramref name="path"/>; null when there is none or it cannot be looked at.</summary>
    public static FileStamp? Of(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? new FileStamp(info.Length, info.LastWriteTimeUtc) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return null; }
    }

    public bool Same(FileStamp other) => Length == other.Length && WrittenUtc == other.WrittenUtc;
}
