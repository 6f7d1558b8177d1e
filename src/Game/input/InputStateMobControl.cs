using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Injection;
using BattleSandbox.Engine.Input;
using BattleSandbox.Engine.Interface;

namespace BattleSandbox.Game.Input;

/// <summary>
/// The input mode in which the player steers a mob with the joystick, fires with the shoot button and
/// leaves. On the desktop WASD or the arrows steer too, Space or the left button (off the interface)
/// fire while held, and E or Escape leave. The shoot button fades and a hint shows while nothing is
/// in reach, since a press then fires nothing.
/// </summary>
public sealed class InputStateMobControl : InputState
{
    /// <summary>The mob-control view, switched to while this mode is current.</summary>
    public const string CameraName = "MobCamera";

    [Authored] internal Canvas? _Canvas;
    [Authored] internal Joystick? _Joystick;

    /// <summary>The shoot button's face, faded while no target is in reach.</summary>
    [Authored] internal Image? _ShootImage;

    /// <summary>Shown while no target is in reach.</summary>
    [Authored] internal SceneObject? _NoTargetHint;

    private bool _keyShooting;
    private bool _mouseShooting;

    [Inject] private MobController _mobController = null!;
    [Inject] private InputManager _inputManager = null!;
    [Inject] private CamerasDirector _cameras = null!;
    [Inject] private PlayerController _player = null!;

    /// <summary>The player's own view, switched back to on leaving.</summary>
    [Authored] internal string _PlayerCameraName = "PlayerCamera";

    public override void Init() => _Canvas?.SceneObject.SetActive(false);

    public override void EnterState()
    {
        _Canvas?.SceneObject.SetActive(true);
        // The close view starts from the player's zoom and eases in from there.
        if (_mobController._Camera is { } mobCam && _player.Camera is { } playerCam) mobCam.OrthographicSize = playerCam.OrthographicSize;
        _cameras.SetCamActive(CameraName);
    }

    public override void ExitState()
    {
        _keyShooting = false;
        _mouseShooting = false;
        _Canvas?.SceneObject.SetActive(false);
        _mobController.Attack(false);
        _mobController.LeaveMob();
        _Joystick?.SetInput(Vector2.Zero);
        _cameras.SetCamActive(_PlayerCameraName);
    }

    public override void UpdateState()
    {
        var input = World.Input;
        if (input.GetKeyDown(Key.E) || input.GetKeyDown(Key.Escape))
        {
            PressButtonLeave();
            return;
        }
        var keys = DesktopControls.KeyDirection(input);
        float h = (_Joystick?.Horizontal ?? 0f) + keys.X;
        float v = (_Joystick?.Vertical ?? 0f) + keys.Y;
        var direction = new Vector2(h, v);
        if (direction.LengthSquared() > 1f) direction = Vector2.Normalize(direction);
        _mobController.UpdateState(new Vector3(direction.X, 0f, direction.Y));
        if (!ReferenceEquals(_inputManager.CurrentState, this)) return; // the mob is gone and control with it
        DesktopShoot(input);
        ShowReach();
    }

    // Keys and the mouse fire while held, and start firing when a target comes into reach during the hold.
    private void DesktopShoot(InputSystem input)
    {
        var pointer = input.Pointer;
        if (pointer.PrimaryPressed && !World.Interface.IsScreenPointOverInterface(pointer.Position)) _mouseShooting = true;
        if (!pointer.PrimaryHeld && !pointer.PrimaryPressed) _mouseShooting = false;
        bool wasShooting = _keyShooting;
        _keyShooting = input.GetKey(Key.Space) || _mouseShooting;
        if (_keyShooting) _mobController.Attack(true);
        else if (wasShooting) _mobController.Attack(false);
    }

    private void ShowReach()
    {
        bool inReach = _mobController.SelectedMob is { } mob && mob.CanAttack();
        if (_ShootImage is { } face)
        {
            var c = face.Color;
            face.Color = new Engine.Maths.Color(c.R, c.G, c.B, inReach ? 1f : 0.45f);
        }
        if (_NoTargetHint is { } hint && hint.ActiveSelf == inReach) hint.SetActive(!inReach);
    }

    public void PressButtonLeave()
    {
        if (_inputManager.PlayerInputInGameState is { } inGame) _inputManager.SetInputState(inGame);
    }

    public void PressButtonShoot(bool shootDown) => _mobController.Attack(shootDown);
}
