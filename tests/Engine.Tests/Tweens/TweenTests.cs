/*
 * Steps a World at 60 frames per second and checks what its tweens do to transforms and values
 * over time. A test makes an object with NewTransform, starts a tween through _world.Tweens and
 * advances it with Run; the tweens get time from those steps. xUnit builds a new instance for each
 * case, so _world is fresh every time. Checks near an end keep a few frames of margin, because
 * summed float frames need not meet a duration exactly.
 */
using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Tweens;

namespace BattleSandbox.Engine.Tests.Tweens;

public class TweenTests
{
    private const float Frame = 1f / 60f;
    private readonly World _world = new(new WorldOptions { Seed = 1 });

    /// <summary>
    /// Rounds to whole frames: 0.25 s gives 15 steps and 0.1 s gives 6. A span under half a frame
    /// runs none.
    /// </summary>
    private void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) _world.Step(Frame);
    }

    private Transform NewTransform(string name = "box") => _world.CreateObject(name).Transform;

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void A_tween_ends_on_its_target_after_its_duration_and_completes_once(float duration)
    {
        var t = NewTransform();
        int completions = 0;
        var tween = _world.Tweens.Scale(t, new Vector3(3f), duration).SetEase(Ease.Linear).OnComplete(() => completions++);

        // Stops two frames short, then goes one past the end: for 0.1 s that is 4 steps, with the
        // scale near 2.33, then 3 more.
        Run(duration - 2 * Frame);
        Assert.True(tween.IsActive);
        Assert.True(t.LocalScale.X is > 1f and < 3f);

        Run(3 * Frame);
        // Exact equality: the last step must land on the target itself although the frame time
        // overshoots the duration.
        Assert.Equal(new Vector3(3f), t.LocalScale);
        Assert.False(tween.IsActive);
        Assert.True(tween.IsComplete);

        // Gives a second completion half a second to show itself.
        Run(0.5f);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Linear_progress_is_proportional_to_time()
    {
        var t = NewTransform();
        _world.Tweens.Move(t, new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear);
        // 15 of 60 frames give a quarter of 10 units; the 30 that follow bring it to three
        // quarters.
        Run(0.25f);
        Assert.Equal(2.5f, t.Position.X, 3);
        Run(0.5f);
        Assert.Equal(7.5f, t.Position.X, 3);
    }

    [Theory]
    [InlineData(10f, 20f, 0.5f)]  // a bullet: 10 units at 20 units per second
    [InlineData(3f, 1f, 3f)]
    [InlineData(40f, 20f, 2f)]
    public void A_speed_based_tween_takes_distance_over_speed(float distance, float speed, float expectedSeconds)
    {
        var t = NewTransform();
        t.Position = new Vector3(1f, 2f, 3f);
        // (3, 0, 4) has length 5, so the direction is (0.6, 0, 0.8) and a distance of 10 ends at
        // (7, 2, 11). Moving on two axes makes the test measure true distance, not one component.
        var target = t.Position + Vector3.Normalize(new Vector3(3f, 0f, 4f)) * distance;
        int completions = 0;
        // With SetSpeedBased the third argument of Move counts as units per second, not seconds.
        var tween = _world.Tweens.Move(t, target, speed).SetSpeedBased().SetEase(Ease.Linear).OnComplete(() => completions++);

        Run(expectedSeconds / 2f);
        Assert.Equal(distance / 2f, Vector3.Distance(new Vector3(1f, 2f, 3f), t.Position), 2);
        // By now Duration holds seconds: 40 units at 20 per second read 2, not the 20 passed in.
        Assert.Equal(expectedSeconds, tween.Duration, 4);

        Run(expectedSeconds / 2f - 2 * Frame);
        Assert.Equal(0, completions);
        Run(3 * Frame);
        Assert.Equal(1, completions);
        Assert.True(Vector3.Distance(target, t.Position) < 1e-4f);
    }

    [Fact]
    public void A_speed_based_tween_that_has_nowhere_to_go_completes_at_once()
    {
        var t = NewTransform();
        bool done = false;
        // The target is the current position, so distance over speed is 0 / 20 = 0 s and a single
        // step has to bring the callback.
        _world.Tweens.Move(t, t.Position, 20f).SetSpeedBased().OnComplete(() => done = true);
        _world.Step(Frame);
        Assert.True(done);
    }

    [Fact]
    public void A_forever_yoyo_goes_back_and_forth_and_never_completes()
    {
        var t = NewTransform();
        bool completed = false;
        // A loop count of -1 sets no end. The 0.3 s is one leg, so a full swing out and back takes
        // 0.6 s.
        var tween = _world.Tweens.Scale(t, 2f, 0.3f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);

        Run(0.15f);
        Assert.Equal(1.5f, t.LocalScale.X, 2);
        Run(0.15f);
        Assert.Equal(2f, t.LocalScale.X, 2);
        Run(0.15f);
        Assert.Equal(1.5f, t.LocalScale.X, 2);
        Run(0.15f);
        Assert.Equal(1f, t.LocalScale.X, 2);

        // 60 s is 100 full swings, so the scale is back at 1. A single frame moves it by about
        // 0.056, so being one frame out of phase would already fail at two places.
        Run(60f);     // a minute later still swinging, in phase
        Assert.Equal(1f, t.LocalScale.X, 2);
        Run(0.3f);
        Assert.Equal(2f, t.LocalScale.X, 2);
        Assert.True(tween.IsActive);
        Assert.False(completed);
    }

    /// <summary>
    /// Yoyo legs alternate, so an even count ends at 1 and an odd count at 2; Restart goes up in
    /// each leg and ends at 2 for any count.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Yoyo, 2, 1f)]     // out and back: ends where it began
    [InlineData(LoopType.Yoyo, 3, 2f)]
    [InlineData(LoopType.Restart, 2, 2f)]
    [InlineData(LoopType.Restart, 1, 2f)]
    public void Finite_loops_end_on_the_last_leg_and_complete_once(LoopType type, int loops, float expectedEnd)
    {
        var t = NewTransform();
        int completions = 0;
        _world.Tweens.Scale(t, 2f, 0.2f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completions++);

        // The duration is per leg: three loops take 36 frames, so this runs 34 and the next call
        // passes the end by one.
        Run(0.2f * loops - 2 * Frame);
        Assert.Equal(0, completions);
        Run(3 * Frame);
        Assert.Equal(1, completions);
        Assert.Equal(new Vector3(expectedEnd), t.LocalScale);
    }

    [Fact]
    public void Restart_loops_jump_back_to_the_start_each_cycle()
    {
        var t = NewTransform();
        _world.Tweens.Scale(t, 2f, 0.2f).SetEase(Ease.Linear).SetLoops(3, LoopType.Restart);
        Run(0.3f);
        Assert.Equal(1.5f, t.LocalScale.X, 2); // half way through the second cycle, going up again
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 10, 1f)]     // the button press
    [InlineData(2f, 0.5f, 1f, 10, 1f)]
    [InlineData(1f, 1f, 1f, 3, 0f)]
    [InlineData(1f, 1f, 1f, 25, 0.5f)]
    public void A_punch_moves_the_scale_and_ends_exactly_where_it_began(float x, float y, float z, int vibrato, float elasticity)
    {
        var t = NewTransform();
        var start = new Vector3(x, y, z);
        t.LocalScale = start;
        bool done = false;
        _world.Tweens.PunchScale(t, new Vector3(-0.1f), 0.1f, vibrato, elasticity).SetEase(Ease.InOutQuad).OnComplete(() => done = true);

        float furthest = 0f;
        // The punch lasts 6 frames, so five steps sample it while it still runs.
        for (int i = 0; i < 5; i++)
        {
            _world.Step(Frame);
            furthest = MathF.Max(furthest, Vector3.Distance(start, t.LocalScale));
        }
        Assert.True(furthest > 0.02f, $"the punch barely moved ({furthest})");
        // The length of (-0.1, -0.1, -0.1) is 0.1 × √3, about 0.173; the swing may not go beyond
        // the given offset, apart from rounding.
        Assert.True(furthest <= 0.1f * MathF.Sqrt(3f) + 1e-5f);

        Run(0.1f);
        Assert.True(done);
        // Exact equality, so that punch after punch cannot make the scale creep away from its
        // start.
        Assert.Equal(start, t.LocalScale);
    }

    [Fact]
    public void A_punch_whose_completion_rewinds_its_target_leaves_the_scale_as_before_the_press()
    {
        var t = NewTransform();
        t.LocalScale = new Vector3(1.2f);
        // The callback rewinds the tweens of the very transform whose tween is just completing.
        // That must neither shift the scale nor leave a tween active.
        _world.Tweens.PunchScale(t, new Vector3(-0.1f), 0.1f, 10, 1f).SetEase(Ease.InOutQuad)
            .SetLink(t.SceneObject)
            .OnComplete(() => _world.Tweens.Rewind(t));
        Run(0.2f);
        Assert.Equal(new Vector3(1.2f), t.LocalScale);
        Assert.Equal(0, _world.Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_stops_a_tween_where_it_is_without_its_completion_callback()
    {
        var t = NewTransform();
        bool completed = false;
        var tween = _world.Tweens.Move(t, new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        Run(0.5f);

        Assert.Equal(1, _world.Tweens.Kill(t));
        // Read after Kill, so it is the place where the tween stopped; 60 further steps must not
        // change it.
        float x = t.Position.X;
        Run(1f);

        Assert.False(completed);
        Assert.False(tween.IsActive);
        // A killed tween is neither active nor complete, so IsActive being false does not mean
        // that it reached its end.
        Assert.False(tween.IsComplete);
        Assert.Equal(x, t.Position.X);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_calls_back()
    {
        var t = NewTransform();
        bool completed = false;
        _world.Tweens.Move(t, new Vector3(10f, 0f, 0f), 1f).OnComplete(() => completed = true);
        Run(0.2f);
        // No step runs between this call and the checks, so the end value and the callback must
        // both come from inside DOKill.
        t.DOKill(complete: true);
        Assert.True(completed);
        Assert.Equal(new Vector3(10f, 0f, 0f), t.Position);
    }

    [Fact]
    public void Kill_by_object_reaches_the_tweens_of_its_transform_and_spares_others()
    {
        var a = NewTransform("a");
        var b = NewTransform("b");
        _world.Tweens.Scale(a, 2f, 1f);
        _world.Tweens.Move(a, Vector3.One, 1f);
        var other = _world.Tweens.Scale(b, 2f, 1f);

        // Kill returns how many tweens it stopped. These two were started on the transform, yet
        // the scene object finds them.
        Assert.Equal(2, _world.Tweens.Kill(a.SceneObject));
        Assert.True(other.IsActive);
        Run(1.1f);
        Assert.Equal(new Vector3(2f), b.LocalScale);
        // No step ran before the kill, so the scale of a was never touched.
        Assert.Equal(Vector3.One, a.LocalScale);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_stops_without_completing()
    {
        var t = NewTransform();
        bool completed = false;
        var tween = _world.Tweens.Move(t, new Vector3(10f, 0f, 0f), 1f).OnComplete(() => completed = true);
        Run(0.3f);
        _world.Destroy(t.SceneObject);
        // The position is still read after Destroy; it serves to show that the tween writes
        // nothing more.
        float x = t.Position.X;
        Run(1f);

        Assert.False(tween.IsActive);
        Assert.False(completed);
        Assert.Equal(x, t.Position.X);
    }

    [Fact]
    public void A_linked_value_tween_dies_with_its_link()
    {
        var widget = _world.CreateObject("widget");
        float alpha = 1f;
        bool completed = false;
        // With a null target there is no transform to tie the tween to, so SetLink is what ends it
        // when the widget is destroyed. The value goes from 1 down to 0 through the two delegates.
        var tween = _world.Tweens.To(null, () => alpha, v => alpha = v, 0f, 1f).SetLink(widget).OnComplete(() => completed = true);
        Run(0.2f);
        _world.Destroy(widget);
        float seen = alpha;
        Run(1f);
        Assert.False(tween.IsActive);
        Assert.False(completed);
        Assert.Equal(seen, alpha);
        // Shows that the tween did run before its link died; otherwise one that never started
        // would pass as well.
        Assert.True(seen < 1f);
    }

    [Fact]
    public void Rewind_puts_the_start_value_back_and_holds_it()
    {
        var t = NewTransform();
        _world.Tweens.Scale(t, 3f, 1f);
        Run(0.5f);
        Assert.NotEqual(Vector3.One, t.LocalScale);

        Assert.Equal(1, t.DORewind());
        Assert.Equal(Vector3.One, t.LocalScale);
        // A rewound tween stays still while time passes, until Play is called.
        Run(0.5f);
        Assert.Equal(Vector3.One, t.LocalScale);

        _world.Tweens.Play(t);
        // Play covers the whole second again from the start value: 63 frames, three more than
        // needed.
        Run(1.05f);
        Assert.Equal(new Vector3(3f), t.LocalScale);
    }

    [Fact]
    public void A_one_axis_scale_leaves_the_other_axes_to_others()
    {
        var t = NewTransform();
        t.LocalScale = new Vector3(1f, 2f, 3f);
        _world.Tweens.ScaleX(t, -1f, 0.3f);
        Run(0.1f);
        // Written a third of the way through the tween. If the tween wrote the whole vector, its
        // next step would put Y back to 2.
        t.LocalScale = t.LocalScale with { Y = 5f };
        Run(0.3f);
        Assert.Equal(new Vector3(-1f, 5f, 3f), t.LocalScale);
    }

    [Fact]
    public void A_delay_holds_the_value_and_the_start_is_read_when_the_delay_ends()
    {
        var t = NewTransform();
        var tween = _world.Tweens.Move(t, new Vector3(4f, 0f, 0f), 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        Run(0.25f);
        t.Position = new Vector3(2f, 0f, 0f);  // moved by something else before the tween starts
        // One frame more than the rest of the delay, so rounding cannot leave the tween waiting.
        Run(0.25f + Frame);
        Assert.True(tween.HasStarted);
        Run(0.5f);
        // From 2 to 4, half way is 3. A start read when the tween was created would be 0 and give
        // about 2.
        Assert.Equal(3f, t.Position.X, 1);
    }

    [Fact]
    public void Pause_stops_scaled_tweens_and_not_unscaled_ones()
    {
        var a = NewTransform("scaled");
        var b = NewTransform("unscaled");
        _world.Tweens.Scale(a, 2f, 1f);
        _world.Tweens.Scale(b, 2f, 1f).SetUnscaledTime();
        // Steps go on at time scale 0, but scaled tweens get no time from them.
        _world.Time.TimeScale = 0f;
        Run(1.1f);
        Assert.Equal(Vector3.One, a.LocalScale);
        Assert.Equal(new Vector3(2f), b.LocalScale);
    }

    [Fact]
    public void A_tween_started_by_a_completion_waits_for_the_next_frame()
    {
        var t = NewTransform();
        Tween? second = null;
        // A duration of 0 completes in the first step, so the second tween is added while the
        // tweens are being updated. It must not move in that same step, or the scale would already
        // have left 2.
        _world.Tweens.Scale(t, 2f, 0f).OnComplete(() => second = _world.Tweens.Scale(t, 4f, 1f).SetEase(Ease.Linear));
        _world.Step(Frame);
        Assert.NotNull(second);
        Assert.Equal(new Vector3(2f), t.LocalScale);
        Assert.False(second!.HasStarted);
        Run(1.05f);
        Assert.Equal(new Vector3(4f), t.LocalScale);
    }

    [Theory]
    [InlineData(0f, 0f, -360f, 10f)]   // the interface spinner: clockwise once every 10 s
    [InlineData(0f, 360f, 0f, 3f)]     // the object spinner
    public void A_full_turn_rotates_the_whole_way_and_restarts_forever(float x, float y, float z, float seconds)
    {
        var t = NewTransform();
        var axis = Vector3.Normalize(new Vector3(x, y, z));
        // A target of 360 degrees is the same orientation as the start, so a shortest-path blend
        // of quaternions would not move at all; the tween has to go through the angles.
        _world.Tweens.LocalRotate(t, new Vector3(x, y, z), seconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);

        float done = 0f;
        foreach (float turns in new[] { 0.25f, 0.5f, 0.75f, 1.25f, 3.5f })
        {
            // Run takes the difference from the last checkpoint. The later ones, 1.25 and 3.5
            // turns, fall after restarts.
            Run((turns - done) * seconds);
            done = turns;
            var expected = Quaternion.CreateFromAxisAngle(axis, turns * 2f * MathF.PI);
            // After a full turn the expected quaternion changes sign for the same rotation, hence
            // the absolute value. The limit of 0.9995 allows about 3.6 degrees; one frame of the 3
            // s spinner is 2 degrees.
            float dot = MathF.Abs(Quaternion.Dot(expected, t.LocalRotation));
            Assert.True(dot > 0.9995f, $"after {turns} turns the rotation is off (dot {dot})");
        }
        Assert.True(_world.Tweens.IsTweening(t));
    }
}
