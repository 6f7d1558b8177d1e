namespace BattleSandbox.Desktop.Replay;

/// <summary>
/// How a recorded session began: its seed, screen, first scene, the world file and preferences it
/// found in its data folder (null when there were none: the world was generated), when it started, and
/// the kept worlds and backups it could load (<see cref="DataFiles"/>).
/// </summary>
public sealed record ReplayHeader(
    int Seed, int ScreenWidth, int ScreenHeight, string StartScene, string? StartWorldFile, string? Preferences, string StartedAt)
{
    public IReadOnlyList<ReplayDataFile> DataFiles { get; init; } = [];
}
