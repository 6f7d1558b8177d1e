namespace BattleSandbox.Game.Mobs;

/// <summary>
/// Stands and holds the trigger at the target it came with, while it can be attacked. The gun fires at
/// its own rate; every 1.5 s the mob re-faces the target and re-triggers the attack pose.
/// </summary>
public sealed class AttackState : State
{
    private readonly float _attackCooldown = 1.5f;
    private float _attackTimer;

    public AttackState(Mob mob) : base(mob) { }

    public override void Enter()
    {
        _attackTimer = 0f;
        _mob.SetAnimAttack(true);
        _mob.Agent?.SetDestination(_mob.Transform.Position);
    }

    public override void Update()
    {
        if (LeftForDeathOrFlight()) return;
        if (!_mob.CanAttack()) _mob.SetState(_mob.States.Chase);
        else
        {
            _attackTimer -= DeltaTime;
            if (_attackTimer > 0f) return;
            _mob.SetAnimAttack(true);
            _mob.PerformAttack(true);
            _attackTimer = _attackCooldown;
        }
    }

    public override void Exit()
    {
        _mob.PerformAttack(false);
        _mob.SetAnimAttack(false);
    }
}
