namespace BattleSandbox.Game.Combat;

/// <summary>A tree's health: every hit, also after it fell, shows splinters.</summary>
public sealed class HealthTree : HealthController
{
    public const string HitEffect = "TreeDamage";

    public override void TakeDamage(DamageInfo dInfo)
    {
        ApplyDamage(dInfo);
        _vfx.PlayVfx(HitEffect, Transform.Position, 3f);
    }
}
