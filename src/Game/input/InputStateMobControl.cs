using System.Numerics;
using BattleSandbox.Engine.Injection;
using BattleSandbox.Engine.Interface;

namespace BattleSandbox.Game.Input;

/// <summary>The input mode in which the player steers a mob with the joystick, fires with the shoot button and leaves.</summary>
public sealed class InputStateMobControl : InputState
{
    /// <summary>The mob-control view, switched to while this mode is current.</summary>
    public const string CameraName = "MobCamera";

    public Canvas? _Canvas;
    public Joystick? _Joystick;

    [Inject] private MobController _mobController = null!;
    [Inject] private InputManager _inputManager = null!;
    [Inject] private CamerasDirector _cameras = null!;
    [Inject] private PlayerController _player = null!;

    /// <summary>The player's own view, switched back to on leaving.</summary>
    public string _PlayerCameraName = "PlayerCamera";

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
        _Canvas?.SceneObject.SetActive(false);
        _mobController.Attack(false);
        _mobController.LeaveMob();
        _Joystick?.SetInput(Vector2.Zero);
        _cameras.SetCamActive(_PlayerCameraName);
    }

    public override void UpdateState()
    {
        float h = _Joystick?.Horizontal ?? 0f;
        float v = _Joystick?.Vertical ?? 0f;
        _mobController.UpdateState(new Vector3(h, 0f, v));
    }

    public void PressButtonLeave()
    {
        if (_inputManager.PlayerInputInGameState is { } inGame) _inputManager.SetInputState(inGame);
    }

    public void PressButtonShoot(bool shootDown) => _mobController.Attack(shootDown);
}
