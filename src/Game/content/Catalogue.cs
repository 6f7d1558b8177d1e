using BattleSandbox.Engine.Core;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Content;

/// <summary>
/// Every catalogue entry of the game and the lists the scene is wired from. Built once per
/// world by <see cref="CatalogueBuilder"/>; entries and templates are never changed afterwards.
/// </summary>
public sealed class Catalogue
{
    public required IReadOnlyList<SpawnItemSO> All { get; init; }

    /// <summary>What world generation picks from: trees and stones.</summary>
    public required IReadOnlyList<SpawnItemSO> Scenery { get; init; }

    public required SpawnItemSO Fog { get; init; }

    public required SpawnItemMobSO DefaultMob { get; init; }

    /// <summary>The player's move tool and spawn tool.</summary>
    public required SpawnItemGunSO MoveTool { get; init; }

    public required SpawnItemGunSO SpawnTool { get; init; }

    /// <summary>The particle-effect templates the scene's effect spawner knows by name.</summary>
    public required IReadOnlyList<SceneObject> Effects { get; init; }

    /// <summary>The spawn panel's tabs, in order, with the entries of their buttons.</summary>
    public required IReadOnlyList<(string TabName, IReadOnlyList<SpawnItemSO> Entries)> Tabs { get; init; }

    /// <summary>The entry with this name; throws when there is none (content lookups are by known names).</summary>
    public SpawnItemSO this[string itemName] =>
        All.FirstOrDefault(e => e.ItemName == itemName) ?? throw new KeyNotFoundException($"No catalogue entry '{itemName}'.");

    public T Get<T>(string itemName) where T : SpawnItemSO => (T)this[itemName];
}
