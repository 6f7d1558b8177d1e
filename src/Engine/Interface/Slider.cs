using System.Numerics;
using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Interface;

/// <summary>
/// A horizontal slider from <see cref="MinValue"/> (left) to <see cref="MaxValue"/> (right).
/// With <see cref="WholeNumbers"/> a value set in code is cut to a whole number towards zero
/// (7.9 gives 7, as a caller that truncates would read it), while a finger picks the nearest
/// whole number under it. The fill and the handle, when set, follow the value.
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    [Authored] public float MinValue;
    [Authored] public float MaxValue = 1f;
    [Authored] public bool WholeNumbers;

    /// <summary>Stretched from the left edge to the value.</summary>
    [Authored] public RectTransform? FillRect;

    /// <summary>Moved along to the value.</summary>
    [Authored] public RectTransform? HandleRect;

    [Authored] private float _value;

    /// <summary>Runs with the new value whenever it changes (not when it is set to what it already is).</summary>
    public GameEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => Constrain(_value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => MaxValue > MinValue ? (Value - MinValue) / (MaxValue - MinValue) : 0f;
        set => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    protected internal override void Awake()
    {
        base.Awake();
        ShowValue();
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (BeginPress()) SetFromScreen(e.Position);
    }

    public void OnDrag(PointerEvent e)
    {
        if (IsPressed) SetFromScreen(e.Position);
    }

    public void OnPointerUp(PointerEvent e) => EndPress();

    private void SetFromScreen(Vector2 screenPoint)
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null || !rt.TryScreenToLocal(screenPoint, out var local)) return;
        var rect = rt.Rect;
        if (rect.Width <= 0f) return;
        float t = Math.Clamp((local.X - rect.X) / rect.Width, 0f, 1f);
        float v = MinValue + (MaxValue - MinValue) * t;
        if (WholeNumbers) v = MathF.Round(v);
        Set(v, notify: true);
    }

    private float Constrain(float v)
    {
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        v = Math.Clamp(float.IsFinite(v) ? v : lo, lo, hi);
        if (WholeNumbers) v = Math.Clamp(MathF.Truncate(v), MathF.Ceiling(lo), MathF.Floor(hi));
        return v;
    }

    private void Set(float value, bool notify)
    {
        float v = Constrain(value);
        bool changed = v != Constrain(_value);
        _value = v;
        ShowValue();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private void ShowValue()
    {
        float t = NormalizedValue;
        if (FillRect is not null) FillRect.AnchorMax = new Vector2(t, FillRect.AnchorMax.Y);
        if (HandleRect is not null)
        {
            HandleRect.AnchorMin = new Vector2(t, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(t, HandleRect.AnchorMax.Y);
        }
    }
}
