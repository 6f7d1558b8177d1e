using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Combat;

/// <summary>Base of the guns, hand weapons and the player's tools; lies on the ground or sits in a hand.</summary>
public abstract class Gun : SpawnItem
{
    public SpawnItemGunSO? GunSO => _spawnItemSO as SpawnItemGunSO;
}
