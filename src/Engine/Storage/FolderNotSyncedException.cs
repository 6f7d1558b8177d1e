namespace BattleSandbox.Engine.Storage;

/// <summary>A file was replaced, but its folder could not be synced: the new file may not survive a power cut.</summary>
public sealed class FolderNotSyncedException : IOException
{
    public FolderNotSyncedException(string path, Exception inner)
        : base($"'{path}' was written, but its folder could not be synced: {inner.Message}", inner)
    {
        Path = path;
    }

    public string Path { get; }
}
