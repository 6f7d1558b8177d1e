/*
 * Checks the touches and key states that the input system shows in each frame, given the feeds
 * made before it. Tests feed a change, step the world and then read the result, since one step
 * gathers the feeds into a frame. A finger shows one phase per frame, so feeds that would need two
 * phases at once are spread over the following frames. Feeds that do not fit the finger's state
 * throw at the call itself, without waiting for a step.
 */
using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Input;

namespace BattleSandbox.Engine.Tests.Input;

public class TouchInputTests
{
    private readonly World _world = new();
    private InputSystem Input => _world.Input;

    /// <summary>
    /// Steps one frame and returns its only touch. It fails the test if that frame has no touch or
    /// more than one, so it suits single-finger tests only.
    /// </summary>
    private Touch StepAndSingle()
    {
        _world.Step(1f / 60f);
        Assert.Equal(1, Input.TouchCount);
        return Input.GetTouch(0);
    }

    [Fact]
    public void A_fed_finger_goes_through_every_phase_with_its_frame_deltas()
    {
        Input.BeginTouch(3, new Vector2(100, 200));
        var began = StepAndSingle();
        Assert.Equal(new Touch(3, TouchPhase.Began, new Vector2(100, 200), Vector2.Zero), began);

        Assert.Equal(TouchPhase.Stationary, StepAndSingle().Phase); // nothing fed: resting

        Input.MoveTouch(3, new Vector2(110, 190));
        // The delta is measured from the last frame's position: (110 - 100, 190 - 200) = (10,
        // -10).
        Assert.Equal(new Touch(3, TouchPhase.Moved, new Vector2(110, 190), new Vector2(10, -10)), StepAndSingle());

        Input.MoveTouch(3, new Vector2(110, 190)); // a "move" to where it is rests
        Assert.Equal(TouchPhase.Stationary, StepAndSingle().Phase);

        Input.EndTouch(3, new Vector2(115, 190));
        // A lift may carry a last position. The shift from x 110 to 115 shows up as the delta of
        // the Ended frame, with no Moved frame before it.
        Assert.Equal(new Touch(3, TouchPhase.Ended, new Vector2(115, 190), new Vector2(5, 0)), StepAndSingle());

        // Ended lasts one frame; the next step drops the finger from the list.
        _world.Step(1f / 60f);
        Assert.Equal(0, Input.TouchCount);
        Assert.False(Input.IsFingerDown(3));
    }

    [Fact]
    public void A_tap_fed_within_one_frame_still_shows_a_began_frame_and_an_ended_frame()
    {
        Input.BeginTouch(0, new Vector2(5, 5));
        // Fed before any step has shown the finger, so the end has to wait until Began has had its
        // own frame.
        Input.EndTouch(0);
        Assert.Equal(TouchPhase.Began, StepAndSingle().Phase);
        Assert.Equal(TouchPhase.Ended, StepAndSingle().Phase);
        _world.Step(1f / 60f);
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void Moves_fed_between_two_frames_arrive_as_one_move_with_the_whole_delta()
    {
        Input.BeginTouch(0, new Vector2(0, 0));
        _world.Step(1f / 60f);
        Input.MoveTouch(0, new Vector2(4, 0));
        Input.MoveTouch(0, new Vector2(9, 3));
        var moved = StepAndSingle();
        Assert.Equal(TouchPhase.Moved, moved.Phase);
        Assert.Equal(new Vector2(9, 3), moved.Position);
        // Measured from the position at the last frame, (0, 0), and not from the first of the two
        // moves, which would give (5, 3).
        Assert.Equal(new Vector2(9, 3), moved.DeltaPosition);
    }

    [Fact]
    public void A_cancelled_finger_reports_canceled_not_ended()
    {
        Input.BeginTouch(1, new Vector2(10, 10));
        _world.Step(1f / 60f);
        Input.CancelTouch(1);
        Assert.Equal(TouchPhase.Canceled, StepAndSingle().Phase);
    }

    [Fact]
    public void Two_fingers_are_listed_in_the_order_they_went_down_and_keep_their_ids()
    {
        Input.BeginTouch(7, new Vector2(1, 1));
        _world.Step(1f / 60f);
        Input.BeginTouch(2, new Vector2(2, 2));
        _world.Step(1f / 60f);
        Assert.Equal(2, Input.TouchCount);
        // GetTouch takes a place in the list, not a finger id: finger 7 is at index 0 because it
        // went down first, though 2 is the lower id.
        Assert.Equal((7, TouchPhase.Stationary), (Input.GetTouch(0).FingerId, Input.GetTouch(0).Phase));
        Assert.Equal((2, TouchPhase.Began), (Input.GetTouch(1).FingerId, Input.GetTouch(1).Phase));
        Assert.True(Input.TryGetTouchByFinger(2, out var second));
        Assert.Equal(new Vector2(2, 2), second.Position);
        // Index 2 is one past the end of a two-touch list, even though a finger with id 2 is down.
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(2));
    }

    [Fact]
    public void Feeding_a_finger_out_of_order_is_refused()
    {
        Assert.Throws<InvalidOperationException>(() => Input.MoveTouch(0, Vector2.Zero));
        Assert.Throws<InvalidOperationException>(() => Input.EndTouch(0));
        Input.BeginTouch(0, Vector2.Zero);
        // Refused although no step has run yet, so a finger counts as down from the moment it is
        // fed.
        Assert.Throws<InvalidOperationException>(() => Input.BeginTouch(0, Vector2.One));
    }

    [Fact]
    public void A_finger_lifted_and_put_down_again_before_a_frame_ends_then_begins_again()
    {
        Input.BeginTouch(0, new Vector2(1, 1));
        _world.Step(1f / 60f);
        Input.EndTouch(0);
        // Lift and new press are fed in the same gap. The lift gets the next frame and the press
        // the one after; merging them would look like a finger that jumped to (50, 50).
        Input.BeginTouch(0, new Vector2(50, 50));
        Assert.Equal(TouchPhase.Ended, StepAndSingle().Phase);
        var again = StepAndSingle();
        Assert.Equal((TouchPhase.Began, new Vector2(50, 50)), (again.Phase, again.Position));
    }

    [Fact]
    public void A_key_press_is_down_for_one_frame_held_until_released_and_up_for_one_frame()
    {
        Input.PressKey(Key.Escape);
        _world.Step(1f / 60f);
        Assert.True(Input.GetKeyDown(Key.Escape));
        Assert.True(Input.GetKey(Key.Escape));
        _world.Step(1f / 60f);
        // GetKeyDown marks only the frame of the press, while GetKey stays true until the release.
        Assert.False(Input.GetKeyDown(Key.Escape));
        Assert.True(Input.GetKey(Key.Escape));
        Input.ReleaseKey(Key.Escape);
        _world.Step(1f / 60f);
        Assert.True(Input.GetKeyUp(Key.Escape));
        Assert.False(Input.GetKey(Key.Escape));
        Input.TapKey(Key.Space);
        _world.Step(1f / 60f);
        Assert.True(Input.GetKeyDown(Key.Space));
        Assert.False(Input.GetKeyDown(Key.Escape));
    }
}
