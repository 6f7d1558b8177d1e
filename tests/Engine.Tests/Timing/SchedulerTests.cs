/*
 * Tests delayed and repeating calls, both by method name through a component and as actions given
 * to world.Scheduler. Setup supplies a world with a Ticker whose counters record what ran, and the
 * tests step the clock past chosen due times. Delays follow the world's scaled time, so the
 * expected counts come from adding up the stepped seconds. Delayed destroys go through the same
 * scheduler and are checked here for order and pending counts.
 */
using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Tests.Timing;

public class SchedulerTests
{
    private sealed class Ticker : Component
    {
        public List<double> Ticks { get; } = new();
        public int Pings;

        /// <summary>
        /// Rounded because the clock is a sum of small steps and does not land exactly on values
        /// such as 0.3.
        /// </summary>
        private void Tick() => Ticks.Add(Math.Round(World.Time.Time, 3));
        private void Ping() => Pings++;
        private void WithArgument(int x) => Pings += x;
    }

    private static (World, Ticker) Setup()
    {
        var world = TestWorld.Create();
        return (world, world.CreateObject("t").AddComponent<Ticker>());
    }

    [Fact]
    public void Repeating_call_honours_first_delay_and_rate()
    {
        var (world, t) = Setup();
        t.InvokeRepeating("Tick", 0.1f, 0.2f);
        world.RunSeconds(1.0, dt: 0.01f);
        // The first call comes after 0.1 and the rest 0.2 apart; the next would be due at 1.1,
        // past the end of the run.
        Assert.Equal(new[] { 0.1, 0.3, 0.5, 0.7, 0.9 }, t.Ticks);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(-1f)]
    public void A_delay_that_is_not_a_time_runs_at_once_and_holds_up_no_later_call(float delay)
    {
        var (world, t) = Setup();
        t.Invoke("Ping", delay);
        // Adding 10 here and 1 through Ping makes the total of 11 show that both calls ran exactly
        // once.
        world.Scheduler.Schedule(() => t.Pings += 10, delay);
        // Queued behind the odd delays on purpose: NaN compares false with everything, so a due
        // time built from it could upset the queue's order and block this call.
        t.Invoke("Tick", 0.1f);
        world.RunSeconds(0.2, dt: 0.01f);
        Assert.Equal(11, t.Pings);
        Assert.Equal(new[] { 0.1 }, t.Ticks);
    }

    [Fact]
    public void Cancel_by_name_keeps_other_calls_and_cancel_all_stops_everything()
    {
        var (world, t) = Setup();
        t.InvokeRepeating("Tick", 0.1f, 0.1f);
        t.InvokeRepeating("Ping", 0.1f, 0.1f);
        // Both methods run at 0.1, 0.2 and 0.3. After the cancel, Ping alone goes on at 0.4, 0.5
        // and 0.6, giving 3 ticks and 6 pings.
        world.RunSeconds(0.35, dt: 0.01f);
        t.CancelInvoke("Tick");
        Assert.False(t.IsInvoking("Tick"));
        Assert.True(t.IsInvoking("Ping"));
        world.RunSeconds(0.3, dt: 0.01f);
        Assert.Equal(3, t.Ticks.Count);
        Assert.Equal(6, t.Pings);
        t.CancelInvoke();
        world.RunSeconds(0.5, dt: 0.01f);
        Assert.Equal(6, t.Pings);
    }

    [Fact]
    public void Calls_stop_while_the_time_scale_is_zero()
    {
        var (world, t) = Setup();
        t.Invoke("Ping", 0.5f);
        world.RunFrames(20);
        world.Time.TimeScale = 0f;
        // Stepped by frames, because RunSeconds waits for the scaled clock, which stands still
        // here, and would loop until its guard ran out.
        world.RunFrames(600);
        Assert.Equal(0, t.Pings);
        world.Time.TimeScale = 1f;
        // The first 20 frames used about 0.33 of the 0.5 seconds, so 0.2 more is enough if the
        // delay resumed where it stopped.
        world.RunSeconds(0.2);
        Assert.Equal(1, t.Pings);
        Assert.False(t.IsInvoking("Ping"));
    }

    [Theory]
    [InlineData("NoSuchMethod")]
    [InlineData("WithArgument")]
    public void A_name_without_a_parameterless_method_reaches_nothing(string name)
    {
        var (world, t) = Setup();
        t.Invoke(name, 0f);
        t.InvokeRepeating(name, 0f, 0.1f);
        world.RunFrames(30);
        Assert.Equal(0, t.Pings);
        Assert.False(t.IsInvoking(name));
    }

    [Fact]
    public void Calls_die_with_their_component()
    {
        var (world, t) = Setup();
        t.InvokeRepeating("Ping", 0f, 0.1f);
        world.RunSeconds(0.25);
        // Read from the counter instead of written as a number, since the test is about nothing
        // being added after the destroy.
        int before = t.Pings;
        world.Destroy(t.SceneObject);
        world.RunSeconds(1);
        Assert.Equal(before, t.Pings);
        Assert.Equal(0, world.Scheduler.PendingCount);
    }

    [Fact]
    public void A_handle_cancels_its_own_action_and_leaves_the_rest()
    {
        var (world, t) = Setup();
        var times = new List<double>();
        var kept = world.Scheduler.ScheduleRepeating(() => times.Add(Math.Round(world.Time.Time, 3)), 0.1f, 0.1f, t);
        var cancelled = world.Scheduler.Schedule(() => t.Pings += 100, 0.2f, t);
        t.Invoke("Ping", 0.2f);
        world.RunSeconds(0.15, dt: 0.01f);
        // The clock is at 0.15, before the action is due at 0.2. Ping is due at the same moment
        // with the same owner, so a cancel that reached too far would leave Pings at 0, and one
        // that failed would make it 101.
        cancelled.Cancel();
        Assert.False(cancelled.IsPending);
        world.RunSeconds(0.2, dt: 0.01f);
        Assert.Equal(1, t.Pings);
        Assert.Equal(new[] { 0.1, 0.2, 0.3 }, times);
        Assert.True(kept.IsPending);
        kept.Cancel();
        world.RunSeconds(0.3, dt: 0.01f);
        Assert.Equal(3, times.Count);
    }

    [Fact]
    public void An_action_without_an_owner_runs_once_and_is_then_spent()
    {
        var world = TestWorld.Create();
        int runs = 0;
        var once = world.Scheduler.Schedule(() => runs++, 0.5f);
        world.RunSeconds(0.45);
        Assert.Equal(0, runs);
        Assert.True(once.IsPending);
        world.RunSeconds(1);
        Assert.Equal(1, runs);
        Assert.False(once.IsPending);
        Assert.Equal(0, world.Scheduler.PendingCount);
    }

    [Fact]
    public void An_owned_action_sleeps_while_its_object_is_inactive_and_dies_with_it()
    {
        var (world, t) = Setup();
        var repeat = world.Scheduler.ScheduleRepeating(() => t.Pings++, 0.1f, 0.1f, t);
        world.RunSeconds(0.25, dt: 0.01f);
        t.SceneObject.SetActive(false);
        world.RunSeconds(0.3, dt: 0.01f);
        // Calls at 0.1 and 0.2 ran; those due at 0.3, 0.4 and 0.5 fell in the inactive stretch.
        // They are not made up later: after waking, 0.6 and 0.7 bring the total to 4.
        Assert.Equal(2, t.Pings);
        t.SceneObject.SetActive(true);
        world.RunSeconds(0.2, dt: 0.01f);
        Assert.Equal(4, t.Pings);
        world.Destroy(t.SceneObject);
        world.RunSeconds(0.3, dt: 0.01f);
        Assert.Equal(4, t.Pings);
        Assert.False(repeat.IsPending);
    }

    [Fact]
    public void A_delayed_destroy_waits_on_the_scheduler_and_stops_with_the_clock()
    {
        var world = TestWorld.Create();
        var obj = world.CreateObject("doomed");
        world.Destroy(obj, 0.5f);
        // The delayed destroy is an ordinary pending entry, which is why a zero time scale holds
        // it back too.
        Assert.Equal(1, world.Scheduler.PendingCount);
        world.Time.TimeScale = 0f;
        world.RunFrames(120);
        Assert.True(obj.Exists());
        world.Time.TimeScale = 1f;
        world.RunSeconds(0.45);
        Assert.True(obj.Exists());
        world.RunSeconds(0.1);
        Assert.False(obj.Exists());
        Assert.Equal(0, world.Scheduler.PendingCount);
    }

    [Fact]
    public void Delayed_destroys_keep_their_order_with_other_calls_and_each_hits_only_its_own_object()
    {
        var (world, t) = Setup();
        var log = new List<string>();
        var first = world.CreateObject("first");
        var second = world.CreateObject("second");
        world.Destroy(first, 0.2f);
        // Due at the same time as the destroy but scheduled after it, so it must find the object
        // already gone.
        world.Scheduler.Schedule(() => log.Add(first.Exists() ? "first still there" : "first gone"), 0.2f);
        world.Destroy(second, 0.6f);
        world.RunSeconds(0.3);
        Assert.Equal(new[] { "first gone" }, log);
        Assert.False(first.Exists());
        Assert.True(second.Exists());

        // The finished entries serve these later destroys; none may reach an object already gone or another one.
        var third = world.CreateObject("third");
        var fourth = world.CreateObject("fourth");
        // The clock is at about 0.3, so third is due at 0.4, second still at 0.6 and fourth at
        // 0.8. The checks below fall at about 0.45, 0.65 and 0.85, one destroy apart.
        world.Destroy(third, 0.1f);
        world.Destroy(fourth, 0.5f);
        world.RunSeconds(0.15);
        Assert.False(third.Exists());
        Assert.True(second.Exists());
        Assert.True(fourth.Exists());
        world.RunSeconds(0.2);
        Assert.False(second.Exists());
        Assert.True(fourth.Exists());
        world.RunSeconds(0.2);
        Assert.False(fourth.Exists());
        Assert.True(t.SceneObject.Exists());
        Assert.Equal(0, world.Scheduler.PendingCount);
    }

    private class Counter : Component
    {
        public int Base, Virtual;
        /// <summary>
        /// Reflection on a derived type does not return private methods of its base, so finding
        /// this one for Tenfold means searching the base type as well.
        /// </summary>
        private void Count() => Base++;
        protected virtual void Step() => Virtual += 1;
    }

    private sealed class Tenfold : Counter
    {
        protected override void Step() => Virtual += 10;
    }

    [Fact]
    public void A_name_reaches_a_private_method_of_a_base_class_and_the_override_of_a_virtual_one()
    {
        var world = TestWorld.Create();
        var plain = world.CreateObject("plain").AddComponent<Counter>();
        var tenfold = world.CreateObject("tenfold").AddComponent<Tenfold>();
        foreach (var c in new[] { plain, tenfold })
        {
            c.Invoke("Count", 0f);
            c.InvokeRepeating("Step", 0f, 0.5f);
        }
        world.RunSeconds(1.2);
        // Step is due at 0, 0.5 and 1.0 within the 1.2 seconds, so three calls add 1 each for the
        // plain counter and 10 each through the override, while Count runs once.
        Assert.Equal((1, 3), (plain.Base, plain.Virtual));
        Assert.Equal((1, 30), (tenfold.Base, tenfold.Virtual));
    }
}
