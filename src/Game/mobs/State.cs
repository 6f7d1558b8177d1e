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
}
