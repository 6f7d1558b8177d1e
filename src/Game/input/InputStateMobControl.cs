using BattleSandbox.Engine.Injection;

namespace BattleSandbox.Game.Input;

/// <summary>
/// The input mode in which the player steers a mob. For now it can only hand the mob back; the
/// joystick and the shoot button arrive with the mob control work.
/// </summary>
public sealed class InputStateMobControl : InputState
{
    [Inject] private MobController _mobController = null!;

    public override void Init() { }

    public override void EnterState() { }

    public override void ExitState() { }

    public override void UpdateState() { }

    public void PressButtonLeave() => _mobController.LeaveMob();
}
