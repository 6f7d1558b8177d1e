namespace BattleSandbox.Engine.Storage;

/// <summary>
/// Every read and write of the data folder goes through this, so that tests can make any step
/// fail the way a real disk does (full, read-only, EIO) and see that nothing is lost.
/// </summary>
public interface IFileSystem
{
    /// <summary>What stands at a path, without following a final link.</summary>
    FileEntryKind KindOf(string path);

    byte[] ReadAllBytes(string path);

    /// <summary>A new file open for writing; fails if something already stands at the path.</summary>
    Stream CreateNew(string path);

    /// <summary>Forces what was written through <paramref name="stream"/> onto the disk (fsync).</summary>
    void FlushToDisk(Stream stream);

    /// <summary>Renames a file or folder; with <paramref name="overwrite"/> a file at the target is replaced in one step.</summary>
    void Move(string from, string to, bool overwrite);

    void Delete(string path);

    void CreateDirectory(string path);

    /// <summary>Forces a folder's entries (a rename into it) onto the disk.</summary>
    void SyncDirectory(string path);

    /// <summary>The names of the plain files in a folder; empty when the folder does not exist.</summary>
    IReadOnlyList<string> ListFiles(string directory);

    /// <summary>The names of the folders in a folder (links to folders not among them); empty when it does not exist.</summary>
    IReadOnlyList<string> ListDirectories(string directory);

    void AppendAllBytes(string path, byte[] bytes);

    DateTime LastWriteTimeUtc(string path);

    void SetLastWriteTimeUtc(string path, DateTime time);
}
