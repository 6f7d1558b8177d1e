using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Tests.Timing;

public class SchedulerTests
{
    private sealed class Ticker : Component
    {
        public List<double> Ticks { get; } = new();
        public int Pings;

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
        Assert.Equal(new[] { 0.1, 0.3, 0.5, 0.7, 0.9 }, t.Ticks);
    }

    [Fact]
    public void Cancel_by_name_keeps_other_calls_and_cancel_all_stops_everything()
    {
        var (world, t) = Setup();
        t.InvokeRepeating("Tick", 0.1f, 0.1f);
        t.InvokeRepeating("Ping", 0.1f, 0.1f);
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
        world.RunFrames(600);
        Assert.Equal(0, t.Pings);
        world.Time.TimeScale = 1f;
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
        int before = t.Pings;
        world.Destroy(t.SceneObject);
        world.RunSeconds(1);
        Assert.Equal(before, t.Pings);
        Assert.Equal(0, world.Scheduler.PendingCount);
    }
}
