using BattleSandbox.Engine.Core;

namespace BattleSandbox.Game.Input;

/// <summary>One input mode of the input manager's state machine.</summary>
public abstract class InputState : Component
{
    public abstract void EnterState();

    public abstract void ExitState();

    public abstract void UpdateState();

    public abstract void Init();
}
