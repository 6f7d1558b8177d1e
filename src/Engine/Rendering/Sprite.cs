using System.Numerics;
using BattleSandbox.Engine.Interface;
using BattleSandbox.Engine.Maths;

namespace BattleSandbox.Engine.Rendering;

/// <summary>
/// A rectangle of a texture with a pivot and a pixel density. In the world it measures its pixel
/// size divided by <see cref="PixelsPerUnit"/>; <see cref="Bounds"/> is that rectangle in the
/// sprite's own plane (x right, y up, z flat), placed so the pivot sits at the origin.
/// </summary>
public sealed class Sprite
{
    private Sprite(Texture2D texture, UiRect rect, Vector2 pivot, float pixelsPerUnit, string name)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Name = name;
    }

    public Texture2D Texture { get; }

    /// <summary>The sprite's pixels in its texture: x from the left, y from the top.</summary>
    public UiRect Rect { get; }

    /// <summary>The fixed point of the sprite as a fraction of its rectangle (0.5, 0.5 is the centre; y up).</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }
    public string Name { get; }

    /// <summary>World size in the sprite's plane.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    public Bounds Bounds
    {
        get
        {
            var size = Size;
            var center = new Vector3((0.5f - Pivot.X) * size.X, (0.5f - Pivot.Y) * size.Y, 0f);
            return new Bounds(center, new Vector3(size.X, size.Y, 0f));
        }
    }

    /// <summary>A sprite of a whole texture.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f, Vector2? pivot = null, string? name = null) =>
        Create(texture, new UiRect(0, 0, texture.Width, texture.Height), pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit, name);

    /// <summary>A sprite of part of a texture (pixels, y from the top).</summary>
    public static Sprite Create(Texture2D texture, UiRect rect, Vector2 pivot, float pixelsPerUnit = 100f, string? name = null)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.X + rect.Width > texture.Width || rect.Y + rect.Height > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"{rect} is not inside the {texture.Width}×{texture.Height} texture.");
        if (!(pixelsPerUnit > 0f)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        return new Sprite(texture, rect, pivot, pixelsPerUnit, name ?? texture.Name);
    }
}
