using System.Numerics;

namespace BattleSandbox.Engine.Tweens;

/// <summary>
/// Swings a vector away from its start by <c>punch</c> and back, in shrinking swings, ending
/// exactly where it began. Vibrato is swings per second; elasticity (0..1) is how far each swing
/// goes past the start the other way.
/// </summary>
public sealed class PunchTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly int _halfSwings;
    private Vector3 _from;

    internal PunchTween(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(target, duration)
    {
        _getter = getter;
        _setter = setter;
        Punch = punch;
        Elasticity = Math.Clamp(elasticity, 0f, 1f);
        // At least out and back, so even a tiny vibrato gives a visible punch.
        _halfSwings = Math.Max(2, (int)MathF.Round(2f * Math.Max(0, vibrato) * MathF.Max(0f, duration)));
    }

    public Vector3 Punch { get; }
    public float Elasticity { get; }

    /// <summary>The value read when the punch started; the punch ends on it.</summary>
    public Vector3 From => _from;

    protected override void Capture() => _from = _getter();

    protected override void Apply(float p)
    {
        if (p <= 0f || p >= 1f)
        {
            _setter(_from);
            return;
        }
        float swing = MathF.Sin(p * _halfSwings * MathF.PI);
        if (swing < 0f) swing *= Elasticity;
        _setter(_from + Punch * (swing * (1f - p)));
    }

    protected override float Distance() => Punch.Length();
}
