using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Input;

namespace BattleSandbox.Game.Input;

/// <summary>
/// Follows the primary finger (the first touch; the left mouse button on a desktop): raises an
/// event on press and on release and adds up the drag since the press, in screen pixels.
/// </summary>
public sealed class FingerController : Component
{
    public GameEvent OnFingerDown { get; } = new();
    public GameEvent OnFingerUp { get; } = new();

    private bool _isPressed;
    private float _horizontal;
    private float _vertical;
    private Vector2 _fPos;

    public bool IsPressed => _isPressed;
    public float Horizontal => _horizontal;
    public float Vertical => _vertical;

    protected override void Update()
    {
        var input = World.Input;
        if (input.TouchCount == 0) return;
        var touch = input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                _isPressed = true;
                OnFingerDown.Invoke();
                _fPos = touch.Position;
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                _isPressed = false;
                OnFingerUp.Invoke();
                _horizontal = 0f;
                _vertical = 0f;
                _fPos = Vector2.Zero;
                break;
            default:
                _horizontal += touch.Position.X - _fPos.X;
                _vertical += touch.Position.Y - _fPos.Y;
                _fPos = touch.Position;
                break;
        }
    }
}
