using System.Security.Cryptography;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Logging;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Storage;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Save;

/// <summary>
/// Turns the scene's saveable items into the world file and back. Nothing here throws at its
/// caller: a save that fails logs one line and leaves the previous file as it was (the next save
/// point tries again); a file that exists but cannot be read is kept aside under a new name and
/// the newest readable backup is loaded instead, or no world, so start-up generates a new one. A
/// file that could be neither read nor set aside is never written over in this run.
/// </summary>
public sealed class SaveManager : Component
{
    public const string SetAsideSuffix = ".unreadable";
    public const string DamagedSuffix = ".damaged";
    public const string EmergencySuffix = ".emergency";

    private readonly HashSet<string> _loggedSaveProblems = new(StringComparer.Ordinal);

    /// <summary>Where items may stand: anything outside it (and anything not finite) is neither saved nor loaded.</summary>
    public Bounds? PlayArea { get; set; }

    /// <summary>One line for the player about the last load (a backup was loaded instead of the file), or null.</summary>
    public string? LoadNotice { get; private set; }

    /// <summary>Saves the world; false (with one line in the log) when the file could not be replaced.</summary>
    public bool SaveWorld(string saveFileName)
    {
        var data = World.DataFolder;
        var path = PathOf(saveFileName);
        if (data is null || path is null) return false;
        if (ProtectedFiles.Of(World).Contains(path))
        {
            World.Log.Warning($"World not saved: '{path}' could not be read at start and is not written over.");
            return false;
        }
        try
        {
            var text = SaveDataJson.Serialize(Collect());
            KeepBackup(data, path);
            EncryptionManager.SaveEncryptedFile(data.FileSystem, path, text);
            return true;
        }
        catch (FolderNotSyncedException ex)
        {
            World.Log.Warning($"World saved, but not yet safe on disk: {ex.Message}");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            World.Log.Error($"World could not be saved to '{path}' ({ex.Message}); the previous file is kept and the next save tries again.");
            return false;
        }
    }

    /// <summary>The world as it stands, written beside the world file (never over it): the last thing a crashing run does.</summary>
    public bool SaveEmergencyCopy(string saveFileName) => SaveWorldAs(saveFileName + EmergencySuffix);

    /// <summary>Writes the world to another file of the data folder, without backups.</summary>
    public bool SaveWorldAs(string fileName)
    {
        var data = World.DataFolder;
        var path = PathOf(fileName);
        if (data is null || path is null) return false;
        try
        {
            EncryptionManager.SaveEncryptedFile(data.FileSystem, path, SaveDataJson.Serialize(Collect()));
            return true;
        }
        catch (FolderNotSyncedException)
        {
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            World.Log.Error($"World could not be written to '{path}' ({ex.Message}).");
            return false;
        }
    }

    /// <summary>The saved world; null when there is no file, or when neither it nor a backup could be read.</summary>
    public SaveData? LoadWorld(string saveFileName)
    {
        LoadNotice = null;
        var data = World.DataFolder;
        var path = PathOf(saveFileName);
        if (data is null || path is null) return null;
        var fs = data.FileSystem;
        if (!TryRead(fs, path, out var world, out var problem, out var skipped))
        {
            if (problem is null) return null; // no file
            // One line says all: what is wrong, where the file went, and what is played instead.
            string kept = SetAside(fs, path);
            world = LoadNewestBackup(data, saveFileName, out string? fromBackup);
            string instead = fromBackup ?? "starting a new world";
            if (ProtectedFiles.Of(World).Contains(path)) instead += ", not saved this run";
            World.Log.Warning($"World file '{path}' cannot be read ({problem}); {kept}; {instead}.");
            return world;
        }
        if (skipped.Count > 0) KeepDamagedCopy(fs, path, skipped);
        return world;
    }

    public void DeleteSaveFile(string saveFileName)
    {
        var path = PathOf(saveFileName);
        if (path is null || World.DataFolder is not { } data) return;
        try
        {
            if (data.FileSystem.KindOf(path) == FileEntryKind.File) data.FileSystem.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            World.Log.Warning($"World file '{path}' could not be deleted ({ex.Message}).");
        }
    }

    /// <summary>The record of what would be saved now.</summary>
    public SaveData Collect()
    {
        var data = new SaveData();
        foreach (var item in World.FindObjectsOfType<SpawnItem>())
        {
            if (item.DontSave) continue;
            if (item is Mob mob && mob.IsDead) continue;
            if (item.ItemSO is not { } entry)
            {
                World.Log.Once($"unsaved:{item.SceneObject.Name}", LogLevel.Warning,
                    $"'{item.SceneObject.Name}' has no catalogue entry and is not saved.");
                continue;
            }
            // A carried cargo item is saved where it will be put down, not in the carrier's hands.
            var position = item is WorldItems.CargoItem cargo ? cargo.GroundPosition : item.Transform.Position;
            if (!IsInPlay(position))
            {
                World.Log.Once($"unsaved-far:{item.SceneObject.Name}", LogLevel.Warning,
                    $"'{item.SceneObject.Name}' stands at {position}, outside the ground, and is not saved.");
                continue;
            }
            data.SavedObjects.Add(new SavedObject
            {
                ItemName = entry.ItemName,
                Position = new SVector3(position),
                MobType = (int)item.MobType,
            });
        }
        return data;
    }

    /// <summary>Finite, and inside the play area when there is one.</summary>
    public bool IsInPlay(System.Numerics.Vector3 p)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return false;
        return PlayArea is not { } area || area.Contains(p);
    }

    /// <summary>
    /// Reads a world file. False with a null problem when nothing stands there; false with the
    /// problem when something does but is no readable world.
    /// </summary>
    private bool TryRead(IFileSystem fs, string path, out SaveData? world, out string? problem, out List<string> skipped)
    {
        world = null;
        problem = null;
        skipped = new List<string>();
        string? text;
        try
        {
            text = EncryptionManager.LoadEncryptedFile(fs, path, World.Log);
        }
        catch (FormatException)
        {
            problem = "not Base64 text";
            return false;
        }
        catch (CryptographicException ex)
        {
            problem = $"does not decrypt: {ex.Message}";
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return false;
        }
        if (text is null) return false;
        if (!SaveDataJson.TryParse(text, out var parsed, out var shape, out skipped))
        {
            problem = shape;
            return false;
        }
        int before = parsed.SavedObjects.Count;
        parsed.SavedObjects.RemoveAll(o => !IsInPlay(o.Position.ToVector3()));
        if (parsed.SavedObjects.Count < before) skipped.Add($"{before - parsed.SavedObjects.Count} record(s) outside the ground, skipped");
        world = parsed;
        return true;
    }

    private SaveData? LoadNewestBackup(DataFolder data, string saveFileName, out string? description)
    {
        description = null;
        var backups = new WorldBackups(data);
        foreach (var (backup, stamp) in backups.List(saveFileName))
        {
            if (!TryRead(data.FileSystem, backup, out var world, out _, out _) || world is null) continue;
            var date = stamp.ToLocalTime().ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture);
            LoadNotice = $"The world file could not be read; loaded the backup of {date}.";
            description = $"loaded the backup of {date} ('{backup}')";
            return world;
        }
        return null;
    }

    private void KeepBackup(DataFolder data, string path)
    {
        try
        {
            new WorldBackups(data).Keep(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The save itself still goes ahead: losing one backup is better than losing the session's work.
            if (_loggedSaveProblems.Add("backup:" + ex.Message))
                World.Log.Warning($"No backup of '{path}' was kept ({ex.Message}).");
        }
    }

    private string? PathOf(string saveFileName)
    {
        if (World.DataFolder is { } folder) return folder.File(saveFileName);
        World.Log.Once("save:no-folder", LogLevel.Warning, "No data folder: the world is neither loaded nor saved.");
        return null;
    }

    /// <summary>
    /// Moves the unreadable file aside; if even that fails, leaves it alone and never writes over it.
    /// What became of it, for the log line.
    /// </summary>
    private string SetAside(IFileSystem fs, string path)
    {
        try
        {
            var aside = FreeName(fs, path + SetAsideSuffix);
            fs.Move(path, aside, overwrite: false);
            return $"kept it as '{aside}'";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ProtectedFiles.Of(World).Add(path);
            return $"it could not be moved aside either ({ex.Message}), so it is left as it is and not written over";
        }
    }

    /// <summary>A copy of a partly damaged file, so the records left out are not lost with the next save.</summary>
    private void KeepDamagedCopy(IFileSystem fs, string path, List<string> skipped)
    {
        string summary = string.Join("; ", skipped.Take(3)) + (skipped.Count > 3 ? $"; and {skipped.Count - 3} more" : "");
        try
        {
            var copy = FreeName(fs, path + DamagedSuffix);
            AtomicFile.WriteAllBytes(fs, copy, fs.ReadAllBytes(path));
            World.Log.Warning($"World file '{path}' is partly damaged ({summary}); kept a copy as '{copy}' and loaded the rest.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            World.Log.Warning($"World file '{path}' is partly damaged ({summary}); loaded the rest (no copy could be kept: {ex.Message}).");
        }
    }

    private static string FreeName(IFileSystem fs, string first)
    {
        var name = first;
        for (int n = 2; fs.KindOf(name) != FileEntryKind.None; n++) name = $"{first}-{n}";
        return name;
    }
}
