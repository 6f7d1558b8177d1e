namespace BattleSandbox.Game.Save;

/// <summary>One saved item: its catalogue name, where it stood and its team's number.</summary>
public sealed class SavedObject
{
    public string ItemName = "";
    public SVector3 Position = new();
    public int MobType;
}
