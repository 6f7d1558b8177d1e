using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Injection;
using BattleSandbox.Engine.Input;
using BattleSandbox.Engine.Interface;

namespace BattleSandbox.Game.Input;

/// <summary>
/// The upgrades view: its own canvas, and a one-finger drag that slides this mode's object in the
/// world's x-y plane. Leaving always goes back to the in-game mode.
/// </summary>
public sealed class InputStateUpgrades : InputState
{
    [Authored] internal Canvas? _Canvas;

    [Inject] private InputManager _inputManager = null!;

    private Vector2 _lastTouchPosition;
    private bool _isDragging;
    private float _speed = 0.1f;

    public bool IsDragging => _isDragging;

    /// <summary>World units the object moves per pixel of drag per second of frame time.</summary>
    public float Speed { get => _speed; set => _speed = value; }

    public override void Init() => _Canvas?.SceneObject.SetActive(false);

    public override void EnterState() => _Canvas?.SceneObject.SetActive(true);

    public override void ExitState() => _Canvas?.SceneObject.SetActive(false);

    public override void UpdateState() => MoveCamera();

    public void PressButtonExit()
    {
        if (_inputManager.PlayerInputInGameState is { } inGame) _inputManager.SetInputState(inGame);
    }

    /// <summary>Slides the object with the first finger; every other finger is ignored (no pinch here).</summary>
    public void MoveCamera()
    {
        var input = World.Input;
        if (input.TouchCount == 0) return;
        var touch = input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                _isDragging = true;
                _lastTouchPosition = touch.Position;
                break;
            case TouchPhase.Moved when _isDragging:
                var movement = (touch.Position - _lastTouchPosition) * _speed * World.Time.DeltaTime;
                Transform.Position += new Vector3(movement.X, movement.Y, 0f);
                _lastTouchPosition = touch.Position;
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                _isDragging = false;
                break;
        }
    }
}
