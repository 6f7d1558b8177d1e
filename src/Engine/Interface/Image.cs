using System.Numerics;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Rendering;

namespace BattleSandbox.Engine.Interface;

/// <summary>A sprite or a plain colour filling the element's rectangle; rounded corners, a border and a soft shadow make panels and buttons.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;

    /// <summary>Corner radius in canvas units (clamped to half the shorter side).</summary>
    public float CornerRadius;

    public float BorderWidth;
    public Color BorderColor = new(0f, 0f, 0f, 0.35f);

    /// <summary>Keeps the sprite's proportions, centred in the rectangle.</summary>
    public bool PreserveAspect = true;

    /// <summary>Blur of the drop shadow in canvas units; 0 draws none.</summary>
    public float ShadowSize;

    public Vector2 ShadowOffset = new(0f, -4f);
    public Color ShadowColor = new(0f, 0f, 0f, 0.3f);
}
