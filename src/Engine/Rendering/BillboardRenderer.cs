using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;

namespace BattleSandbox.Engine.Rendering;

/// <summary>
/// A flat picture that always faces the camera (flashes, icons over heads, glows), centred on
/// its object. Without a sprite it draws a soft round spot in its colour.
/// </summary>
public sealed class BillboardRenderer : Renderer
{
    [Authored] public Sprite? Sprite;
    [Authored] public Color Color = Color.White;

    /// <summary>Width and height in world units (times the object's x/y scale).</summary>
    [Authored] public Vector2 Size = Vector2.One;

    /// <summary>Turns only about the vertical axis, so it stands upright like a signpost.</summary>
    [Authored] public bool Upright;

    /// <summary>Adds its light to what is behind it instead of covering it.</summary>
    [Authored] public bool Additive;

    /// <summary>
    /// Big and blurred (a puff of mist): may be drawn at a lower resolution with the other soft ones, in one
    /// layer over what lies beneath them. Has no effect on an additive one.
    /// </summary>
    [Authored] public bool Soft;

    [Authored] public int SortingOrder;

    public Vector2 WorldSize
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector2(Size.X * MathF.Abs(s.X), Size.Y * MathF.Abs(s.Y));
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var size = WorldSize;
            float d = MathF.Max(size.X, size.Y);
            return new Bounds(Transform.Position, new Vector3(d));
        }
    }
}
