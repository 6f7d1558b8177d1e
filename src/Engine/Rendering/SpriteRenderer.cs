using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;

namespace BattleSandbox.Engine.Rendering;

/// <summary>
/// Draws a sprite in its object's local x/y plane (lay it on the ground by turning the object 90°
/// about x), tinted by <see cref="Color"/>, at the sprite's world size times the object's scale.
/// Drawn after solid shapes, lowest <see cref="SortingOrder"/> first, then far to near.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    [Authored] public Sprite? Sprite;
    [Authored] public Color Color = Color.White;
    [Authored] public bool FlipX;
    [Authored] public bool FlipY;
    [Authored] public int SortingOrder;

    /// <summary>The sprite's rectangle in world space, axis-aligned; a point at the object when there is no sprite.</summary>
    public override Bounds Bounds
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            if (Sprite is null) return new Bounds(Vector3.Transform(Vector3.Zero, m), Vector3.Zero);
            var local = Sprite.Bounds;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = 0; i < 4; i++)
            {
                var corner = local.Center + new Vector3((i & 1) == 0 ? -local.Extents.X : local.Extents.X, (i & 2) == 0 ? -local.Extents.Y : local.Extents.Y, 0f);
                var w = Vector3.Transform(corner, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            return Bounds.FromMinMax(min, max);
        }
    }
}
