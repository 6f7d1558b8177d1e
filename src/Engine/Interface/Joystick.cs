using System.Numerics;
using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Interface;

/// <summary>
/// An on-screen stick: the finger's offset from the element's centre, as a fraction of its
/// radius, gives <see cref="Horizontal"/> and <see cref="Vertical"/>; the pair is kept inside the
/// unit circle (so each axis is in −1..1) and reads 0 when let go or inside the dead zone.
/// Only the finger that pressed the stick moves it.
/// </summary>
public sealed class Joystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The knob; moved to show the input.</summary>
    [Authored] public RectTransform? Handle;

    /// <summary>How far the knob travels, as a fraction of the radius.</summary>
    [Authored] public float HandleRange = 1f;

    /// <summary>Inputs shorter than this (a fraction of the radius) read as 0.</summary>
    [Authored] public float DeadZone;

    private Vector2 _input;
    private int _finger = -1;

    public float Horizontal => _input.X;
    public float Vertical => _input.Y;
    public Vector2 Direction => _input;

    /// <summary>A finger holds the stick.</summary>
    public bool IsHeld => _finger >= 0;

    public void OnPointerDown(PointerEvent e)
    {
        if (_finger >= 0) return;
        _finger = e.FingerId;
        Follow(e.Position);
    }

    public void OnDrag(PointerEvent e)
    {
        if (e.FingerId == _finger) Follow(e.Position);
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (e.FingerId != _finger) return;
        _finger = -1;
        SetInput(Vector2.Zero);
    }

    /// <summary>Sets the stick as if pushed by <paramref name="raw"/> radii (clamped to the unit circle, dead zone applied).</summary>
    public void SetInput(Vector2 raw)
    {
        if (!float.IsFinite(raw.X) || !float.IsFinite(raw.Y)) raw = Vector2.Zero;
        float length = raw.Length();
        if (length > 1f) raw /= length;
        if (length < DeadZone) raw = Vector2.Zero;
        _input = raw;
        if (Handle is not null)
        {
            var rt = GetComponent<RectTransform>();
            var radius = rt is null ? Vector2.Zero : rt.Rect.Size * 0.5f;
            Handle.AnchoredPosition = raw * radius * HandleRange;
        }
    }

    private void Follow(Vector2 screenPoint)
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null || !rt.TryScreenToLocal(screenPoint, out var local)) return;
        var rect = rt.Rect;
        var radius = rect.Size * 0.5f;
        if (radius.X <= 0f || radius.Y <= 0f) return;
        SetInput((local - rect.Center) / radius);
    }
}
