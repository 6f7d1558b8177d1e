using BattleSandbox.Engine.Core;
using BattleSandbox.Game.Core;

namespace BattleSandbox.Game.Input;

/// <summary>
/// Owns the current input mode and hands it the frame. Touch handling itself arrives with the
/// touch input work; until then the in-game mode is entered at start and does nothing.
/// </summary>
public sealed class InputManager : Component, IInitializable
{
    public InputStatePlayerInGame? PlayerInputInGameState;
    public InputStateMobControl? PlayerMobControlState;

    private InputState? _currentState;
    private InputState? _previousState;

    public InputState? CurrentState => _currentState;

    public void Init()
    {
        if (PlayerInputInGameState is null) return;
        PlayerInputInGameState.Init();
        SetInputState(PlayerInputInGameState);
    }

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
