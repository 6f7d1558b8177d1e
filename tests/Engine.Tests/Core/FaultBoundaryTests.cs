/*
 * Checks that an exception thrown by game code during a world frame is contained, counted and
 * logged without stopping the rest of the frame. Small components throw from an update, a
 * scheduled call, a routine or an event listener, and others count how often they still run. Each
 * world writes to its own in-memory log, so the tests can count error lines exactly. The last test
 * raises an event with no world running, where the exception must reach the caller.
 */
using System.Collections;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Logging;

namespace BattleSandbox.Engine.Tests.Core;

public class FaultBoundaryTests
{
    private sealed class Faulty : Component
    {
        public int Updates;
        public int Calls;
        public bool ThrowInUpdate = true;
        public readonly GameEvent Event = new();

        protected internal override void Update()
        {
            Updates++;
            if (ThrowInUpdate) throw new InvalidOperationException("broken update");
        }

        /// <summary>
        /// Nothing calls this directly: the scheduler finds it by the string "Tick", so a rename
        /// must change that string too.
        /// </summary>
        private void Tick()
        {
            Calls++;
            throw new InvalidOperationException("broken scheduled call");
        }

        public IEnumerator Broken()
        {
            // Yielding first means the fault comes when the routine is resumed, not on its first
            // step.
            yield return null;
            throw new InvalidOperationException("broken routine");
        }
    }

    private sealed class Counter : Component
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    private static (World World, MemoryLogSink Log) Create()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        sink.Attach(log);
        return (new World(new WorldOptions { Log = log }), sink);
    }

    [Fact]
    public void A_throwing_update_is_logged_once_with_its_stack_and_the_components_after_it_still_run()
    {
        var (world, log) = Create();
        var a = world.CreateObject("a").AddComponent<Faulty>();
        var b = world.CreateObject("b").AddComponent<Faulty>();
        var after = world.CreateObject("c").AddComponent<Counter>();

        world.RunFrames(10);

        Assert.Equal(10, a.Updates);
        Assert.Equal(10, b.Updates);
        Assert.Equal(10, after.Updates);
        // Two faulty components over ten frames make 20 faults, all of them counted. Only one line
        // is logged because both objects fail in the same method of the same type.
        Assert.Equal(20, world.Faults.Count);
        var line = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("broken update", line.Message);
        Assert.Contains(nameof(Faulty.Update), line.Message);
        Assert.Contains("FaultBoundaryTests", line.Message); // the stack
    }

    [Fact]
    public void A_throwing_scheduled_call_routine_and_listener_are_skipped_and_each_place_is_logged_once()
    {
        var (world, log) = Create();
        var f = world.CreateObject("a").AddComponent<Faulty>();
        f.ThrowInUpdate = false;
        int heard = 0;
        // The throwing listener is added first, so the second is reached only if the event carries
        // on past the fault.
        f.Event.AddListener(() => throw new InvalidOperationException("broken listener"));
        f.Event.AddListener(() => heard++);
        world.CreateObject("b").AddComponent<Counter>();
        world.Scheduler.InvokeRepeating(f, "Tick", 0.1f, 0.1f);
        world.Routines.Start(f, f.Broken());
        var fire = world.CreateObject("firer").AddComponent<EventFirer>();
        fire.Target = f;

        world.RunSeconds(1.0);

        // Calls fall due at 0.1, 0.2 and so on up to 1.0 s; rounding in the summed time decides
        // whether the last lands inside the run.
        Assert.InRange(f.Calls, 9, 10);   // the repeat goes on after each failure
        Assert.Equal(fire.Fires, heard);  // the second listener heard every call
        var errors = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        // One line for each of the three failing places, though the call and the listener fail
        // many times over.
        Assert.Equal(3, errors.Count);
        Assert.Contains(errors, e => e.Contains("broken scheduled call") && e.Contains("Tick"));
        Assert.Contains(errors, e => e.Contains("broken routine"));
        Assert.Contains(errors, e => e.Contains("broken listener"));
        // A routine that has thrown cannot be resumed, so it must be gone from the list.
        Assert.Equal(0, world.Routines.Count);
    }

    private sealed class EventFirer : Component
    {
        public Faulty? Target;
        public int Fires;
        protected internal override void Update()
        {
            // Counted before the event is raised, so the total would include a raise that threw.
            Fires++;
            Target!.Event.Invoke();
        }
    }

    [Fact]
    public void Outside_a_frame_a_listener_fault_reaches_the_caller_as_before()
    {
        var e = new GameEvent();
        e.AddListener(() => throw new InvalidOperationException("direct"));
        Assert.Throws<InvalidOperationException>(e.Invoke);
    }
}
