using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.WorldItems;

/// <summary>A tree; felled by mobs, it drops the wood of <see cref="_DropedItemSO"/>.</summary>
public sealed class InteractableTree : InteractableItem
{
    public SpawnItemSO? _DropedItemSO;
}
