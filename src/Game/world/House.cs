using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.World;

/// <summary>Base of the houses; cargo of the matching kind is delivered here.</summary>
public abstract class House : SpawnItem
{
    public SpawnItemHouseSO? HouseSO => _spawnItemSO as SpawnItemHouseSO;
}
