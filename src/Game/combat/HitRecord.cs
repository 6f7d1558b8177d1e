using System.Numerics;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Combat;

/// <summary>The hit every weapon builds: the gun's damage times the wielder's multiplier, sent by the wielder.</summary>
public static class HitRecord
{
    public static DamageInfo For(Mob wielder, SpawnItemGunSO gun, Vector3 targetPos)
    {
        float multiplier = wielder.ItemSO is SpawnItemMobSO mobSO ? mobSO.DamageMultiplier : 1f;
        return new DamageInfo(gun.Damage * multiplier, wielder.SceneObject, targetPos, wielder.MobType);
    }
}
