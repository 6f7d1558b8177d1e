using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;

namespace BattleSandbox.Engine.Interface;

/// <summary>A line or a few lines of text in the element's rectangle. Lines break at '\n'.</summary>
public sealed class Label : Graphic
{
    [Authored] public string Text = "";

    /// <summary>Height of a line in canvas units.</summary>
    [Authored] public float FontSize = 32f;

    [Authored] public TextAlignment Alignment = TextAlignment.MiddleCenter;

    /// <summary>Text wider than the rectangle is drawn smaller until it fits.</summary>
    [Authored] public bool ShrinkToFit = true;

    /// <summary>A soft drop shadow behind the letters; transparent draws none.</summary>
    [Authored] public Color ShadowColor = Color.Clear;

    [Authored] public Vector2 ShadowOffset = new(0f, -2f);

    public Label() => RaycastTarget = false;
}
