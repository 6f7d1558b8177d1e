using BattleSandbox.Game.WorldItems;

namespace BattleSandbox.Game.Combat;

/// <summary>A fire's health: only water hurts it; every other hit, and any hit once out, is ignored.</summary>
public sealed class HealthFire : HealthController
{
    public const string HitEffect = "FireDamage";

    public override void TakeDamage(DamageInfo dInfo)
    {
        if (_isDead || dInfo.Sender is not { } sender || sender.GetComponent<InteractableWater>() is null) return;
        ApplyDamage(dInfo);
        _vfx.PlayVfx(HitEffect, Transform.Position, 10f);
    }
}
