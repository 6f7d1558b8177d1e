using BattleSandbox.Engine.Core;
using BattleSandbox.Game.Core;

namespace BattleSandbox.Game.Input;

/// <summary>
/// Owns the current input mode and hands it the frame. There is no mode before <see cref="Init"/>;
/// from then on exactly one is current.
/// </summary>
public sealed class InputManager : Component, IInitializable
{
    [Authored] public InputStatePlayerInGame? PlayerInputInGameState;
    [Authored] public InputStateMobControl? PlayerMobControlState;

    private InputState? _currentState;
    private InputState? _previousState;

    public InputState? CurrentState => _currentState;

    public InputState? PreviousState => _previousState;

    public void Init()
    {
        PlayerInputInGameState?.Init();
        PlayerMobControlState?.Init();
        if (PlayerInputInGameState is not null) SetInputState(PlayerInputInGameState);
    }

    /// <summary>Leaves the current mode (its exit runs first) and enters <paramref name="state"/>; the current mode again does nothing.</summary>
    public void SetInputState(InputState state)
    {
        if (ReferenceEquals(state, _currentState)) return;
        if (_currentState is not null)
        {
            _previousState = _currentState;
            _currentState.ExitState();
        }
        _currentState = state;
        state.EnterState();
    }

    public void ReturnToPreviousState()
    {
        var target = _previousState ?? PlayerInputInGameState;
        if (target is not null) SetInputState(target);
    }

    protected override void Update() => _currentState?.UpdateState();
}
