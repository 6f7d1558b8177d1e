using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Injection;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Physics;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Combat;

/// <summary>
/// Base of every health kind; sits beside the item's collider, so attackers find it through their
/// physics queries. Health is 100 at creation; the first hit that leaves it at or below 0 marks the
/// component dead for good and raises <see cref="DieEvent"/> once. The owners destroy the item.
/// </summary>
public abstract class HealthController : Component, IColliderWatcher
{
    public const float MaxHealth = 100f;

    private float _health = MaxHealth;
    protected bool _isDead;

    [Inject] protected VFXManager _vfx = null!;

    private readonly GameEvent<DamageInfo> _dieEvent = new();

    // Where the mobs' target search keeps this component.
    private TargetIndex? _targets;
    private int _targetSlot = -1;

    internal int TargetSlot => _targetSlot;

    public float Health => _health;

    public bool IsDead => _isDead;

    /// <summary>The owner's team; Neutral until Init. Only mobs give their health a team.</summary>
    public MobType MobType { get; private set; } = MobType.Neutral;

    /// <summary>Raised once, inside the killing hit; listeners run in the order they were added.</summary>
    public GameEvent<DamageInfo> DieEvent => _dieEvent;

    public virtual void Init(MobType mobType)
    {
        MobType = mobType;
        _targets?.TeamChanged(_targetSlot, mobType);
    }

    public virtual void TakeDamage(DamageInfo dInfo) => ApplyDamage(dInfo);

    protected override void Awake()
    {
        _targets = TargetIndex.Of(World);
        _targetSlot = _targets.Add(this);
        // The target search lays things out by where they stood; the physics tells it what moved since.
        var physics = World.Physics;
        if (physics.WatcherOf(Transform) is null) physics.SetWatcher(Transform, this);
    }

    protected override void OnDestroy()
    {
        _targets?.Remove(_targetSlot);
        if (SceneObject.World?.Physics is { } physics && ReferenceEquals(physics.WatcherOf(Transform), this)) physics.SetWatcher(Transform, null);
    }

    void IColliderWatcher.ColliderMoved(Transform transform) => _targets?.Moved(_targetSlot);

    void IColliderWatcher.CollidersChanged(Transform transform) => _targets?.CollidersChanged(_targetSlot);

    /// <summary>Heals or hurts within 0..100 without touching the death state: it can neither kill nor revive.</summary>
    public void AddHealth(float value) => SetHealthValue(Mathf.Clamp(_health + value, 0f, MaxHealth));

    // Every change of the value goes here, so the target search learns when the item stops (or starts) being one.
    protected void SetHealthValue(float value)
    {
        bool wasAlive = _health > 0f;
        _health = value;
        _targets?.HealthChanged(_targetSlot);
        if (wasAlive != _health > 0f) _targets?.AliveChanged(_targetSlot, _health > 0f);
    }

    /// <summary>The plain hit every kind shares: ignored once dead, otherwise subtract and die at 0 or below.</summary>
    protected void ApplyDamage(DamageInfo dInfo)
    {
        if (_isDead) return;
        SetHealthValue(_health - dInfo.Damage);
        if (_health > 0f) return;
        _isDead = true;
        _dieEvent.Invoke(dInfo);
    }
}
