/*
 * Shows the egg-roller canvas while this mode is current; closing goes through the input manager,
 * whose switch runs ExitState before entering the in-game mode.
 */
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Injection;
using BattleSandbox.Engine.Interface;

namespace BattleSandbox.Game.Input;

/// <summary>The egg-roller screen: a mode that only shows and hides its interface. Leaving goes back to the in-game mode.</summary>
public sealed class InputStateEggRoller : InputState
{
    [Authored] internal Canvas? _Canvas;
    [Authored] internal Button? _ButtonAutoRoll;
    [Authored] internal Button? _ButtonHideRoll;
    [Authored] internal Label? _TextRarity;

    [Inject] private InputManager _inputManager = null!;

    public override void Init()
    {
        _Canvas?.SceneObject.SetActive(false);
        // EnterState activates only the canvas, so the buttons and label switched off here stay
        // off until something else activates them.
        _ButtonAutoRoll?.SceneObject.SetActive(false);
        _ButtonHideRoll?.SceneObject.SetActive(false);
        _TextRarity?.SceneObject.SetActive(false);
    }

    public override void EnterState() => _Canvas?.SceneObject.SetActive(true);

    public override void ExitState()
    {
        _Canvas?.SceneObject.SetActive(false);
        // EnterState leaves the label alone: still active here, it would be active at the next
        // entry.
        _TextRarity?.SceneObject.SetActive(false);
    }

    public override void UpdateState() { }

    public void CloseEggRoller()
    {
        // With no in-game mode assigned, nothing switches and the current mode stays.
        if (_inputManager.PlayerInputInGameState is { } inGame) _inputManager.SetInputState(inGame);
    }
}
