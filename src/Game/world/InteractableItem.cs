using BattleSandbox.Engine.Core;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.World;

/// <summary>Base of fire, water and trees: items that act on what is near them.</summary>
public abstract class InteractableItem : SpawnItem
{
    /// <summary>Who may interact with the item (mobs, or the guns they hold).</summary>
    public List<SpawnItemSO> _ItemsForInteract = new();

    /// <summary>True when a spawned item on <paramref name="sender"/> or its active descendants was made from a listed entry.</summary>
    public virtual bool CheckInteract(SceneObject sender) => Listed(sender);

    // PERF: walks the hierarchy itself; mobs ask this every frame while a tree is the nearest thing.
    private bool Listed(SceneObject obj)
    {
        foreach (var c in obj.Components)
            if (c is SpawnItem { ItemSO: { } entry } && c.Exists() && _ItemsForInteract.Contains(entry)) return true;
        foreach (var child in obj.Transform.Children)
            if (child.SceneObject.ActiveInHierarchy && Listed(child.SceneObject)) return true;
        return false;
    }
}
