using BattleSandbox.Engine.Core;
using BattleSandbox.Game.Save;

namespace BattleSandbox.Desktop.Replay;

/// <summary>The world as its world file would hold it now: the JSON of what the save manager would write.</summary>
public static class ReplayWorldState
{
    /// <summary>Null outside the game scene (no save manager there).</summary>
    public static string? Live(World world) =>
        world.FindObjectOfType<SaveManager>() is { } save ? SaveDataJson.Serialize(save.Collect()) : null;
}
