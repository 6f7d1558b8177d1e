using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Input;

namespace BattleSandbox.Engine.Tests.Input;

public class PointerTouchMapperTests
{
    private const int Width = 1280;
    private const int Height = 720;

    private readonly World _world = new(new WorldOptions { ScreenWidth = Width, ScreenHeight = Height });
    private readonly PointerTouchMapper _mapper;

    public PointerTouchMapperTests() => _mapper = new PointerTouchMapper(_world.Input);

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
        return _world.Input.Touches.ToList();
    }

    [Fact]
    public void Mouse_press_move_hold_and_release_become_the_phases_of_finger_0_with_y_up()
    {
        var began = Assert.Single(Frame(Mouse(100, 700, down: true, pressed: true)));
        Assert.Equal(new Touch(0, TouchPhase.Began, new Vector2(100, 20), Vector2.Zero), began);

        var moved = Assert.Single(Frame(Mouse(130, 650, down: true)));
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
        Assert.Equal(TouchPhase.Began, Assert.Single(Frame(Mouse(10, 10, down: false, pressed: true, released: true))).Phase);
        Assert.Equal(TouchPhase.Ended, Assert.Single(Frame(Mouse(10, 10, down: false))).Phase);
    }

    [Theory]
    [InlineData(-1f, true)]  // wheel towards the user: fingers close
    [InlineData(1f, false)]  // wheel away: fingers open
    public void A_wheel_notch_is_a_short_pinch_whose_two_moved_fingers_close_or_open(float wheel, bool closing)
    {
        var down = Frame(Mouse(640, 360, down: false, wheel: wheel));
        Assert.Equal(2, down.Count);
        Assert.All(down, t => Assert.Equal(TouchPhase.Began, t.Phase));

        int movedFrames = 0;
        for (int frame = 0; frame < 60; frame++)
        {
            var touches = Frame(Mouse(640, 360, down: false));
            if (touches.Count == 0) break;
            Assert.Equal(2, touches.Count);
            if (touches[0].Phase == TouchPhase.Ended) { Assert.Equal(TouchPhase.Ended, touches[1].Phase); continue; }
            Assert.All(touches, t => Assert.Equal(TouchPhase.Moved, t.Phase));
            // The distance a pinch handler measures: now, and a frame ago (position less delta).
            float now = Vector2.Distance(touches[0].Position, touches[1].Position);
            float before = Vector2.Distance(touches[0].Position - touches[0].DeltaPosition, touches[1].Position - touches[1].DeltaPosition);
            if (closing) Assert.True(now < before, $"frame {frame}: {now} should be below {before}");
            else Assert.True(now > before, $"frame {frame}: {now} should be above {before}");
            movedFrames++;
        }
        Assert.Equal(_mapper.PinchFramesPerNotch, movedFrames);
        Assert.Empty(_world.Input.Touches);
    }

    [Fact]
    public void The_pinch_centres_on_the_mouse_or_on_the_screen_when_the_mouse_is_outside()
    {
        var onMouse = Frame(Mouse(200, 100, down: false, wheel: 1f));
        Assert.Equal(new Vector2(200, Height - 100), (onMouse[0].Position + onMouse[1].Position) / 2f);
        for (int i = 0; i < 30; i++) Frame(Mouse(200, 100, down: false));

        var outside = Mouse(-50, -50, down: false, wheel: 1f);
        outside.MouseInWindow = false;
        var centred = Frame(outside);
        Assert.Equal(new Vector2(Width / 2f, Height / 2f), (centred[0].Position + centred[1].Position) / 2f);
    }

    [Fact]
    public void Many_wheel_notches_down_keep_pinching_closed_without_the_fingers_crossing()
    {
        Frame(Mouse(640, 360, down: false, wheel: -6f));
        int moved = 0;
        for (int frame = 0; frame < 200 && (moved == 0 || _world.Input.TouchCount > 0); frame++)
        {
            var touches = Frame(Mouse(640, 360, down: false));
            if (touches.Count != 2 || touches[0].Phase != TouchPhase.Moved) continue;
            moved++;
            Assert.True(touches[0].Position.X < touches[1].Position.X, "the left finger stays left");
            float now = Vector2.Distance(touches[0].Position, touches[1].Position);
            float before = Vector2.Distance(touches[0].Position - touches[0].DeltaPosition, touches[1].Position - touches[1].DeltaPosition);
            Assert.True(now < before);
        }
        Assert.Equal(6 * _mapper.PinchFramesPerNotch, moved);
    }

    [Fact]
    public void Touch_screen_points_become_fingers_of_their_own_and_the_mouse_is_ignored()
    {
        var state = Mouse(5, 5, down: true, pressed: true);
        state.TouchPoints = [new RawTouchPoint(101, new Vector2(100, 700)), new RawTouchPoint(205, new Vector2(300, 700))];
        var both = Frame(state);
        Assert.Equal([(0, TouchPhase.Began), (1, TouchPhase.Began)], both.Select(t => (t.FingerId, t.Phase)));
        Assert.Equal(new Vector2(300, 20), both[1].Position);

        state.MousePressed = false;
        state.TouchPoints = [new RawTouchPoint(205, new Vector2(320, 690))];
        var after = Frame(state);
        Assert.Equal([(0, TouchPhase.Ended), (1, TouchPhase.Moved)], after.Select(t => (t.FingerId, t.Phase)));
    }
}
