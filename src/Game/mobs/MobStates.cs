namespace BattleSandbox.Game.Mobs;

/// <summary>
/// One mob's common states, made together with the mob and re-entered at each transition. Every
/// <see cref="State.Enter"/> starts its stay from scratch, so a re-entered state behaves as a new one would;
/// PERF: thousands of mobs change state every second, and a new object for each change kept the
/// collector busy in the middle of a battle.
/// </summary>
public sealed class MobStates
{
    public MobStates(Mob mob)
    {
        Idle = new IdleState(mob);
        Patrol = new PatrolState(mob);
        Chase = new ChaseState(mob);
        Attack = new AttackState(mob);
        Flee = new FleeState(mob);
        Death = new DeathState(mob);
        Cargo = new CargoState(mob);
    }

    public IdleState Idle { get; }
    public PatrolState Patrol { get; }
    public ChaseState Chase { get; }
    public AttackState Attack { get; }
    public FleeState Flee { get; }
    public DeathState Death { get; }
    public CargoState Cargo { get; }
}
