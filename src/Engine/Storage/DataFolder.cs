namespace BattleSandbox.Engine.Storage;

/// <summary>The persistent data folder: saves, preferences, logs and analytics live here.</summary>
public sealed class DataFolder
{
    public DataFolder(string path, IFileSystem? fileSystem = null)
    {
        FileSystem = fileSystem ?? LocalFileSystem.Instance;
        Path = System.IO.Path.GetFullPath(path);
        FileSystem.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>Everything in the folder is read and written through this.</summary>
    public IFileSystem FileSystem { get; }

    /// <summary>The user's data directory for this game (on Linux ~/.local/share/BattleSandbox).</summary>
    public static string DefaultPath()
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir))
            baseDir = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(baseDir, "BattleSandbox");
    }

    /// <summary>A file inside the folder. Only a plain file name is accepted, so no caller can reach outside it.</summary>
    public string File(string fileName)
    {
        CheckPlainName(fileName);
        return System.IO.Path.Combine(Path, fileName);
    }

    /// <summary>A folder inside this one (made when first written to), with the same file system.</summary>
    public string Subfolder(string name)
    {
        CheckPlainName(name);
        return System.IO.Path.Combine(Path, name);
    }

    /// <summary>Removes what writes cut short by a crash left here and in the given subfolders.</summary>
    public int RemoveInterruptedWrites(params string[] subfolders)
    {
        int removed = AtomicFile.RemoveLeftovers(FileSystem, Path);
        foreach (var sub in subfolders) removed += AtomicFile.RemoveLeftovers(FileSystem, Subfolder(sub));
        return removed;
    }

    private static void CheckPlainName(string fileName)
    {
        if (string.IsNullOrWhiteSpace(fileName) || fileName != System.IO.Path.GetFileName(fileName) || fileName is "." or "..")
            throw new ArgumentException($"'{fileName}' is not a plain file name.", nameof(fileName));
    }
}
