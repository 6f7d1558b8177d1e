using System.Globalization;
using BattleSandbox.Engine.Storage;

namespace BattleSandbox.Game.Save;

/// <summary>
/// Earlier versions of a world file, kept in the data folder's "backups" folder: before a save
/// replaces the file, the file as it was is copied here, named after the time it was written.
/// The last <see cref="KeepLatest"/> are kept, and the newest of each day for a week back from
/// the newest one (counted from the files' own dates, so a long break never empties the folder).
/// </summary>
public sealed class WorldBackups
{
    public const string FolderName = "backups";
    public const string Suffix = ".bak";
    public const int KeepLatest = 5;
    public const int KeepDays = 7;
    private const string StampFormat = "yyyyMMdd-HHmmss-fff";

    private readonly IFileSystem _fs;

    public WorldBackups(DataFolder data)
    {
        _fs = data.FileSystem;
        Folder = data.Subfolder(FolderName);
    }

    public string Folder { get; }

    /// <summary>Copies the file at <paramref name="worldPath"/> into the backups; the new backup's path, or null when there was nothing new to keep.</summary>
    /// <exception cref="IOException">The backup could not be written (the save may still go ahead).</exception>
    public string? Keep(string worldPath)
    {
        if (_fs.KindOf(worldPath) != FileEntryKind.File) return null;
        var bytes = _fs.ReadAllBytes(worldPath);
        var name = Path.GetFileName(worldPath);
        var existing = List(name);
        if (existing.Count > 0 && _fs.ReadAllBytes(existing[0].Path).AsSpan().SequenceEqual(bytes)) return null;

        var stamp = _fs.LastWriteTimeUtc(worldPath);
        var path = Path.Combine(Folder, $"{name}.{stamp.ToString(StampFormat, CultureInfo.InvariantCulture)}{Suffix}");
        for (int n = 2; _fs.KindOf(path) != FileEntryKind.None; n++)
            path = Path.Combine(Folder, $"{name}.{stamp.ToString(StampFormat, CultureInfo.InvariantCulture)}-{n}{Suffix}");
        try
        {
            AtomicFile.WriteAllBytes(_fs, path, bytes);
        }
        catch (FolderNotSyncedException) { }
        Rotate(name);
        return path;
    }

    /// <summary>The backups of a world file, newest first.</summary>
    public List<(string Path, DateTime Stamp)> List(string worldFileName)
    {
        var found = new List<(string, DateTime)>();
        IReadOnlyList<string> names;
        try { names = _fs.ListFiles(Folder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return found; }
        foreach (var n in names)
            if (TryStamp(worldFileName, n, out var stamp)) found.Add((Path.Combine(Folder, n), stamp));
        // Newest first; a "-2" made in the same millisecond sorts after its elder.
        found.Sort((a, b) => b.Item2 != a.Item2 ? b.Item2.CompareTo(a.Item2) : string.CompareOrdinal(b.Item1, a.Item1));
        return found;
    }

    /// <summary>Removes what the rotation no longer keeps.</summary>
    private void Rotate(string worldFileName)
    {
        var all = List(worldFileName);
        if (all.Count <= KeepLatest) return;
        var keep = new HashSet<string>(all.Take(KeepLatest).Select(b => b.Path));
        var newestDay = all[0].Stamp.Date;
        var daysSeen = new HashSet<DateTime>();
        foreach (var (path, stamp) in all)
        {
            if ((newestDay - stamp.Date).TotalDays >= KeepDays) continue;
            if (daysSeen.Add(stamp.Date)) keep.Add(path); // the newest of its day
        }
        foreach (var (path, _) in all)
        {
            if (keep.Contains(path)) continue;
            try { _fs.Delete(path); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }

    private static bool TryStamp(string worldFileName, string name, out DateTime stamp)
    {
        stamp = default;
        var prefix = worldFileName + ".";
        if (!name.StartsWith(prefix, StringComparison.Ordinal) || !name.EndsWith(Suffix, StringComparison.Ordinal)) return false;
        var middle = name[prefix.Length..^Suffix.Length];
        if (middle.Length > StampFormat.Length && middle[StampFormat.Length] == '-') middle = middle[..StampFormat.Length];
        return DateTime.TryParseExact(middle, StampFormat, CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out stamp);
    }
}
