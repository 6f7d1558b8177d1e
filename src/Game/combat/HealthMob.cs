using System.Numerics;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Combat;

/// <summary>A mob's health: hits are divided by the mob kind's health multiplier.</summary>
public sealed class HealthMob : HealthController
{
    public const string HitEffect = "MobDamage";

    private Mob? _mob;

    public override void Init(Spawn.MobType mobType)
    {
        base.Init(mobType);
        _mob = GetComponent<Mob>();
    }

    public override void TakeDamage(DamageInfo dInfo)
    {
        // The caller keeps its own copy; only ours is scaled, so the death event carries the scaled hit.
        if (_mob?.ItemSO is SpawnItemMobSO entry) dInfo.Damage /= entry.HealthMultiplier;
        ApplyDamage(dInfo);
        // Also after death: a body lying there still flinches.
        _vfx.MakeVfx(HitEffect, Transform.Position + new Vector3(0f, 0.5f, 0f), 2f);
    }
}
