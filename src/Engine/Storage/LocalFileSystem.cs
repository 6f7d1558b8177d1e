/*
 * Carries out storage operations directly on the machine's disk through System.IO, with libc calls
 * to sync a folder. KindOf judges the entry itself, not a link's target, and Move, Delete and
 * ListDirectories act on its answer. A lasting replace needs an order: CreateNew, write,
 * FlushToDisk, close, Move, then SyncDirectory on the folder. No state is kept between calls, so
 * callers can share Instance.
 */
using System.Runtime.InteropServices;

namespace BattleSandbox.Engine.Storage;

/// <summary>The real disk.</summary>
public sealed class LocalFileSystem : IFileSystem
{
    public static readonly LocalFileSystem Instance = new();

    public FileEntryKind KindOf(string path)
    {
        FileAttributes attributes;
        try
        {
            attributes = File.GetAttributes(path);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            // Only a missing path becomes None; other errors, such as denied access, reach the
            // caller, so an unreadable file is not taken for an absent one.
            return FileEntryKind.None;
        }
        // Tested first because a link to a folder can carry the Directory flag too.
        if (attributes.HasFlag(FileAttributes.ReparsePoint)) return FileEntryKind.Other;
        if (attributes.HasFlag(FileAttributes.Directory)) return FileEntryKind.Directory;
        return attributes.HasFlag(FileAttributes.Device) ? FileEntryKind.Other : FileEntryKind.File;
    }

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public Stream CreateNew(string path) => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    public void FlushToDisk(Stream stream)
    {
        if (stream is FileStream file) file.Flush(flushToDisk: true);
        else stream.Flush();
    }

    public void Move(string from, string to, bool overwrite)
    {
        // Directory.Move takes no overwrite flag, so a folder move fails if the target exists,
        // whatever the caller passed.
        if (KindOf(from) == FileEntryKind.Directory) Directory.Move(from, to);
        else File.Move(from, to, overwrite);
    }

    public void Delete(string path)
    {
        // A folder that still holds entries makes this throw.
        if (KindOf(path) == FileEntryKind.Directory) Directory.Delete(path, recursive: false);
        else File.Delete(path);
    }

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public void SyncDirectory(string path)
    {
        // .NET opens no handle on a folder; a rename is only durable once the folder itself is synced.
        if (OperatingSystem.IsWindows()) return; // NTFS journals the rename with the file
        int fd = open(path, O_RDONLY);
        if (fd < 0) throw new IOException($"Cannot open folder '{path}' to sync it (errno {Marshal.GetLastPInvokeError()}).");
        try
        {
            // The errno is read while the message is built, before the finally block's close can
            // replace it.
            if (fsync(fd) != 0) throw new IOException($"Cannot sync folder '{path}' (errno {Marshal.GetLastPInvokeError()}).");
        }
        finally
        {
            close(fd);
        }
    }

    public IReadOnlyList<string> ListFiles(string directory)
    {
        if (!Directory.Exists(directory)) return Array.Empty<string>();
        return Directory.GetFiles(directory).Select(p => Path.GetFileName(p)).ToArray();
    }

    public IReadOnlyList<string> ListDirectories(string directory)
    {
        if (!Directory.Exists(directory)) return Array.Empty<string>();
        // A link to a folder is no folder of this one: whoever walks the tree must not follow it.
        return Directory.GetDirectories(directory).Where(p => KindOf(p) == FileEntryKind.Directory).Select(p => Path.GetFileName(p)).ToArray();
    }

    public void AppendAllBytes(string path, byte[] bytes)
    {
        // Append creates a missing file; readers may open it meanwhile, but not a second writer.
        using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        stream.Write(bytes);
    }

    /// <summary>
    /// For a missing file this returns a date in 1601 instead of throwing.
    /// </summary>
    public DateTime LastWriteTimeUtc(string path) => File.GetLastWriteTimeUtc(path);

    public void SetLastWriteTimeUtc(string path, DateTime time) => File.SetLastWriteTimeUtc(path, time);

    private const int O_RDONLY = 0;

    /// <summary>
    /// Bound on first call, so Windows, where SyncDirectory returns early, never looks for libc.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
