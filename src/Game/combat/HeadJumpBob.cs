using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Physics;

namespace BattleSandbox.Game.Combat;

/// <summary>
/// Lifts a camera target in an arc while its character is in the air, restarting the arc at every
/// take-off, and settles it back to rest height on the ground.
/// </summary>
public sealed class HeadJumpBob : Component
{
    [Authored] internal CharacterController? _CharacterController;

    /// <summary>Height of the lift.</summary>
    [Authored] internal float _BobAmount = 0.1f;

    /// <summary>Phase speed in the air; half the settling speed on the ground.</summary>
    [Authored] internal float _BobSpeed = 2f;

    [Authored] internal Transform? _CameraTarget;

    private float _bobTime;
    private Vector3 _initialPosition;
    private bool _isJumping;

    public bool IsJumping => _isJumping;

    protected override void Start()
    {
        if (_CameraTarget is not null) _initialPosition = _CameraTarget.LocalPosition;
    }

    protected override void Update()
    {
        if (_CharacterController is null || _CameraTarget is null) return;
        float t = World.Time.DeltaTime;
        if (_CharacterController.IsGrounded)
        {
            if (_isJumping)
            {
                _isJumping = false;
                _bobTime = 0f;
            }
            _CameraTarget.LocalPosition = Mathf.Lerp(_CameraTarget.LocalPosition, _initialPosition, t * _BobSpeed * 2f);
            return;
        }
        if (!_isJumping)
        {
            _bobTime = 0f;
            _isJumping = true;
        }
        _bobTime += t * _BobSpeed;
        _CameraTarget.LocalPosition = _initialPosition + new Vector3(0f, MathF.Sin(_bobTime * MathF.PI) * _BobAmount, 0f);
    }
}
