/*
 * Checks the order and the frame in which components receive Awake, Start, Update and OnDestroy. A
 * Recorder writes a line such as "a:start@1" for each hook, holding its label, the hook and the
 * frame count, and the tests compare the whole sequence. The log is static, so a test must assign
 * a new list before any Recorder wakes. Spawning and destroying in mid-frame is done through a
 * callback that a Recorder runs in its first update.
 */
using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Static so that copies made by the world write to the same list as the test reads. xUnit
        /// runs the tests of one class one after another, so they do not mix their lines.
        /// </summary>
        public static List<string>? Log;
        [Authored] public string Label = "";
        /// <summary>
        /// Not authored, so a copy of a Recorder does not inherit the callback.
        /// </summary>
        public Action<Recorder>? OnFirstUpdate;
        private bool _updated;

        protected internal override void Awake() => Log!.Add($"{Label}:awake@{World.Time.FrameCount}");
        protected internal override void Start() => Log!.Add($"{Label}:start@{World.Time.FrameCount}");
        protected internal override void Update()
        {
            Log!.Add($"{Label}:update@{World.Time.FrameCount}");
            // The flag is set before the callback runs, so the callback gets one chance even if it
            // throws.
            if (!_updated) { _updated = true; OnFirstUpdate?.Invoke(this); }
        }
        protected internal override void OnDestroy() => Log!.Add($"{Label}:destroy@{World.Time.FrameCount}");
    }

    /// <summary>
    /// Overrides no hook, which makes it the empty case for the lifecycle table.
    /// </summary>
    private sealed class Silent : Component;

    [Fact]
    public void Creation_work_runs_before_first_frame_work_before_first_update()
    {
        var log = Recorder.Log = new List<string>();
        var world = TestWorld.Create();
        var obj = world.CreateObject("a");
        obj.AddComponent<Recorder>().Label = "a";
        Assert.Equal(new[] { ":awake@0" }, log); // Awake runs inside AddComponent, before the label is set

        world.RunFrames(2);
        Assert.Equal(new[] { ":awake@0", "a:start@1", "a:update@1", "a:update@2" }, log);
    }

    [Fact]
    public void Object_instantiated_during_a_frame_gets_its_first_update_next_frame()
    {
        var log = Recorder.Log = new List<string>();
        var world = TestWorld.Create();
        var template = new SceneObject("child-template");
        template.AddComponent<Recorder>().Label = "b";
        var spawner = world.CreateObject("spawner").AddComponent<Recorder>();
        spawner.Label = "a";
        spawner.OnFirstUpdate = r => r.World.Instantiate(template);

        world.RunFrames(3);
        // The copy is made in a's update of frame 1 and wakes at once, but its Start and first
        // Update wait for frame 2. Its awake line already has the label "b", so authored fields
        // are filled in before Awake, unlike with AddComponent.
        Assert.Equal(
            new[] { ":awake@0", "a:start@1", "a:update@1", "b:awake@1", "b:start@2", "a:update@2", "b:update@2", "a:update@3", "b:update@3" },
            log);
    }

    [Fact]
    public void Destroyed_object_stops_existing_at_once_and_leaves_at_frame_end()
    {
        var log = Recorder.Log = new List<string>();
        var world = TestWorld.Create();
        var victim = world.CreateObject("victim");
        var child = world.CreateObject("child", victim.Transform);
        var comp = victim.AddComponent<Recorder>();
        comp.Label = "v";
        // Both start at the opposite of what is expected, so the test fails if the callback never
        // runs.
        bool existedAfterDestroy = true, stillListed = false;
        var killer = world.CreateObject("killer").AddComponent<Recorder>();
        killer.Label = "k";
        killer.OnFirstUpdate = k =>
        {
            k.World.Destroy(victim);
            existedAfterDestroy = victim.Exists() || comp.Exists() || child.Exists();
            // Read inside the frame: the victim no longer exists by then but is still in the
            // object list, which is tidied only at the frame's end.
            stillListed = k.World.Objects.Contains(victim);
        };

        world.RunFrames(1);

        Assert.False(existedAfterDestroy);
        Assert.True(stillListed);
        Assert.DoesNotContain(victim, world.Objects);
        Assert.DoesNotContain(child, world.Objects);
        Assert.Contains("v:destroy@1", log);
        world.RunFrames(1);
        Assert.DoesNotContain("v:update@2", log);
    }

    [Fact]
    public void Delayed_destroy_waits_for_scaled_time()
    {
        var world = TestWorld.Create();
        var obj = world.CreateObject("x");
        world.Destroy(obj, 0.5f);
        // 0.4 s is short of the 0.5 s delay, and the further 0.2 s brings the total to 0.6 s, past
        // it.
        world.RunSeconds(0.4);
        Assert.True(obj.Exists());
        world.RunSeconds(0.2);
        Assert.False(obj.Exists());
        Assert.DoesNotContain(obj, world.Objects);
    }

    [Fact]
    public void Inactive_object_wakes_when_activated()
    {
        var log = Recorder.Log = new List<string>();
        var world = TestWorld.Create();
        var template = new SceneObject("t");
        template.SetActive(false);
        template.AddComponent<Recorder>().Label = "t";
        var copy = world.Instantiate(template);
        world.RunFrames(2);
        Assert.Empty(log);
        copy.SetActive(true);
        world.RunFrames(1);
        // Awake runs inside SetActive, before the next frame begins, so it still shows frame 2;
        // Start and Update follow in frame 3.
        Assert.Equal(new[] { "t:awake@2", "t:start@3", "t:update@3" }, log);
    }

    [Fact]
    public void Updates_skip_objects_put_away_and_resume_in_their_old_order_when_destroys_tidy_the_list()
    {
        var log = Recorder.Log = new List<string>();
        var world = TestWorld.Create();
        var parent = world.CreateObject("parent");
        var a = world.CreateObject("a", parent.Transform);
        a.AddComponent<Recorder>().Label = "a";
        var doomed = world.CreateObject("doomed");
        doomed.AddComponent<Recorder>().Label = "x";
        var b = world.CreateObject("b");
        b.AddComponent<Recorder>().Label = "b";
        world.RunFrames(1);

        parent.SetActive(false); // a sleeps with its parent
        b.SetActive(false);
        world.Destroy(doomed);  // the list closes the gap at the frame's end
        // In this frame a and b are both asleep while the destroyed object's entry is removed from
        // between them, so their places must survive the list being closed up.
        world.RunFrames(1);
        b.SetActive(true);
        world.RunFrames(1);
        parent.SetActive(true);
        world.RunFrames(1);

        // b returns in frame 3 and a in frame 4, yet a runs first again in frame 4: order follows
        // the original places, not the time of waking. Awake and start lines are filtered out, as
        // only update order matters here.
        Assert.Equal(
            new[] { "a:update@1", "x:update@1", "b:update@1", "x:destroy@2", "b:update@3", "a:update@4", "b:update@4" },
            log.Where(e => !e.Contains("awake") && !e.Contains("start")));
    }

    [Fact]
    public void Only_overridden_hooks_are_called()
    {
        var silent = LifecycleTable.For(typeof(Silent));
        var recorder = LifecycleTable.For(typeof(Recorder));
        Assert.False(silent.Update || silent.Start || silent.Awake || silent.Destroy);
        Assert.True(recorder.Update && recorder.Start && recorder.Awake && recorder.Destroy);
        // Recorder does not override FixedUpdate, so the table must look at each hook separately
        // and not just at whether the type has any.
        Assert.False(recorder.FixedUpdate);
    }
}
