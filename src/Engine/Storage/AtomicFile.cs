using System.Diagnostics;
using System.Text;

namespace BattleSandbox.Engine.Storage;

/// <summary>
/// The one way files are written: to a temporary file beside the target, forced to disk, then
/// renamed over the old file, and the folder synced, so a crash or a failed write never leaves
/// half a file. Any failure before the rename leaves the old file exactly as it was.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    public static void WriteAllText(IFileSystem fs, string path, string text) => WriteAllBytes(fs, path, new UTF8Encoding(false).GetBytes(text));

    public static void WriteAllBytes(IFileSystem fs, string path, byte[] bytes) => Write(fs, path, stream => stream.Write(bytes));

    /// <summary>Writes through a callback; if it or any step up to the rename throws, the old file is untouched.</summary>
    /// <exception cref="FolderNotSyncedException">The file was replaced, but the folder could not be synced.</exception>
    public static void Write(IFileSystem fs, string path, Action<Stream> write)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        fs.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}.{Guid.NewGuid():N}{TempSuffix}");
        try
        {
            using (var stream = fs.CreateNew(temp))
            {
                write(stream);
                // A failed fsync means the bytes may never reach the disk: the rename must not go ahead.
                fs.FlushToDisk(stream);
            }
            fs.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(fs, temp);
            throw;
        }
        try
        {
            fs.SyncDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new FolderNotSyncedException(full, ex);
        }
    }

    /// <summary>
    /// Writes files that belong together: every one to its temporary file and onto the disk first, and only
    /// then the renames, so that running out of space or any failed write replaces none of them.
    /// </summary>
    /// <exception cref="FileWriteException">Names the file that failed and how many were already replaced.</exception>
    public static void WriteAll(IFileSystem fs, IReadOnlyList<(string Path, byte[] Bytes)> files)
    {
        var temps = new List<(string Temp, string Full, string Dir)>(files.Count);
        int replaced = 0;
        string current = files.Count > 0 ? files[0].Path : "";
        try
        {
            foreach (var (path, bytes) in files)
            {
                current = path;
                var full = Path.GetFullPath(path);
                var dir = Path.GetDirectoryName(full)!;
                fs.CreateDirectory(dir);
                var temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}.{Guid.NewGuid():N}{TempSuffix}");
                using var stream = fs.CreateNew(temp);
                temps.Add((temp, full, dir));
                stream.Write(bytes);
                fs.FlushToDisk(stream);
            }
            for (; replaced < temps.Count; replaced++)
            {
                current = files[replaced].Path;
                fs.Move(temps[replaced].Temp, temps[replaced].Full, overwrite: true);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            foreach (var t in temps.Skip(replaced)) TryDelete(fs, t.Temp);
            throw new FileWriteException(current, replaced, ex);
        }
        foreach (var t in temps.DistinctBy(t => t.Dir))
        {
            try { fs.SyncDirectory(t.Dir); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { throw new FolderNotSyncedException(t.Full, ex); }
        }
    }

    /// <summary>
    /// Removes the temporary files that writes interrupted by a crash left in <paramref name="directory"/>
    /// (those of running processes are left alone). Returns how many were removed.
    /// </summary>
    public static int RemoveLeftovers(IFileSystem fs, string directory)
    {
        int removed = 0;
        IReadOnlyList<string> names;
        try { names = fs.ListFiles(directory); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return 0; }
        foreach (var name in names)
        {
            if (!IsTempName(name, out int pid) || (pid != Environment.ProcessId && IsRunning(pid))) continue;
            if (TryDelete(fs, Path.Combine(directory, name))) removed++;
        }
        return removed;
    }

    /// <summary>".{target}.{pid}.{guid}.tmp", as <see cref="Write"/> names them.</summary>
    internal static bool IsTempName(string name, out int pid)
    {
        pid = 0;
        if (!name.StartsWith('.') || !name.EndsWith(TempSuffix, StringComparison.Ordinal)) return false;
        var parts = name[..^TempSuffix.Length].Split('.');
        return parts.Length >= 4 && parts[^1].Length == 32 && int.TryParse(parts[^2], out pid);
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static bool TryDelete(IFileSystem fs, string path)
    {
        try
        {
            fs.Delete(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
