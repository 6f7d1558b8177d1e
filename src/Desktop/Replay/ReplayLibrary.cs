using System.Globalization;

namespace BattleSandbox.Desktop.Replay;

/// <summary>
/// The data folder's <c>replays/</c>: one file per session, named by its start time (so names sort by
/// age), the last <see cref="Keep"/> kept. Every size-limited file times ten bounds the folder.
/// </summary>
public static class ReplayLibrary
{
    public const string FolderName = "replays";
    public const int Keep = 10;

    public static string FolderOf(string dataFolder) => Path.Combine(dataFolder, FolderName);

    /// <summary>The recordings there, newest first.</summary>
    public static IReadOnlyList<string> List(string dataFolder)
    {
        var dir = FolderOf(dataFolder);
        try
        {
            return Directory.Exists(dir)
                ? Directory.GetFiles(dir, "*" + ReplayFile.Extension).OrderByDescending(Path.GetFileName, StringComparer.Ordinal).ToArray()
                : [];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>
    /// Makes room for a new recording (removes all but the newest <see cref="Keep"/> − 1) and returns its
    /// path; <paramref name="log"/> hears what could not be removed.
    /// </summary>
    public static string NewRecording(string dataFolder, DateTime utcNow, Action<string>? log = null)
    {
        var dir = FolderOf(dataFolder);
        Directory.CreateDirectory(dir);
        foreach (var old in List(dataFolder).Skip(Keep - 1))
        {
            try { File.Delete(old); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { log?.Invoke($"Cannot remove the old replay '{old}': {ex.Message}"); }
        }
        string stamp = utcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var path = Path.Combine(dir, $"session-{stamp}{ReplayFile.Extension}");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(dir, $"session-{stamp}-{n}{ReplayFile.Extension}");
        return path;
    }
}
