namespace BattleSandbox.Game.Save;

/// <summary>The world file's root record.</summary>
public sealed class SaveData
{
    /// <summary>Empty, not absent, when nothing was saved.</summary>
    public List<SavedObject> SavedObjects = new();
}
