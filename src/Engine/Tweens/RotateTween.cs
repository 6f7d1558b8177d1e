using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;

namespace BattleSandbox.Engine.Tweens;

/// <summary>
/// Turns a transform's local rotation from its start angles to the given Euler angles the whole
/// way, not the shortest way: an end of (0, 360, 0) from rest is one full turn about y.
/// </summary>
public sealed class RotateTween : Tween
{
    private readonly Transform _transform;
    private Vector3 _from;

    internal RotateTween(Transform transform, Vector3 endEulerDegrees, float duration)
        : base(transform, duration)
    {
        _transform = transform;
        To = endEulerDegrees;
    }

    /// <summary>The end angles in degrees.</summary>
    public Vector3 To { get; }

    protected override void Capture() => _from = EulerAngles.FromQuaternion(_transform.LocalRotation);

    protected override void Apply(float p)
    {
        var e = _from + (To - _from) * p;
        _transform.LocalRotation = Mathf.Euler(e.X, e.Y, e.Z);
    }

    /// <summary>The largest angle any axis turns, so a speed is degrees per second.</summary>
    protected override float Distance()
    {
        var d = Vector3.Abs(To - _from);
        return MathF.Max(d.X, MathF.Max(d.Y, d.Z));
    }
}
