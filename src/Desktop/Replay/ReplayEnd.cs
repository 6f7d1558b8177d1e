namespace BattleSandbox.Desktop.Replay;

/// <summary>
/// How a recorded session ended: the world as its world file would hold it then (null outside the game
/// scene) and the world file in its data folder after it quit (null when there was none).
/// </summary>
public sealed record ReplayEnd(string? LiveWorld, string? WorldFile);
