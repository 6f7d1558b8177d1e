using BattleSandbox.Game.WorldItems;

namespace BattleSandbox.Game.Mobs;

/// <summary>
/// One mob's way of acting in one state. A mob keeps one object per state (<see cref="MobStates"/>) and
/// re-enters it, so <see cref="Enter"/> must set every field a stay uses.
/// </summary>
public abstract class State
{
    protected readonly Mob _mob;

    protected State(Mob mob) => _mob = mob;

    public Mob Mob => _mob;

    public abstract void Enter();

    public abstract void Update();

    public abstract void Exit();

    /// <summary>Health as the states read it: the mob's health component's value.</summary>
    protected float Health => _mob.HealthController?.Health ?? 0f;

    protected float DeltaTime => _mob.World.Time.DeltaTime;

    /// <summary>The agent has no path being worked out and is within half a unit of the end.</summary>
    protected bool Arrived => _mob.Agent is { } agent && !agent.PathPending && agent.RemainingDistance < 0.5f;

    protected float RandomWait() => _mob.World.Random.Range(2f, 5f);

    /// <summary>
    /// The first rungs of every fighting state: no health left goes to Death, health at or under the flee
    /// threshold to Flee. True when the mob has left this state.
    /// </summary>
    protected bool LeftForDeathOrFlight()
    {
        if (Health <= 0f) _mob.SetState(_mob.States.Death);
        else if (Health <= _mob.FleeHealthThresholdMin) _mob.SetState(_mob.States.Flee);
        else return false;
        return true;
    }

    /// <summary>
    /// The ladder of a mob at rest (idle, patrol): the fighting rungs, then a seen target goes to Chase and
    /// a load to carry to Cargo. True when the mob has left this state.
    /// </summary>
    protected bool LeftRest(CargoController? cargo)
    {
        if (LeftForDeathOrFlight()) return true;
        if (_mob.SeesTarget()) _mob.SetState(_mob.States.Chase);
        else if (cargo?.CargoItem is not null) _mob.SetState(_mob.States.Cargo);
        else return false;
        return true;
    }
}
