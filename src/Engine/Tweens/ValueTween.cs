namespace BattleSandbox.Engine.Tweens;

/// <summary>Tweens any value reached through a getter and a setter (a position, a scale axis, an alpha).</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Func<T, T, float> _distance;
    private T _from = default!;

    internal ValueTween(object? target, Func<T> getter, Action<T> setter, T to, float duration,
        Func<T, T, float, T> lerp, Func<T, T, float> distance)
        : base(target, duration)
    {
        _getter = getter;
        _setter = setter;
        _lerp = lerp;
        _distance = distance;
        To = to;
    }

    public T To { get; }

    /// <summary>The value read when the tween started.</summary>
    public T From => _from;

    protected override void Capture() => _from = _getter();

    protected override void Apply(float p) => _setter(_lerp(_from, To, p));

    protected override float Distance() => _distance(_from, To);
}
