using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Rendering;

namespace BattleSandbox.Engine.Interface;

/// <summary>A sprite or a plain colour filling the element's rectangle; rounded corners, a border and a soft shadow make panels and buttons.</summary>
public sealed class Image : Graphic
{
    [Authored] public Sprite? Sprite;

    /// <summary>Corner radius in canvas units (clamped to half the shorter side).</summary>
    [Authored] public float CornerRadius;

    [Authored] public float BorderWidth;
    [Authored] public Color BorderColor = new(0f, 0f, 0f, 0.35f);

    /// <summary>Keeps the sprite's proportions, centred in the rectangle.</summary>
    [Authored] public bool PreserveAspect = true;

    /// <summary>Blur of the drop shadow in canvas units; 0 draws none.</summary>
    [Authored] public float ShadowSize;

    [Authored] public Vector2 ShadowOffset = new(0f, -4f);
    [Authored] public Color ShadowColor = new(0f, 0f, 0f, 0.3f);
}
