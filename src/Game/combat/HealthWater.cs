using BattleSandbox.Game.WorldItems;

namespace BattleSandbox.Game.Combat;

/// <summary>A pool's health: only fire dries it; every other hit, and any hit once dry, is ignored.</summary>
public sealed class HealthWater : HealthController
{
    public const string HitEffect = "WaterDamage";

    public override void TakeDamage(DamageInfo dInfo)
    {
        if (_isDead || dInfo.Sender is not { } sender || sender.GetComponent<InteractableFire>() is null) return;
        ApplyDamage(dInfo);
        _vfx.PlayVfx(HitEffect, Transform.Position, 10f);
    }
}
