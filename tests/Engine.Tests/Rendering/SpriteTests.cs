/*
 * Checks how sprites are measured, cut from textures and drawn from patterns or shapes. A sprite's
 * size is its pixels divided by its pixels per unit, its pivot shifts the bounds, and a
 * SpriteRenderer then applies the object's scale, turn and position. The later tests read single
 * pixels back from generated textures and check that applying changes raises the version.
 */
using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Interface;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Rendering;

namespace BattleSandbox.Engine.Tests.Rendering;

public class SpriteTests
{
    /// <summary>
    /// In the first case 200 / 100 gives a width of 2 and 50 / 100 a height of 0.5. Extents are
    /// half sizes, hence the doubling.
    /// </summary>
    [Theory]
    [InlineData(200, 50, 100f, 2f, 0.5f)]
    [InlineData(64, 64, 32f, 2f, 2f)]
    [InlineData(30, 90, 60f, 0.5f, 1.5f)]
    public void A_sprite_measures_its_pixels_over_its_density_and_its_bounds_are_twice_the_extents(int w, int h, float ppu, float sizeX, float sizeY)
    {
        var sprite = Sprite.Create(new Texture2D(w, h), ppu);
        Assert.Equal(new Vector2(sizeX, sizeY), sprite.Size);
        Assert.Equal(sizeX, sprite.Bounds.Extents.X * 2f, 5);
        Assert.Equal(sizeY, sprite.Bounds.Extents.Y * 2f, 5);
        Assert.Equal(Vector3.Zero, sprite.Bounds.Center); // a centred pivot
    }

    [Fact]
    public void A_pivot_at_the_bottom_puts_the_bounds_above_the_object()
    {
        // The sprite is 200 / 100 = 2 units tall. With the pivot on its lower edge it spans y from
        // 0 to 2, which puts the centre at 1.
        var sprite = Sprite.Create(new Texture2D(100, 200), 100f, new Vector2(0.5f, 0f));
        Assert.Equal(new Vector3(0f, 1f, 0f), sprite.Bounds.Center);
        Assert.Equal(0f, sprite.Bounds.Min.Y, 5);
    }

    [Fact]
    public void A_part_of_a_texture_must_lie_inside_it()
    {
        var texture = new Texture2D(64, 32);
        // Ends at 32 + 32 = 64, exactly on the texture's right edge, which is still allowed.
        // Starting at 40 it would end at 72 and is refused.
        var part = Sprite.Create(texture, new UiRect(32, 0, 32, 32), new Vector2(0.5f, 0.5f), 32f);
        Assert.Equal(new Vector2(1f, 1f), part.Size);
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(texture, new UiRect(40, 0, 32, 32), new Vector2(0.5f, 0.5f)));
        // The size is divided by the density, so zero has no meaning.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(texture, 0f));
    }

    [Fact]
    public void A_sprite_renderer_s_bounds_follow_the_sprite_size_times_its_object_scale_and_turn()
    {
        var world = new World();
        var obj = world.CreateObject("Marker");
        obj.Transform.Position = new Vector3(2, 0, 3);
        obj.Transform.LocalScale = new Vector3(2, 3, 1);
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(new Texture2D(100, 50), 100f);
        // The sprite measures 1 by 0.5 and is scaled by 2 and 3. It is flat, so the scale along z
        // adds nothing.
        Assert.Equal(new Vector3(2f, 1.5f, 0f), r.Bounds.Size);
        // A quarter turn about X lays the height along z: 1.5 moves from Size.Y to Size.Z, and y
        // drops to zero within rounding.
        obj.Transform.Rotation = BattleSandbox.Engine.Maths.Mathf.Euler(90, 0, 0); // laid on the ground
        var lying = r.Bounds;
        Assert.Equal(2f, lying.Size.X, 4);
        Assert.Equal(0f, lying.Size.Y, 4);
        Assert.Equal(1.5f, lying.Size.Z, 4);
        Assert.Equal(new Vector3(2, 0, 3), lying.Center);
    }

    [Fact]
    public void A_pattern_maps_characters_to_palette_colours_and_anything_else_to_transparent()
    {
        var red = new Color(1, 0, 0);
        var blue = new Color(0, 0, 1);
        // The longest row sets the width of 3 and the number of rows the height of 2. The first
        // string becomes row y = 0, and the dot has no palette entry, so it turns transparent.
        var sprite = Sprites.FromPattern(["r.b", "bb"], new Dictionary<char, Color> { ['r'] = red, ['b'] = blue }, 16f);
        var t = sprite.Texture;
        Assert.Equal((3, 2), (t.Width, t.Height));
        Assert.Equal(red, t.GetPixel(0, 0));
        Assert.Equal(0f, t.GetPixel(1, 0).A);
        Assert.Equal(blue, t.GetPixel(2, 0));
        Assert.Equal(0f, t.GetPixel(2, 1).A); // a short row is padded with transparency
        Assert.Equal(FilterMode.Point, t.Filter);
    }

    [Fact]
    public void Shapes_are_solid_inside_clear_outside_and_smooth_between()
    {
        var disc = Sprites.Circle(64, Color.White).Texture;
        Assert.Equal(1f, disc.GetPixel(32, 32).A);
        Assert.Equal(0f, disc.GetPixel(1, 1).A);
        bool smoothEdge = false;
        // Walks from the left edge to the middle along the centre row, which must cross the rim.
        // One partly transparent pixel is enough to prove the edge is smoothed.
        for (int x = 0; x < 32; x++)
        {
            float a = disc.GetPixel(x, 32).A;
            if (a > 0.05f && a < 0.95f) smoothEdge = true;
        }
        Assert.True(smoothEdge);
        Assert.Equal(1f, disc.GetPixel(0, 32).R); // transparent pixels keep the colour: no dark fringes

        var ring = Sprites.Ring(64, 8f, Color.White).Texture;
        Assert.Equal(0f, ring.GetPixel(32, 32).A);
        // A ring 8 pixels thick fills about x = 0 to 8 on this row, so x = 4 lies in the middle of
        // the band.
        Assert.Equal(1f, ring.GetPixel(4, 32).A);

        var star = Sprites.Star(64, 5, 0.45f, Color.White).Texture;
        Assert.Equal(1f, star.GetPixel(32, 32).A);
        Assert.Equal(1f, star.GetPixel(32, 4).A);   // the top point
        Assert.Equal(0f, star.GetPixel(4, 4).A);    // between points
    }

    [Fact]
    public void Applying_changed_pixels_raises_the_version_the_backend_watches()
    {
        var t = new Texture2D(2, 2);
        int v = t.Version;
        t.SetPixel(1, 1, new Color(0.2f, 0.4f, 0.6f, 0.8f));
        t.Apply();
        Assert.Equal(v + 1, t.Version);
        var c = t.GetPixel(1, 1);
        // Compared to two decimals, since colours are kept as bytes and may come back slightly
        // rounded.
        Assert.Equal(0.4f, c.G, 2);
        // Valid columns are 0 and 1, so 2 is the first one outside.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixel(2, 0));
    }
}
