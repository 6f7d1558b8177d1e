namespace BattleSandbox.Game.Mobs;

/// <summary>
/// A worker carrying cargo. For now it only hands back to idle once the cargo is gone; walking it to
/// the nearest house and delivering it arrive with the worker work.
/// </summary>
public sealed class CargoState : State
{
    public CargoState(Mob mob) : base(mob) { }

    public override void Enter() => _mob.SetAnim(Mob.AnimMove);

    public override void Update()
    {
        if (_mob.CargoController?.CargoItem is null) _mob.SetState(_mob.States.Idle);
    }

    public override void Exit() => _mob.SetAnim(Mob.AnimStand);
}
