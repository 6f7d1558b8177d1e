using System.Globalization;
using BattleSandbox.Engine.Storage;

namespace BattleSandbox.Desktop.Replay;

/// <summary>
/// The data folder's <c>replays/</c>: one file per session, named by its start time (so names sort by
/// age), the last <see cref="Keep"/> kept. Every size-limited file times ten bounds the folder. All of it
/// goes through the data folder's file system.
/// </summary>
public static class ReplayLibrary
{
    public const string FolderName = "replays";
    public const int Keep = 10;

    public static string FolderOf(DataFolder data) => data.Subfolder(FolderName);

    /// <summary>The recordings there (full paths), newest first; empty when they cannot be listed.</summary>
    public static IReadOnlyList<string> List(DataFolder data)
    {
        var dir = FolderOf(data);
        try
        {
            return data.FileSystem.ListFiles(dir)
                .Where(name => name.EndsWith(ReplayFile.Extension, StringComparison.Ordinal))
                .OrderByDescending(name => name, StringComparer.Ordinal)
                .Select(name => Path.Combine(dir, name))
                .ToArray();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>
    /// Makes room for a new recording (removes all but the newest <see cref="Keep"/> − 1) and returns its
    /// path; <paramref name="log"/> hears what could not be removed. Throws what making the folder throws.
    /// </summary>
    public static string NewRecording(DataFolder data, DateTime utcNow, Action<string>? log = null)
    {
        var fs = data.FileSystem;
        var dir = FolderOf(data);
        fs.CreateDirectory(dir);
        foreach (var old in List(data).Skip(Keep - 1))
        {
            try { fs.Delete(old); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { log?.Invoke($"Cannot remove the old replay '{old}': {ex.Message}"); }
        }
        string stamp = utcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var path = Path.Combine(dir, $"session-{stamp}{ReplayFile.Extension}");
        for (int n = 2; fs.KindOf(path) != FileEntryKind.None; n++) path = Path.Combine(dir, $"session-{stamp}-{n}{ReplayFile.Extension}");
        return path;
    }
}
