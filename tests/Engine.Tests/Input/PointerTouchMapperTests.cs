/*
 * Checks how PointerTouchMapper turns raw mouse and touch-screen state into the world's touches
 * and pointer. Each test builds a RawPointerState with Mouse, changes it where needed and passes
 * it to Frame, which feeds the mapper and steps the world once. Mapper and world carry state from
 * call to call, so the frames within a test form one sequence and their order matters. Raw y
 * counts down from the top, while the expected positions count it up from the bottom.
 */
using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Input;

namespace BattleSandbox.Engine.Tests.Input;

public class PointerTouchMapperTests
{
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>
    /// Has the same size as the raw states from Mouse, so x passes through unchanged and y becomes
    /// 720 - y.
    /// </summary>
    private readonly World _world = new(new WorldOptions { ScreenWidth = Width, ScreenHeight = Height });
    private readonly PointerTouchMapper _mapper;

    public PointerTouchMapperTests() => _mapper = new PointerTouchMapper(_world.Input);

    /// <summary>
    /// down is the button's state in this frame, while pressed and released mark a change within
    /// it. Nothing here derives one from the other, so a press frame must set both down and
    /// pressed.
    /// </summary>
    private static RawPointerState Mouse(float x, float y, bool down, bool pressed = false, bool released = false, float wheel = 0f) => new()
    {
        ScreenWidth = Width,
        ScreenHeight = Height,
        MousePosition = new Vector2(x, y),
        MouseInWindow = true,
        MouseDown = down,
        MousePressed = pressed,
        MouseReleased = released,
        Wheel = wheel,
    };

    private IReadOnlyList<Touch> Frame(RawPointerState state)
    {
        _mapper.Feed(state);
        _world.Step(1f / 60f);
        // Copied to a list so that a result a test still holds does not depend on what later steps
        // do to Touches.
        return _world.Input.Touches.ToList();
    }

    [Fact]
    public void Mouse_press_move_hold_and_release_become_the_phases_of_finger_0_with_y_up()
    {
        var began = Assert.Single(Frame(Mouse(100, 700, down: true, pressed: true)));
        Assert.Equal(new Touch(0, TouchPhase.Began, new Vector2(100, 20), Vector2.Zero), began);

        var moved = Assert.Single(Frame(Mouse(130, 650, down: true)));
        // The raw move is (+30, -50). With y flipped it goes from 720 - 700 = 20 to 720 - 650 =
        // 70, so the delta is (30, 50).
        Assert.Equal(new Touch(0, TouchPhase.Moved, new Vector2(130, 70), new Vector2(30, 50)), moved);

        var held = Assert.Single(Frame(Mouse(130, 650, down: true)));
        Assert.Equal(TouchPhase.Stationary, held.Phase);

        var ended = Assert.Single(Frame(Mouse(130, 650, down: false, released: true)));
        Assert.Equal((0, TouchPhase.Ended), (ended.FingerId, ended.Phase));

        Assert.Empty(Frame(Mouse(300, 300, down: false)));
    }

    [Fact]
    public void A_click_quicker_than_a_frame_is_still_a_began_and_an_ended()
    {
        // Press and release come in one state with the button already up. The end is held back to
        // the next frame, so that both phases can be seen.
        Assert.Equal(TouchPhase.Began, Assert.Single(Frame(Mouse(10, 10, down: false, pressed: true, released: true))).Phase);
        Assert.Equal(TouchPhase.Ended, Assert.Single(Frame(Mouse(10, 10, down: false))).Phase);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    [InlineData(0.25f)] // a touch pad's fraction of a notch
    public void A_wheel_notch_reaches_the_pointer_and_puts_no_finger_on_the_screen(float wheel)
    {
        Assert.Empty(Frame(Mouse(200, 100, down: false, wheel: wheel)));
        var pointer = _world.Input.Pointer;
        Assert.Equal(wheel, pointer.Wheel);
        Assert.Equal(new Vector2(200, Height - 100), pointer.Position);
        Assert.Empty(Frame(Mouse(200, 100, down: false)));
        // The second frame feeds a wheel of 0, so a notch lasts for one frame only.
        Assert.Equal(0f, pointer.Wheel);
    }

    [Fact]
    public void The_pan_buttons_drag_the_pointer_without_a_touch()
    {
        var pan = Mouse(300, 300, down: false);
        pan.PanDown = true;
        Assert.Empty(Frame(pan));
        Assert.True(_world.Input.Pointer.PanHeld);
        // The first frame of a pan is held but does not continue, as there is no earlier pan
        // position to drag from; the second frame has one.
        Assert.False(_world.Input.Pointer.PanContinues);
        pan.MousePosition = new Vector2(340, 280);
        Assert.Empty(Frame(pan));
        Assert.True(_world.Input.Pointer.PanContinues);
        // From raw (300, 300) to (340, 280) is 40 to the right and, with y flipped, 20 up.
        Assert.Equal(new Vector2(40, 20), _world.Input.Pointer.Delta);
    }

    [Fact]
    public void The_finger_left_when_a_pinch_lifts_one_stays_its_own_touch_and_the_emulated_mouse_begins_nothing()
    {
        var state = Mouse(100, 700, down: true, pressed: true);
        state.TouchPoints = [new RawTouchPoint(7, new Vector2(100, 700)), new RawTouchPoint(8, new Vector2(300, 700))];
        Frame(state);
        // The screen now reports the one finger left only as its emulated mouse.
        var left = Mouse(300, 700, down: true);
        var after = Frame(left);
        Assert.DoesNotContain(after, t => t.Phase == TouchPhase.Began);
        // The emulated button stays down for several frames, and none of them may begin a touch
        // either.
        for (int i = 0; i < 3; i++) Assert.DoesNotContain(Frame(left), t => t.Phase == TouchPhase.Began);
        // The release ends the emulated hold; only after it does a new press count as a touch.
        Frame(Mouse(300, 700, down: false, released: true));
        Assert.Empty(Frame(Mouse(300, 700, down: false)));
        // The next press is a touch again.
        Assert.Equal(TouchPhase.Began, Assert.Single(Frame(Mouse(300, 700, down: true, pressed: true))).Phase);
    }

    [Fact]
    public void Touch_screen_points_become_fingers_of_their_own_and_the_mouse_is_ignored()
    {
        var state = Mouse(5, 5, down: true, pressed: true);
        state.TouchPoints = [new RawTouchPoint(101, new Vector2(100, 700)), new RawTouchPoint(205, new Vector2(300, 700))];
        var both = Frame(state);
        // Raw ids 101 and 205 become fingers 0 and 1 in list order, and the pressed mouse at (5,
        // 5) adds no third.
        Assert.Equal([(0, TouchPhase.Began), (1, TouchPhase.Began)], both.Select(t => (t.FingerId, t.Phase)));
        Assert.Equal(new Vector2(300, 20), both[1].Position);

        state.MousePressed = false;
        state.TouchPoints = [new RawTouchPoint(205, new Vector2(320, 690))];
        var after = Frame(state);
        // Point 101 is missing from this state, which ends finger 0. Point 205 stays finger 1 and
        // does not move down to the lower number.
        Assert.Equal([(0, TouchPhase.Ended), (1, TouchPhase.Moved)], after.Select(t => (t.FingerId, t.Phase)));
    }
}
