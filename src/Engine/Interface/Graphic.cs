using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;

namespace BattleSandbox.Engine.Interface;

/// <summary>Something the interface draws inside its element's rectangle; it can catch touches.</summary>
public abstract class Graphic : Component
{
    [Authored] public Color Color = Color.White;

    /// <summary>Touches on this graphic are over the interface (and reach the widgets above it).</summary>
    [Authored] public bool RaycastTarget = true;

    private RectTransform? _rect;
    private Selectable? _tintOwner;

    /// <summary>The element's rectangle (on the same object); null when the object has none.</summary>
    public RectTransform? RectTransform => _rect is not null && _rect.Exists() ? _rect : _rect = GetComponent<RectTransform>();

    /// <summary>The colour to draw: <see cref="Color"/> times the pressed or disabled tint of the widget that owns this graphic.</summary>
    public Color GetDrawColor()
    {
        var owner = TintOwner();
        if (owner is null) return Color;
        var t = owner.CurrentTint;
        return new Color(Color.R * t.R, Color.G * t.G, Color.B * t.B, Color.A * t.A);
    }

    internal void SetTintOwner(Selectable? owner) => _tintOwner = owner;

    private Selectable? TintOwner()
    {
        if (_tintOwner is not null && _tintOwner.Exists() && ReferenceEquals(_tintOwner.TargetGraphic, this)) return _tintOwner;
        foreach (var c in SceneObject.Components)
            if (c is Selectable s && c.Exists() && (s.TargetGraphic is null || ReferenceEquals(s.TargetGraphic, this)))
                return s;
        return null;
    }
}
