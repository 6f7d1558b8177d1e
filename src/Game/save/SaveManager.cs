using System.Security.Cryptography;
using BattleSandbox.Engine.Core;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Save;

/// <summary>
/// Turns the scene's saveable items into the world file and back. A file that exists but cannot
/// be read is kept aside under a new name and reported as no world, so start-up generates a new
/// one instead of ending without a world.
/// </summary>
public sealed class SaveManager : Component
{
    public const string SetAsideSuffix = ".unreadable";

    public void SaveWorld(string saveFileName)
    {
        var path = PathOf(saveFileName);
        if (path is null) return;
        EncryptionManager.SaveEncryptedFile(path, SaveDataJson.Serialize(Collect()));
    }

    /// <summary>The saved world; null when there is no file, or when the file could not be read.</summary>
    public SaveData? LoadWorld(string saveFileName)
    {
        var path = PathOf(saveFileName);
        if (path is null) return null;
        string? text;
        try
        {
            text = EncryptionManager.LoadEncryptedFile(path, World.Log);
        }
        catch (FormatException)
        {
            SetAside(path, "not Base64 text");
            return null;
        }
        catch (CryptographicException ex)
        {
            SetAside(path, $"does not decrypt: {ex.Message}");
            return null;
        }
        if (text is null) return null;
        if (!SaveDataJson.TryParse(text, out var data, out var problem))
        {
            SetAside(path, problem);
            return null;
        }
        return data;
    }

    public void DeleteSaveFile(string saveFileName)
    {
        var path = PathOf(saveFileName);
        if (path is not null && File.Exists(path)) File.Delete(path);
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
                World.Log.Once($"unsaved:{item.SceneObject.Name}", Engine.Logging.LogLevel.Warning,
                    $"'{item.SceneObject.Name}' has no catalogue entry and is not saved.");
                continue;
            }
            data.SavedObjects.Add(new SavedObject
            {
                ItemName = entry.ItemName,
                Position = new SVector3(item is WorldItems.CargoItem cargo ? cargo.GroundPosition : item.Transform.Position),
                MobType = (int)item.MobType,
            });
        }
        return data;
    }

    private string? PathOf(string saveFileName)
    {
        if (World.DataFolder is { } folder) return folder.File(saveFileName);
        World.Log.Once("save:no-folder", Engine.Logging.LogLevel.Warning, "No data folder: the world is neither loaded nor saved.");
        return null;
    }

    private void SetAside(string path, string reason)
    {
        var aside = path + SetAsideSuffix;
        for (int n = 2; File.Exists(aside); n++) aside = $"{path}{SetAsideSuffix}-{n}";
        File.Move(path, aside);
        World.Log.Warning($"World file '{path}' cannot be read ({reason}); kept it as '{aside}' and starting a new world.");
    }
}
