namespace BattleSandbox.Game.Mobs;

/// <summary>
/// A police mob guarding its VIP: it stands (or walks where the VIP sent it) and watches. It turns idle once
/// its VIP is gone or dead, and chases whatever it sees. It has no flee rule and keeps no data of its own.
/// </summary>
public sealed class PoliceSecurityState : State
{
    private readonly MobPolice _police;

    public PoliceSecurityState(MobPolice mob) : base(mob) => _police = mob;

    public override void Enter() { }

    public override void Update()
    {
        if (_police.MobVIP is not { } vip || !MobPolice.IsAlive(vip)) _mob.SetState(_mob.States.Idle);
        else if (Health <= 0f) _mob.SetState(_mob.States.Death);
        else if (_mob.SeesTarget()) _mob.SetState(_mob.States.Chase);
        else if (_mob.Agent is { } agent) _mob.SetAnim(agent.Velocity.Length() > 0.2f ? Mob.AnimMove : Mob.AnimStand);
    }

    public override void Exit() => _mob.SetAnim(Mob.AnimStand);
}
