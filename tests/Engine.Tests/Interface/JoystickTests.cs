/*
 * Checks how a joystick turns a finger's offset from its centre into two axes, and which finger it
 * listens to. The fixture's canvas has one unit per pixel, so an offset in pixels divided by the
 * radius of 100 gives the expected value. A finger has to go down on the stick first; after that
 * its moves count even far outside it.
 */
using System.Numerics;
using BattleSandbox.Engine.Interface;

namespace BattleSandbox.Engine.Tests.Interface;

public class JoystickTests
{
    private readonly InterfaceFixture _ui = new();
    private readonly Joystick _stick;
    /// <summary>
    /// The lower-left corner at 140 plus half the width of 200 gives 240 on both axes.
    /// </summary>
    private static readonly Vector2 Centre = new(240, 240);

    // A stick 200 units across with its centre at (240, 240): radius 100.
    public JoystickTests() => _stick = InterfaceBuilder.CreateJoystick(_ui.Root, "Stick", InterfaceBuilder.BottomLeft, new Vector2(140, 140), 200);

    [Theory]
    [InlineData(50, 0, 0.5f, 0f)]
    [InlineData(0, -100, 0f, -1f)]
    [InlineData(30, 40, 0.3f, 0.4f)]
    [InlineData(300, 0, 1f, 0f)]              // past the rim: clamped to it
    [InlineData(300, 400, 0.6f, 0.8f)]        // clamped along the same direction
    [InlineData(-1000, -1000, -0.70711f, -0.70711f)]
    public void The_axes_are_the_offset_in_radii_kept_inside_the_unit_circle(float dx, float dy, float h, float v)
    {
        // The press is kept within 90 of the centre on each axis so that it lands on the stick;
        // the full offset follows as a move. For (300, 400) the press is at (90, 90), and the move
        // of length 500 is cut to (300/500, 400/500) = (0.6, 0.8).
        _ui.Down(0, Centre + new Vector2(Math.Clamp(dx, -90, 90), Math.Clamp(dy, -90, 90)));
        _ui.Move(0, Centre + new Vector2(dx, dy));
        Assert.Equal(h, _stick.Horizontal, 4);
        Assert.Equal(v, _stick.Vertical, 4);
        // The small excess over 1 leaves room for rounding when a direction is clamped to the rim.
        Assert.InRange(_stick.Direction.Length(), 0f, 1.0001f);
    }

    [Fact]
    public void Letting_go_returns_both_axes_and_the_knob_to_zero()
    {
        _ui.Down(0, Centre + new Vector2(60, 20));
        Assert.NotEqual(Vector2.Zero, _stick.Handle!.AnchoredPosition);
        _ui.Up(0);
        Assert.Equal((0f, 0f), (_stick.Horizontal, _stick.Vertical));
        Assert.Equal(Vector2.Zero, _stick.Handle.AnchoredPosition);
        Assert.False(_stick.IsHeld);
    }

    [Fact]
    public void Inside_the_dead_zone_the_stick_reads_zero()
    {
        _stick.DeadZone = 0.2f;
        _ui.Down(0, Centre + new Vector2(15, 0));
        // 15 / 100 = 0.15 is under the dead zone of 0.2.
        Assert.Equal(Vector2.Zero, _stick.Direction);
        _ui.Move(0, Centre + new Vector2(50, 0));
        // Outside the zone the plain offset counts, 50 / 100 = 0.5. Stretching the range from the
        // zone's edge would give 0.375.
        Assert.Equal(0.5f, _stick.Horizontal, 4);
    }

    [Fact]
    public void Only_the_finger_that_pressed_the_stick_moves_it()
    {
        _ui.Down(0, Centre + new Vector2(0, 50));
        _ui.Down(1, new Vector2(900, 500)); // another finger elsewhere (a fire button, the ground)
        _ui.Move(1, new Vector2(950, 520));
        Assert.Equal(new Vector2(0f, 0.5f), _stick.Direction);
        _ui.Up(1);
        // Lifting finger 1 must not release the stick that finger 0 still holds.
        Assert.True(_stick.IsHeld);
    }
}
