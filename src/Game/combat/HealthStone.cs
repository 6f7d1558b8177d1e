namespace BattleSandbox.Game.Combat;

/// <summary>A stone's health: every hit shows chips of stone.</summary>
public sealed class HealthStone : HealthController
{
    public const string HitEffect = "StoneDamage";

    public override void TakeDamage(DamageInfo dInfo)
    {
        ApplyDamage(dInfo);
        _vfx.PlayVfx(HitEffect, Transform.Position, 3f);
    }
}
