namespace BattleSandbox.Desktop.Replay;

/// <summary>
/// A file of the data folder that a session may read besides its world file and preferences (a kept
/// world, a backup), by its path inside the folder, with its bytes and its date (the game shows both).
/// </summary>
public sealed record ReplayDataFile(string Folder, string Name, byte[] Bytes, DateTime WrittenUtc);
