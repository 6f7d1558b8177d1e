namespace BattleSandbox.Game.Mobs;

/// <summary>One mob's current state; every change leaves the old state and enters the new one at once.</summary>
public sealed class StateMachine
{
    public State? CurrentState { get; private set; }

    public void ChangeState(State newState)
    {
        newState.Mob.ForgetPlannedStay();
        CurrentState?.Exit();
        CurrentState = newState;
        newState.Enter();
    }

    public void Update() => CurrentState?.Update();
}
