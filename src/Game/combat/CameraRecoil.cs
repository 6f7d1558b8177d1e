using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;

namespace BattleSandbox.Game.Combat;

/// <summary>
/// Tips a camera up on every <see cref="ApplyRecoil"/> and lets it settle. It turns its own object,
/// so it belongs on a virtual camera (or what one follows), never on the main camera, whose pose the
/// camera system rewrites every frame.
/// </summary>
public sealed class CameraRecoil : Component
{
    /// <summary>Upward kick in degrees.</summary>
    [Authored] private float _recoilAmount = 2f;

    [Authored] private float _recoilSpeed = 20f;

    [Authored] private float _returnSpeed = 5f;

    /// <summary>The upward kick in degrees, for content that tunes a camera.</summary>
    internal float RecoilAmount { get => _recoilAmount; set => _recoilAmount = value; }

    private Quaternion _initialRotation = Quaternion.Identity;
    private Quaternion _targetRotationOffset = Quaternion.Identity;
    private Quaternion _currentRotationOffset = Quaternion.Identity;

    public Quaternion CurrentRotationOffset => _currentRotationOffset;

    protected override void Start() => _initialRotation = Transform.LocalRotation;

    /// <summary>Sets the kick's target at once (no routine: nothing waits for it).</summary>
    public void ApplyRecoil() => _targetRotationOffset = Mathf.Euler(-_recoilAmount, 0f, 0f);

    protected override void Update()
    {
        float t = World.Time.DeltaTime;
        _currentRotationOffset = Quaternion.Slerp(_currentRotationOffset, _targetRotationOffset, Mathf.Clamp01(t * _recoilSpeed));
        Transform.LocalRotation = _initialRotation * _currentRotationOffset;
        _targetRotationOffset = Quaternion.Slerp(_targetRotationOffset, Quaternion.Identity, Mathf.Clamp01(t * _returnSpeed));
    }
}
