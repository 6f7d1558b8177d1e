using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Injection;
using BattleSandbox.Engine.Input;

namespace BattleSandbox.Game.Input;

/// <summary>
/// The desktop's own camera controls in the in-game mode, on a path apart from the touches: the
/// wheel and the + / − keys zoom about the ground point under the cursor (which stays under it),
/// the right or middle button drags the ground along with the cursor, WASD and the arrow keys pan.
/// None of them presses the interface: the wheel over a button or an open panel does nothing.
/// Each notch moves a zoom goal by a fixed factor and the lens eases there at a rate that does not
/// depend on the frame rate, so a notch zooms the same at 30 or 144 frames per second.
/// </summary>
public sealed class DesktopControls : Component
{
    /// <summary>One notch in shrinks the view to this share of its size; one notch out grows it by the inverse.</summary>
    public const float ZoomPerNotch = 0.85f;

    /// <summary>Per second, the lens closes this much of the distance to its goal, as 1 − e^(−rate·t).</summary>
    public const float ZoomEaseRate = 12f;

    /// <summary>Keyboard pan speed, in view heights (twice the lens size) per second.</summary>
    public const float KeyPanViewsPerSecond = 0.6f;

    [Inject] private InputManager _inputManager = null!;
    [Inject] private PlayerController _player = null!;

    private float _zoomGoal;
    private float _lastSetSize = float.NaN;
    private Vector2 _zoomAnchor;
    private bool _panning;

    protected override void Update()
    {
        var time = World.Time;
        // Fast speeds step the world several times per drawn frame; the player is answered once.
        if (time.IsCatchUpStep) return;
        if (_player.Camera is not { } lens || _player.CameraTarget is null) return;
        if (!ReferenceEquals(_inputManager.CurrentState, _inputManager.PlayerInputInGameState))
        {
            _panning = false;
            _lastSetSize = float.NaN;
            return;
        }
        var input = World.Input;
        var pointer = input.Pointer;
        float dt = time.RealDeltaTime;

        // A pinch or anything else that moved the lens since the last frame resets the goal.
        if (!(lens.OrthographicSize == _lastSetSize)) _zoomGoal = lens.OrthographicSize;

        float notches = pointer.InWindow && IsOverGround(pointer.Position) ? pointer.Wheel : 0f;
        if (notches != 0f) _zoomAnchor = pointer.Position;
        float keyNotches = (input.GetKeyDown(Key.Plus) ? 1f : 0f) - (input.GetKeyDown(Key.Minus) ? 1f : 0f);
        if (keyNotches != 0f && KeyZoomAnchor(pointer) is { } anchor)
        {
            notches += keyNotches;
            _zoomAnchor = anchor;
        }
        if (notches != 0f)
            _zoomGoal = Math.Clamp(_zoomGoal * MathF.Pow(ZoomPerNotch, notches), PlayerController.MinZoom, PlayerController.MaxZoom);
        EaseZoom(lens, dt);
        DragPan(pointer);
        KeyPan(input, lens.OrthographicSize, dt);
    }

    private void EaseZoom(Engine.Rendering.VirtualCamera lens, float dt)
    {
        float s1 = lens.OrthographicSize;
        if (s1 != _zoomGoal && dt > 0f)
        {
            float k = 1f - MathF.Exp(-ZoomEaseRate * dt);
            float s2 = MathF.Abs(_zoomGoal - s1) < 1e-4f ? _zoomGoal : s1 + (_zoomGoal - s1) * k;
            // The ground point under the anchor stays there: an orthographic view scales about it.
            if (GroundUnder(_zoomAnchor) is { } g && s1 > 0f)
            {
                var c = _player.CameraTarget!.Position;
                float r = s2 / s1;
                SetTarget(new Vector3(g.X + (c.X - g.X) * r, c.Y, g.Z + (c.Z - g.Z) * r));
            }
            lens.OrthographicSize = s2;
        }
        _lastSetSize = lens.OrthographicSize;
    }

    private void DragPan(DesktopPointer pointer)
    {
        if (!pointer.PanHeld) { _panning = false; return; }
        if (!pointer.PanContinues)
        {
            // A drag that starts on the interface is the interface's.
            _panning = pointer.InWindow && IsOverGround(pointer.Position);
            return;
        }
        if (!_panning || pointer.Delta == Vector2.Zero) return;
        if (GroundUnder(pointer.PreviousPosition) is not { } grabbed || GroundUnder(pointer.Position) is not { } now) return;
        var c = _player.CameraTarget!.Position;
        SetTarget(new Vector3(c.X + grabbed.X - now.X, c.Y, c.Z + grabbed.Z - now.Z));
    }

    private void KeyPan(InputSystem input, float size, float dt)
    {
        if (input.GetKey(Key.Control)) return; // Ctrl+letter is a command, not a pan
        var dir = KeyDirection(input);
        if (dir == Vector2.Zero || dt <= 0f) return;
        float step = KeyPanViewsPerSecond * 2f * size * dt;
        var c = _player.CameraTarget!.Position;
        SetTarget(new Vector3(c.X + dir.X * step, c.Y, c.Z + dir.Y * step));
    }

    /// <summary>WASD and the arrows as a direction on the ground (x right, y up the screen), at most unit length.</summary>
    public static Vector2 KeyDirection(InputSystem input)
    {
        float x = (input.GetKey(Key.D) || input.GetKey(Key.Right) ? 1f : 0f) - (input.GetKey(Key.A) || input.GetKey(Key.Left) ? 1f : 0f);
        float y = (input.GetKey(Key.W) || input.GetKey(Key.Up) ? 1f : 0f) - (input.GetKey(Key.S) || input.GetKey(Key.Down) ? 1f : 0f);
        var dir = new Vector2(x, y);
        return dir.LengthSquared() > 1f ? Vector2.Normalize(dir) : dir;
    }

    // Keys zoom about the cursor when it rests on the ground, else about the middle of the view.
    private Vector2? KeyZoomAnchor(DesktopPointer pointer)
    {
        if (pointer.InWindow && IsOverGround(pointer.Position)) return pointer.Position;
        var centre = new Vector2(World.Screen.Width * 0.5f, World.Screen.Height * 0.5f);
        return IsOverGround(centre) ? centre : null;
    }

    private bool IsOverGround(Vector2 screen) => !World.Interface.IsScreenPointOverInterface(screen) && GroundUnder(screen) is not null;

    /// <summary>Where the ray through a screen point meets the ground plane (y = 0), through the main camera as it stands.</summary>
    private Vector3? GroundUnder(Vector2 screen)
    {
        if (World.Cameras.Main is not { } camera) return null;
        var ray = camera.ScreenPointToRay(screen);
        if (MathF.Abs(ray.Direction.Y) < 1e-6f) return null;
        float t = -ray.Origin.Y / ray.Direction.Y;
        return t > 0f ? ray.Origin + ray.Direction * t : null;
    }

    private void SetTarget(Vector3 p)
    {
        var min = _player.GroundMin;
        var max = _player.GroundMax;
        _player.CameraTarget!.Position = new Vector3(Math.Clamp(p.X, min.X, max.X), p.Y, Math.Clamp(p.Z, min.Z, max.Z));
    }
}
