using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;

namespace BattleSandbox.Game.Combat;

/// <summary>
/// Kicks a weapon model back and up on every <see cref="ApplyRecoil"/> and lets it settle: the shown
/// offset chases a target offset, and the target relaxes to rest, both frame-rate independent.
/// </summary>
public sealed class WeaponRecoil : Component
{
    /// <summary>How far a shot kicks the model back along its local z, in its parent's units.</summary>
    [Authored] private float _recoilAmount = 0.1f;

    /// <summary>Upward kick per shot in degrees; also the scale of the random sideways kick.</summary>
    [Authored] private float _recoilRotation = 5f;

    /// <summary>How fast the shown offset follows its target, per second.</summary>
    [Authored] private float _recoilSpeed = 20f;

    /// <summary>How fast the target relaxes to rest, per second.</summary>
    [Authored] private float _returnSpeed = 5f;

    // Below this the kick is over: the model is put back at rest and the component sleeps.
    private const float RestEpsilon = 1e-4f;

    private Vector3 _initialPosition;
    private Quaternion _initialRotation = Quaternion.Identity;
    private Vector3 _targetPositionOffset;
    private Quaternion _targetRotationOffset = Quaternion.Identity;
    private Vector3 _currentPositionOffset;
    private Quaternion _currentRotationOffset = Quaternion.Identity;
    private bool _restCaptured;
    private SeededRandom? _random;

    public Vector3 TargetPositionOffset => _targetPositionOffset;
    public Quaternion TargetRotationOffset => _targetRotationOffset;
    public Vector3 CurrentPositionOffset => _currentPositionOffset;

    protected override void Start() => CaptureRest();

    // PERF: made with the gun, not at its first kick, when a whole army fires its first volley together.
    protected override void Awake() => _random ??= new SeededRandom(unchecked((int)SceneObject.Id));

    private void CaptureRest()
    {
        if (_restCaptured) return;
        _restCaptured = true;
        _initialPosition = Transform.LocalPosition;
        _initialRotation = Transform.LocalRotation;
    }

    /// <summary>
    /// One shot's kick: the backward offsets add up while they have not relaxed, the turn replaces
    /// the one before. It takes effect at once (nothing waits for it), so it needs no routine.
    /// </summary>
    public void ApplyRecoil()
    {
        _targetPositionOffset.Z -= _recoilAmount;
        // The sideways jitter has its own numbers, so a kick never moves the world's seeded sequence.
        _random ??= new SeededRandom(unchecked((int)SceneObject.Id));
        float r = _random.Range(-0.1f, 0.1f);
        _targetRotationOffset = Mathf.Euler(-_recoilRotation, r * _recoilRotation, 0f);
        Enabled = true;
    }

    protected override void Update()
    {
        CaptureRest();
        float t = World.Time.DeltaTime;
        float follow = Mathf.Clamp01(t * _recoilSpeed);
        _currentPositionOffset = Vector3.Lerp(_currentPositionOffset, _targetPositionOffset, follow);
        _currentRotationOffset = Quaternion.Slerp(_currentRotationOffset, _targetRotationOffset, follow);
        float relax = Mathf.Clamp01(t * _returnSpeed);
        _targetPositionOffset = Vector3.Lerp(_targetPositionOffset, Vector3.Zero, relax);
        _targetRotationOffset = Quaternion.Slerp(_targetRotationOffset, Quaternion.Identity, relax);

        if (AtRest())
        {
            // PERF: a gun that is not kicking costs no per-frame call; the next kick wakes it.
            _currentPositionOffset = _targetPositionOffset = Vector3.Zero;
            _currentRotationOffset = _targetRotationOffset = Quaternion.Identity;
            Enabled = false;
        }
        Transform.LocalPosition = _initialPosition + _currentPositionOffset;
        Transform.LocalRotation = _initialRotation * _currentRotationOffset;
    }

    private bool AtRest() =>
        _currentPositionOffset.LengthSquared() < RestEpsilon * RestEpsilon
        && _targetPositionOffset.LengthSquared() < RestEpsilon * RestEpsilon
        && TurnIsTiny(_currentRotationOffset)
        && TurnIsTiny(_targetRotationOffset);

    // The axis part of a unit rotation is sin(angle / 2): tiny exactly when the turn is.
    private static bool TurnIsTiny(Quaternion q) => q.X * q.X + q.Y * q.Y + q.Z * q.Z < RestEpsilon * RestEpsilon;
}
