using System.Numerics;
using BattleSandbox.Engine.Maths;

namespace BattleSandbox.Engine.Interface;

/// <summary>A line or a few lines of text in the element's rectangle. Lines break at '\n'.</summary>
public sealed class Label : Graphic
{
    public string Text = "";

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize = 32f;

    public TextAlignment Alignment = TextAlignment.MiddleCenter;

    /// <summary>Text wider than the rectangle is drawn smaller until it fits.</summary>
    public bool ShrinkToFit = true;

    /// <summary>A soft drop shadow behind the letters; transparent draws none.</summary>
    public Color ShadowColor = Color.Clear;

    public Vector2 ShadowOffset = new(0f, -2f);

    public Label() => RaycastTarget = false;
}
