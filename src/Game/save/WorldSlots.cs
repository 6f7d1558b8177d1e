using System.Text;
using BattleSandbox.Engine.Storage;

namespace BattleSandbox.Game.Save;

/// <summary>
/// Named worlds the player keeps besides the world in play, in the data folder's "worlds" folder:
/// each is a world file in the same encrypted form ("slot-N.world") and its name ("slot-N.name").
/// Its date is the world file's own. Loading one makes it the world file in play (the file it
/// replaces goes to the backups first). Every operation throws IOException or
/// UnauthorizedAccessException when the disk refuses; nothing is half done then.
/// </summary>
public sealed class WorldSlots
{
    public const string FolderName = "worlds";
    public const string WorldSuffix = ".world";
    public const string NameSuffix = ".name";
    public const int MaxNameLength = 32;
    private const string IdPrefix = "slot-";

    private static readonly UTF8Encoding Utf8 = new(false);
    private readonly DataFolder _data;
    private readonly IFileSystem _fs;

    public sealed record Slot(string Id, string Name, DateTime SavedUtc);

    public WorldSlots(DataFolder data)
    {
        _data = data;
        _fs = data.FileSystem;
        Folder = data.Subfolder(FolderName);
    }

    public string Folder { get; }

    public string WorldPath(Slot slot) => Path.Combine(Folder, slot.Id + WorldSuffix);

    /// <summary>Every kept world, newest first; an empty list when there are none or the folder cannot be read.</summary>
    public List<Slot> List()
    {
        var slots = new List<Slot>();
        IReadOnlyList<string> names;
        try { names = _fs.ListFiles(Folder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return slots; }
        foreach (var file in names)
        {
            if (!file.StartsWith(IdPrefix, StringComparison.Ordinal) || !file.EndsWith(WorldSuffix, StringComparison.Ordinal)) continue;
            var id = file[..^WorldSuffix.Length];
            try
            {
                slots.Add(new Slot(id, ReadName(id), _fs.LastWriteTimeUtc(Path.Combine(Folder, file))));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        slots.Sort((a, b) => b.SavedUtc != a.SavedUtc ? b.SavedUtc.CompareTo(a.SavedUtc) : string.CompareOrdinal(b.Id, a.Id));
        return slots;
    }

    /// <summary>A name fit to show: printable, trimmed, not too long; <paramref name="fallback"/> when nothing is left.</summary>
    public static string CleanName(string? name, string fallback)
    {
        var chars = (name ?? "").Where(c => !char.IsControl(c)).Take(MaxNameLength).ToArray();
        var clean = new string(chars).Trim();
        return clean.Length == 0 ? fallback : clean;
    }

    /// <summary>Keeps a copy of the world file <paramref name="worldFileName"/> under a new slot.</summary>
    public Slot SaveAs(string worldFileName, string? name)
    {
        var bytes = _fs.ReadAllBytes(_data.File(worldFileName));
        return Add(bytes, name);
    }

    public Slot Duplicate(Slot slot, string? name = null) => Add(_fs.ReadAllBytes(WorldPath(slot)), name ?? $"{slot.Name} copy");

    public void Rename(Slot slot, string name) => WriteName(slot.Id, CleanName(name, slot.Name));

    public void Delete(Slot slot)
    {
        _fs.Delete(WorldPath(slot));
        var namePath = Path.Combine(Folder, slot.Id + NameSuffix);
        if (_fs.KindOf(namePath) == FileEntryKind.File) _fs.Delete(namePath);
    }

    /// <summary>The slot's world, or null when it is not a readable world (it is then left as it is).</summary>
    public SaveData? Read(Slot slot)
    {
        try
        {
            var text = EncryptionManager.LoadEncryptedFile(_fs, WorldPath(slot));
            return text is not null && SaveDataJson.TryParse(text, out var data, out _) ? data : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException
            or System.Security.Cryptography.CryptographicException)
        {
            return null;
        }
    }

    /// <summary>Makes the slot's world the world file in play; the file it replaces is kept among the backups.</summary>
    public void Install(Slot slot, string worldFileName, ProtectedFiles? protectedFiles = null)
    {
        var bytes = _fs.ReadAllBytes(WorldPath(slot));
        var target = _data.File(worldFileName);
        if (protectedFiles?.Contains(target) == true)
            throw new IOException($"'{target}' could not be read at start and is not written over");
        try { new WorldBackups(_data).Keep(target); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { throw new IOException($"no backup of the world in play could be kept ({ex.Message}), so it is not replaced", ex); }
        Write(target, bytes);
    }

    private Slot Add(byte[] bytes, string? name)
    {
        var existing = List();
        int next = 1;
        foreach (var s in existing)
            if (int.TryParse(s.Id[IdPrefix.Length..], out int n) && n >= next) next = n + 1;
        var id = IdPrefix + next;
        var clean = CleanName(name, $"World {next}");
        // The name first: a world file without its name still lists (as its id); never the reverse.
        WriteName(id, clean);
        Write(Path.Combine(Folder, id + WorldSuffix), bytes);
        return new Slot(id, clean, _fs.LastWriteTimeUtc(Path.Combine(Folder, id + WorldSuffix)));
    }

    private string ReadName(string id)
    {
        var path = Path.Combine(Folder, id + NameSuffix);
        if (_fs.KindOf(path) != FileEntryKind.File) return id;
        return CleanName(Utf8.GetString(_fs.ReadAllBytes(path)), id);
    }

    private void WriteName(string id, string name) => Write(Path.Combine(Folder, id + NameSuffix), Utf8.GetBytes(name));

    private void Write(string path, byte[] bytes)
    {
        try { AtomicFile.WriteAllBytes(_fs, path, bytes); }
        catch (FolderNotSyncedException) { }
    }
}
