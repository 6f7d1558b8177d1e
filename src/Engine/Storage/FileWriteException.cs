namespace BattleSandbox.Engine.Storage;

/// <summary>One file of a group could not be written; none of the group was replaced unless <see cref="Replaced"/> says so.</summary>
public sealed class FileWriteException : IOException
{
    public FileWriteException(string path, int replaced, Exception inner)
        : base($"cannot write '{path}': {inner.Message}", inner)
    {
        Path = path;
        Replaced = replaced;
    }

    /// <summary>The file that failed.</summary>
    public string Path { get; }

    /// <summary>How many files of the group were already replaced (only a failed rename leaves any).</summary>
    public int Replaced { get; }
}
