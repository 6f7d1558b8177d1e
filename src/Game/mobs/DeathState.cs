namespace BattleSandbox.Game.Mobs;

/// <summary>The final state: the mob stops, falls, and is removed 5 s later.</summary>
public sealed class DeathState : State
{
    public DeathState(Mob mob) : base(mob) { }

    public override void Enter()
    {
        if (_mob.Agent is { } agent)
        {
            agent.Stop();
            agent.Enabled = false;
        }
        _mob.SetAnim(Mob.AnimDie);
        _mob.DestroyBot();
    }

    public override void Update() { }

    public override void Exit() { }
}
