using BattleSandbox.Engine.Core;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.WorldItems;

/// <summary>Base of fire, water and trees: items that act on what is near them.</summary>
public abstract class InteractableItem : SpawnItem
{
    /// <summary>Who may interact with the item (mobs, or the guns they hold).</summary>
    [Authored] internal List<SpawnItemSO> _ItemsForInteract = new();

    /// <summary>True when a spawned item on <paramref name="sender"/> or its active descendants was made from a listed entry.</summary>
    public virtual bool CheckInteract(SceneObject sender) => Listed(sender);

    // PERF: walks the hierarchy itself; mobs ask this every frame while a tree is the nearest thing.
    // PERF: index loops, since a foreach over the read-only lists allocates an enumerator.
    private bool Listed(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is SpawnItem { ItemSO: { } entry } item && item.Exists() && _ItemsForInteract.Contains(entry)) return true;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.ActiveInHierarchy && Listed(child)) return true;
        }
        return false;
    }
}
