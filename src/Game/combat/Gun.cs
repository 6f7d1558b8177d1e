using BattleSandbox.Engine.Animation;
using BattleSandbox.Engine.Core;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Combat;

/// <summary>
/// Base of the guns, hand weapons and the player's tools. A gun shoots at most once per its entry's
/// <see cref="SpawnItemGunSO.ShotDelay"/>; the timer starts at 0, so a fresh gun fires on the first
/// frame its trigger is held.
/// </summary>
public abstract class Gun : SpawnItem
{
    /// <summary>The attack animation a mob plays while holding this gun; may be empty.</summary>
    [Authored] internal AnimationClip? _MobAttackAnimation;

    protected float _shotTimer;
    protected GunManager? _gunManager;

    public SpawnItemGunSO? GunSO => _spawnItemSO as SpawnItemGunSO;

    public GunManager? GunManager => _gunManager;

    /// <summary>Seconds until the next shot is allowed (may be slightly below 0).</summary>
    public float ShotTimer => _shotTimer;

    public void Init(GunManager gunManager, SpawnItemSO spawnItemSO)
    {
        _gunManager = gunManager;
        Init(spawnItemSO);
        gunManager.Mob?.ChangeAttackAnimation(_MobAttackAnimation);
    }

    /// <summary>True when a shot was made: the timer had run out and is now restarted.</summary>
    public virtual bool TryShot(MobType mobType) => RestartTimer();

    public float GetAttackDistance() => Entry.AttackDistance;

    /// <summary>The shared first steps of every shot: refuse while the timer runs, else restart it.</summary>
    protected bool RestartTimer()
    {
        if (_shotTimer > 0f) return false;
        _shotTimer = Entry.ShotDelay;
        _gunManager?.TimerStarted();
        return true;
    }

    protected SpawnItemGunSO Entry =>
        GunSO ?? throw new InvalidOperationException($"Gun '{Name}' was given no gun entry.");

    /// <summary>
    /// The shot timer's per-frame countdown. The holding manager runs it every frame right after its own
    /// trigger check (PERF: one per-frame call per holder instead of two); a gun that is not held never shoots.
    /// </summary>
    internal void CountDown(float deltaTime)
    {
        if (_shotTimer > 0f) _shotTimer -= deltaTime;
    }
}
