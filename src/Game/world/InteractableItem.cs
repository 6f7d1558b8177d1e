using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.World;

/// <summary>Base of fire, water and trees: items that act on what is near them.</summary>
public abstract class InteractableItem : SpawnItem
{
    /// <summary>Who may interact with the item (mobs, or the guns they hold).</summary>
    public List<SpawnItemSO> _ItemsForInteract = new();
}
