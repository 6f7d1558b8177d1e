using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Injection;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Combat;

/// <summary>
/// Base of every health kind; sits beside the item's collider. Holds the health (100 at
/// creation), the owner's team and the death event; hits arrive with the damage work.
/// </summary>
public abstract class HealthController : Component
{
    protected float _health = 100f;
    protected bool _isDead;

    [Inject] protected VFXManager _vfx = null!;

    private readonly GameEvent<DamageInfo> _dieEvent = new();

    public float Health => _health;

    public bool IsDead => _isDead;

    /// <summary>The owner's team; Neutral until Init. Only mobs give their health a team.</summary>
    public MobType MobType { get; private set; } = MobType.Neutral;

    public GameEvent<DamageInfo> DieEvent => _dieEvent;

    public virtual void Init(MobType mobType) => MobType = mobType;
}
