namespace BattleSandbox.Engine.Storage;

/// <summary>What stands at a path.</summary>
public enum FileEntryKind
{
    None,
    File,
    Directory,
    /// <summary>A link (possibly dangling), a device, a socket: something, but not a plain file or folder.</summary>
    Other,
}
