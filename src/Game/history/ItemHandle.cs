using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.History;

/// <summary>
/// One placed thing as the history knows it across undo and redo: a deleted item that comes back
/// is a new scene object, so every step that names it reaches the new one through this handle.
/// </summary>
public sealed class ItemHandle
{
    public ItemHandle(SpawnItem? item) => Item = item;

    /// <summary>The live item, or null while it is undone or deleted.</summary>
    public SpawnItem? Item { get; set; }

    public SpawnItem? Live => Item is { } item && item.Exists() ? item : null;
}
