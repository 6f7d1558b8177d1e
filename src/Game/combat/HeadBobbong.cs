using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Physics;

namespace BattleSandbox.Game.Combat;

/// <summary>
/// Sways a camera while its walking character moves on the ground: up and down with the step, side
/// to side at half that rate, both growing with speed; standing or in the air it glides back to rest.
/// </summary>
public sealed class HeadBobbong : Component
{
    [Authored] internal CharacterController? _CharacterController;
    [Authored] internal Transform? _CameraTransform;

    /// <summary>Vertical amplitude per unit of speed.</summary>
    [Authored] internal float _BobbingAmount = 0.1f;

    /// <summary>How fast the bob's phase advances per unit of speed.</summary>
    [Authored] internal float _BobbingSpeedMultiplier = 0.5f;

    /// <summary>Sideways amplitude per unit of speed.</summary>
    [Authored] internal float _SideBobbingAmount = 0.05f;

    private float _bobbingTimer;
    private Vector3 _originalCameraPosition;

    /// <summary>The bob's phase in radians.</summary>
    public float BobbingTimer => _bobbingTimer;

    protected override void Start()
    {
        if (_CameraTransform is not null) _originalCameraPosition = _CameraTransform.LocalPosition;
    }

    protected override void Update()
    {
        if (_CharacterController is null || _CameraTransform is null) return;
        float t = World.Time.DeltaTime;
        float speed = _CharacterController.Velocity.Length();
        if (speed > 0.1f && _CharacterController.IsGrounded)
        {
            _bobbingTimer += speed * _BobbingSpeedMultiplier * t;
            _CameraTransform.LocalPosition = _originalCameraPosition + new Vector3(
                speed * MathF.Cos(_bobbingTimer * 0.5f) * _SideBobbingAmount,
                speed * MathF.Sin(_bobbingTimer) * _BobbingAmount,
                0f);
        }
        else
        {
            _bobbingTimer = 0f;
            _CameraTransform.LocalPosition = Mathf.Lerp(_CameraTransform.LocalPosition, _originalCameraPosition, t * 5f);
        }
    }
}
