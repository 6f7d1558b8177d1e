namespace BattleSandbox.Game.Mobs;

/// <summary>Runs at the nearest hostile thing, searching again every frame, until it can attack or sees nothing.</summary>
public sealed class ChaseState : State
{
    public ChaseState(Mob mob) : base(mob) { }

    public override void Enter() => _mob.SetAnim(Mob.AnimMove);

    public override void Update()
    {
        if (LeftForDeathOrFlight()) return;
        if (!_mob.SeesTarget()) _mob.SetState(_mob.States.Patrol);
        else
        {
            _mob.ChaseTarget();
            if (_mob.CanAttack()) _mob.SetState(_mob.States.Attack);
        }
    }

    public override void Exit() => _mob.SetAnim(Mob.AnimStand);
}
