/*
 * Checks when Start runs for components whose objects were switched off before their first frame
 * and switched on again later. Make builds the components, which write name@frame into one shared
 * list, so a single comparison covers both order and frame. The OnStart and OnFirstUpdate hooks
 * let a test change the world from inside a running frame. The order in which components are
 * switched back on must not show in the result.
 */
using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Tests.Core;

/// <summary>
/// Components put away before their first frame wait for their Start without being walked every frame;
/// when they come back, Starts still run in the one order a seeded run replays.
/// </summary>
public class StartOrderTests
{
    private sealed class Starter : Component
    {
        /// <summary>
        /// Has to be set before Start runs, since Start writes to it; Make does this right after
        /// adding the component.
        /// </summary>
        public List<string> Log = null!;
        public Action? OnStart;
        public Action? OnFirstUpdate;
        private bool _updated;

        protected internal override void Start()
        {
            Log.Add($"{Name}@{World.Time.FrameCount}");
            // Runs after the component's own entry is logged, so whatever it wakes can only appear
            // further down the list.
            OnStart?.Invoke();
        }

        protected internal override void Update()
        {
            if (_updated) return;
            _updated = true;
            OnFirstUpdate?.Invoke();
        }
    }

    private static Starter Make(World world, List<string> log, string name, bool active = true)
    {
        var s = world.CreateObject(name).AddComponent<Starter>();
        s.Log = log;
        if (!active) s.SceneObject.SetActive(false);
        return s;
    }

    [Fact]
    public void Waiting_components_start_in_creation_order_whatever_order_they_come_back_in()
    {
        var log = new List<string>();
        var world = TestWorld.Create();
        var a = Make(world, log, "a");
        var b = Make(world, log, "b");
        var c = Make(world, log, "c");
        var d = Make(world, log, "d");
        foreach (var s in new[] { a, b, c, d }) s.SceneObject.SetActive(false);
        world.RunFrames(3);
        Assert.Empty(log);

        // d comes back before a, yet the older a must start first. Three frames have already run,
        // so both log frame 4.
        d.SceneObject.SetActive(true);
        b.Enabled = false;
        b.SceneObject.SetActive(true); // active but disabled: still waits
        a.SceneObject.SetActive(true);
        world.Destroy(c.SceneObject);
        world.RunFrames(1);
        Assert.Equal(new[] { "a@4", "d@4" }, log);

        // b starts in frame 5; the second frame shows that no Start is repeated.
        b.Enabled = true;
        world.RunFrames(2);
        Assert.Equal(new[] { "a@4", "d@4", "b@5" }, log);
    }

    [Fact]
    public void A_start_that_brings_back_waiting_components_starts_the_later_ones_this_frame_and_the_earlier_next()
    {
        var log = new List<string>();
        var world = TestWorld.Create();
        var before = Make(world, log, "before", active: false);
        var starter = Make(world, log, "starter");
        var after = Make(world, log, "after", active: false);
        // Runs among the Starts of frame 1. The place of "before" has already been passed, so it
        // waits for frame 2, while "after" still lies ahead and starts at once.
        starter.OnStart = () =>
        {
            before.SceneObject.SetActive(true);
            after.SceneObject.SetActive(true);
        };

        world.RunFrames(2);

        Assert.Equal(new[] { "starter@1", "after@1", "before@2" }, log);
    }

    [Fact]
    public void What_a_start_creates_starts_ahead_of_waiting_components_that_came_after_its_maker()
    {
        var log = new List<string>();
        var world = TestWorld.Create();
        var maker = Make(world, log, "maker");
        var waiting = Make(world, log, "waiting", active: false);
        var waitingTwo = Make(world, log, "waiting2", active: false);
        var made = new SceneObject("made");
        made.AddComponent<Starter>();
        maker.OnStart = () =>
        {
            var copy = world.Instantiate(made);
            copy.Name = "made";
            // The copy's Start comes only in frame 2, so its log can still be set after it is
            // made.
            copy.GetComponent<Starter>()!.Log = log;
        };
        maker.OnFirstUpdate = () =>
        {
            // Runs in frame 1 once its Starts are over, and wakes the two in reverse of creation
            // order. In frame 2 the copy still goes first, although it was created after both.
            waitingTwo.SceneObject.SetActive(true);
            waiting.SceneObject.SetActive(true);
        };

        world.RunFrames(2);

        Assert.Equal(new[] { "maker@1", "made@2", "waiting@2", "waiting2@2" }, log);
    }
}
