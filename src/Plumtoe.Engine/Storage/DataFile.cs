using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Plumtoe.Engine;

/// <summary>
/// Reading and writing the game's own files in its data folder so that no file there can hang, flood or
/// tear them. A read takes a regular file only, up to a size: a pipe would block the start for good and a
/// link to an endless device would fill the memory. A write goes to a temporary file that is flushed and
/// renamed over the old one, then the folder is synced so that the rename itself survives a power cut.
/// </summary>
public static partial class DataFile
{
    /// <summary>What a read takes unless told otherwise: far more than any file the game writes.</summary>
    public const long DefaultMaxBytes = 4 << 20;

    /// <summary>
    /// The whole content of <paramref name="path"/>, or null when there is no such file. Throws a
    /// <see cref="DataFileException"/> (an <see cref="IOException"/>) when it is not a regular file, holds more
    /// than <paramref name="maxBytes"/> or cannot be read.
    /// </summary>
    public static byte[]? Read(string path, long maxBytes = DefaultMaxBytes)
    {
        if (!File.Exists(path) && !IsLink(path)) return null;
        return OperatingSystem.IsLinux() ? ReadLinux(path, maxBytes) : ReadPortable(path, maxBytes);
    }

    static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    static byte[] ReadPortable(string path, long maxBytes)
    {
        if (Directory.Exists(path)) throw new DataFileException($"{path} is not a regular file");
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return ReadCapped(path, maxBytes, buffer => fs.Read(buffer.Span));
        }
        catch (FileNotFoundException) { throw new DataFileException($"{path} vanished while it was read"); }
    }

    static byte[] ReadLinux(string path, long maxBytes)
    {
        // Opened without blocking, so that a pipe with no writer answers at once instead of waiting forever.
        int fd = Open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == ENOENT) throw new DataFileException($"{path} points nowhere (a dangling link)");
            throw new DataFileException($"{path} cannot be opened ({Marshal.GetPInvokeErrorMessage(errno)})");
        }
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (FileType(fd) is int type && type != S_IFREG)
            throw new DataFileException($"{path} is not a regular file ({TypeName(type)})");
        long offset = 0;
        return ReadCapped(path, maxBytes, buffer =>
        {
            int n = RandomAccess.Read(handle, buffer.Span, offset);
            offset += n;
            return n;
        });
    }

    static byte[] ReadCapped(string path, long maxBytes, Func<Memory<byte>, int> read)
    {
        var ms = new MemoryStream();
        var chunk = new byte[64 * 1024];
        while (true)
        {
            int n;
            try { n = read(chunk); }
            catch (IOException e) { throw new DataFileException($"{path} cannot be read ({e.Message})"); }
            if (n <= 0) return ms.ToArray();
            if (ms.Length + n > maxBytes) throw new DataFileException($"{path} is larger than {maxBytes.ToString(CultureInfo.InvariantCulture)} bytes");
            ms.Write(chunk, 0, n);
        }
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/> so that a crash at any moment leaves the
    /// old or the new content. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>
    /// when it cannot; the old file is then untouched and no temporary file is left behind.
    /// </summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full)!;
        string tmp = full + ".tmp";
        Directory.CreateDirectory(folder);
        try
        {
            // Whatever a crash left under the temporary name goes first: it may not even be a file.
            File.Delete(tmp);
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); } catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            throw;
        }
        SyncFolder(folder);
    }

    /// <summary>Flushes a folder's entries to disk (the rename of a save); a no-op where folders cannot be synced.</summary>
    public static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        int fd = Open(folder, O_RDONLY | O_CLOEXEC);
        if (fd < 0) return;
        Fsync(fd);
        Close(fd);
    }

    /// <summary>
    /// Moves a file that the game could not use out of the way, beside it with the time in its name, so that
    /// the player's data can still be recovered by hand. Returns the new name, or why it could not be moved.
    /// </summary>
    public static string SetAside(string path)
    {
        string aside = AsideName(path);
        try { File.Move(path, aside, overwrite: true); return aside; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "(could not be moved: " + e.Message + ")"; }
    }

    /// <summary>The name a damaged copy of <paramref name="path"/> is kept under.</summary>
    public static string AsideName(string path) =>
        path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);

    /// <summary>
    /// Which file <paramref name="path"/> is, links followed: its device and inode, so that two names of one
    /// file (a link, a second hard link) compare equal. Null where there is no such file or the system cannot say.
    /// </summary>
    public static unsafe (ulong device, ulong inode)? Identity(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        byte* buffer = stackalloc byte[256];
        if (Statx(AT_FDCWD, path, 0, STATX_INO, buffer) != 0) return null;
        // stx_ino is at byte 32; stx_dev_major and stx_dev_minor at 136 and 140.
        ulong device = ((ulong)*(uint*)(buffer + 136) << 32) | *(uint*)(buffer + 140);
        return (device, *(ulong*)(buffer + 32));
    }

    /// <summary>
    /// Opens (or makes) <paramref name="path"/> and takes the operating system's exclusive lock on it without
    /// waiting. Null when another holder has it; the lock goes when the handle is closed or the process ends.
    /// Throws <see cref="IOException"/> when the file cannot be opened. Where there are no such locks, a plain handle.
    /// </summary>
    public static SafeFileHandle? TryLock(string path)
    {
        if (!OperatingSystem.IsLinux()) return File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
        int fd = Open(path, O_RDWR | O_CREAT | O_CLOEXEC, 438 /* 0666 */);
        if (fd < 0) throw new IOException($"{path} cannot be opened ({Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())})");
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (Flock(fd, LOCK_EX | LOCK_NB) == 0) return handle;
        int errno = Marshal.GetLastPInvokeError();
        handle.Dispose();
        if (errno == EWOULDBLOCK) return null;
        throw new IOException($"{path} cannot be locked ({Marshal.GetPInvokeErrorMessage(errno)})");
    }

    // ----- Linux calls -----
    const int O_RDONLY = 0, O_RDWR = 2, O_CREAT = 0x40, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    const int ENOENT = 2, EWOULDBLOCK = 11;
    const int LOCK_EX = 2, LOCK_NB = 4;
    const int AT_EMPTY_PATH = 0x1000, AT_FDCWD = -100, STATX_TYPE = 0x1, STATX_INO = 0x100;
    const int S_IFMT = 0xF000, S_IFREG = 0x8000;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags, int mode = 0);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    /// <summary>The file-type bits of an open file, or null when the kernel cannot say.</summary>
    static unsafe int? FileType(int fd)
    {
        // struct statx is the same on every Linux architecture; stx_mode is the 16-bit field at byte 28.
        byte* buffer = stackalloc byte[256];
        if (Statx(fd, "", AT_EMPTY_PATH, STATX_TYPE, buffer) != 0) return null;
        return *(ushort*)(buffer + 28) & S_IFMT;
    }

    static string TypeName(int type) => type switch
    {
        0x1000 => "a pipe",
        0x2000 => "a character device",
        0x4000 => "a folder",
        0x6000 => "a block device",
        0xA000 => "a link",
        0xC000 => "a socket",
        _ => "type " + type.ToString("x", CultureInfo.InvariantCulture),
    };
}
