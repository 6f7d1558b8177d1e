using System.Numerics;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Combat;

/// <summary>A mob's health: hits are divided by the mob kind's health multiplier.</summary>
public sealed class HealthMob : HealthController
{
    public const string HitEffect = "MobDamage";

    private Mob? _mob;
    private CombatFeedback? _feedback; // PERF: looked up once, not at every hit
    private Engine.Rendering.MeshRenderer[]? _body; // the body's shapes, found at the first hit, for the hit flash

    /// <summary>When the last hit landed (world time), for the health bar and the hit flash.</summary>
    public double LastHitTime { get; internal set; } = double.NegativeInfinity;

    /// <summary>Listed among the hurt mobs of <see cref="CombatFeedback"/>.</summary>
    internal bool HurtListed { get; set; }

    public override void Init(Spawn.MobType mobType)
    {
        base.Init(mobType);
        _mob = GetComponent<Mob>();
    }

    public override void TakeDamage(DamageInfo dInfo)
    {
        // The caller keeps its own copy; only ours is scaled, so the death event carries the scaled hit.
        if (_mob?.ItemSO is SpawnItemMobSO entry) dInfo.Damage /= entry.HealthMultiplier;
        bool wasDead = _isDead;
        ApplyDamage(dInfo);
        var feedback = _feedback ??= CombatFeedback.Of(World);
        feedback.NoteHit(this);
        if (!wasDead && _isDead) feedback.NoteDeath(Transform.Position);
        // Also after death: a body lying there still flinches.
        _vfx.PlayVfx(HitEffect, Transform.Position + new Vector3(0f, 0.5f, 0f), 2f);
    }

    /// <summary>Washes the body toward white for this frame (0: its own colours).</summary>
    internal void Flash(float amount)
    {
        if (!SceneObject.Exists() || (amount == 0f && _body is null)) return; // never flashed: nothing to wash back
        _body ??= (_mob?._Puppet?.SceneObject ?? SceneObject).GetComponentsInChildren<Engine.Rendering.MeshRenderer>(includeInactive: true).ToArray();
        foreach (var r in _body) r.Flash = amount;
    }
}
