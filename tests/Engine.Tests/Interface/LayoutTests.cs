/*
 * Checks where canvases and RectTransforms place elements on the screen: scaling with the window,
 * anchors and margins, stretching, mirroring, turning, and elements that have no layout. Expected
 * values are screen pixels with y up, worked out from anchor, offset, size and canvas scale. Tests
 * change the window or a transform and read the bounds again without a World.Step, so the layout
 * has to be current whenever it is read.
 */
using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Interface;
using BattleSandbox.Engine.Maths;

namespace BattleSandbox.Engine.Tests.Interface;

public class LayoutTests
{
    /// <summary>
    /// Compares by distance, because scaling and rotation leave small rounding errors that an exact
    /// match would reject.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(2560, 720, 0f, 2f)]      // follows the width
    [InlineData(2560, 720, 1f, 1f)]      // follows the height
    [InlineData(2560, 720, 0.5f, 1.41421f)] // halfway, in log space
    [InlineData(640, 1440, 0.5f, 1f)]    // half as wide, twice as high: cancels out
    public void The_canvas_scales_with_the_window_from_its_reference_resolution(int width, int height, float match, float scale)
    {
        var world = new World(new WorldOptions { ScreenWidth = width, ScreenHeight = height });
        var canvas = InterfaceBuilder.CreateCanvas(world, "C", new Vector2(1280, 720), match);
        // The two ratios to 1280×720 are blended as powers. For 2560×720 they are 2 and 1, so a
        // match of 0.5 gives √2 × 1 = 1.41421; for 640×1440 they are 0.5 and 2, which gives 1.
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        // The canvas measures the window in its own units: 2560 pixels at scale 2 are 1280 units.
        Assert.Equal(width / scale, canvas.Size.X, 1);
    }

    [Fact]
    public void A_corner_anchored_element_keeps_its_margin_in_canvas_units_when_the_window_grows()
    {
        var ui = new InterfaceFixture(1920, 1080); // scale 1.5
        var rt = InterfaceBuilder.CreateRect(ui.Root, "Badge", InterfaceBuilder.TopRight, new Vector2(-20, -30), new Vector2(100, 50));
        var b = rt.ScreenBounds;
        // The offset runs from the top right corner of the screen to that of the element. At scale
        // 1.5 the margins of 20 and 30 become 30 and 45 pixels, and the size of 100×50 becomes
        // 150×75.
        AssertNear(new Vector2(1920 - 30 - 150, 1080 - 45 - 75), b.Min);
        AssertNear(new Vector2(150, 75), b.Size);
        ui.World.Screen.Resize(1280, 720); // the same layout at scale 1
        AssertNear(new Vector2(1280 - 20 - 100, 720 - 30 - 50), rt.ScreenBounds.Min);
    }

    [Fact]
    public void Stretched_elements_follow_their_parent_with_an_inset_and_nest()
    {
        var ui = new InterfaceFixture();
        var panel = InterfaceBuilder.CreateRect(ui.Root, "Panel", InterfaceBuilder.BottomLeft, new Vector2(100, 100), new Vector2(400, 200));
        // The panel covers (100, 100) to (500, 300), so an inset of 10 on each side leaves (110,
        // 110) to (490, 290).
        var inner = InterfaceBuilder.CreateStretched(panel.Transform, "Inner", 10);
        var half = InterfaceBuilder.CreateStretched(inner.Transform, "Half");
        // Pulls the right anchor back to the middle of the parent: 110 + 380 / 2 = 300, while the
        // other edges stay.
        half.AnchorMax = new Vector2(0.5f, 1f);
        Assert.Equal(UiRect.FromMinMax(new Vector2(110, 110), new Vector2(490, 290)), inner.ScreenBounds);
        Assert.Equal(UiRect.FromMinMax(new Vector2(110, 110), new Vector2(300, 290)), half.ScreenBounds);
    }

    [Fact]
    public void A_negative_x_scale_mirrors_the_element_about_its_pivot_and_it_still_catches_touches()
    {
        var ui = new InterfaceFixture();
        var icon = InterfaceBuilder.CreateImage(ui.Root, "Icon", InterfaceBuilder.Center, Vector2.Zero, new Vector2(100, 60), Color.White);
        // An off-centre pivot makes the mirroring visible: the icon reaches from x 615 to 715
        // before and from 565 to 665 after. That is why x 570 hits it below and x 710 does not.
        icon.RectTransform!.Pivot = new Vector2(0.25f, 0.5f);
        Span<Vector2> before = stackalloc Vector2[4];
        icon.RectTransform.GetScreenCorners(before);
        icon.Transform.LocalScale = new Vector3(-1, 1, 1);
        Span<Vector2> after = stackalloc Vector2[4];
        icon.RectTransform.GetScreenCorners(after);
        var pivot = new Vector2(640, 360);
        for (int i = 0; i < 4; i++)
            AssertNear(new Vector2(2 * pivot.X - before[i].X, before[i].Y), after[i]);
        Assert.True(after[0].X > after[3].X); // the lower-left corner is now on the right
        Assert.Same(icon, ui.World.Interface.Raycast(new Vector2(640 - 70, 360)));
        Assert.Null(ui.World.Interface.Raycast(new Vector2(640 + 70, 360)));
    }

    [Fact]
    public void Rotation_and_scale_from_the_transform_turn_and_grow_the_element()
    {
        var ui = new InterfaceFixture();
        var rt = InterfaceBuilder.CreateRect(ui.Root, "Bar", InterfaceBuilder.Center, Vector2.Zero, new Vector2(200, 20), InterfaceBuilder.Center);
        rt.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var b = rt.ScreenBounds;
        // A quarter turn about the centre swaps width and height, so 200×20 reads as 20×200.
        AssertNear(new Vector2(20, 200), b.Size);
        // The scale works along the element's own x axis, which now points up the screen, so the
        // height doubles to 400 and the width stays 20.
        rt.Transform.LocalScale = new Vector3(2, 1, 1);
        AssertNear(new Vector2(20, 400), rt.ScreenBounds.Size);
        // 190 up is within half the length, 200; in the next check 50 sideways is beyond half the
        // thickness, 10.
        Assert.True(rt.ContainsScreenPoint(new Vector2(640, 360 + 190)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(640 + 50, 360)));
    }

    [Fact]
    public void An_element_not_under_a_canvas_or_in_a_template_has_no_layout()
    {
        var world = new World();
        var loose = world.CreateObject("Loose");
        var rt = loose.AddComponent<RectTransform>();
        Assert.False(rt.TryGetFrame(out _, out _));
        Assert.Equal(default, rt.ScreenBounds);
        // The origin touches the default rectangle, so this shows that the hit test refuses for
        // want of a layout and does not just compare with empty bounds.
        Assert.False(rt.ContainsScreenPoint(Vector2.Zero));

        var template = new SceneObject("Template");
        // This template does have a canvas above the child, but it belongs to no world, and that
        // alone leaves the child without a frame.
        template.AddComponent<Canvas>();
        var child = new SceneObject("Child");
        child.Transform.SetParent(template.Transform);
        Assert.False(child.AddComponent<RectTransform>().TryGetFrame(out _, out _));
    }
}
