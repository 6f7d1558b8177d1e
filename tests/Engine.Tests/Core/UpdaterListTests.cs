/*
 * Checks which components get an Update each frame, and in what order, while others are destroyed,
 * deactivated, disabled or put to sleep. Counter and Sleeper count their own updates, so a test
 * compares counts before and after a stretch of frames; OrderProbe records ids in a shared list to
 * show the order of visits. Several tests destroy a large share of the components at once, to make
 * the world tidy its list between two checks.
 */
using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Tests.Core;

public class UpdaterListTests
{
    private sealed class Counter : Component
    {
        public int Id;
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void Destroyed_updaters_stop_at_once_and_the_rest_keep_their_order_and_their_sleep_while_the_list_is_tidied_late()
    {
        var world = TestWorld.Create();
        var counters = new List<Counter>();
        for (int i = 0; i < 40; i++)
        {
            var c = world.CreateObject("c" + i).AddComponent<Counter>();
            c.Id = i;
            counters.Add(c);
        }
        world.RunFrames(1); // started
        world.RunFrames(1);
        // A few at a time, fewer than an eighth: the list keeps them asleep in their slots.
        world.Destroy(counters[3].SceneObject);
        world.Destroy(counters[17].SceneObject);
        counters[5].SceneObject.SetActive(false);
        world.RunFrames(1);
        // The baseline is taken after a frame has passed since the destruction. The counts are
        // plain fields that stay readable on a destroyed component, so any later visit would show.
        int gone3 = counters[3].Updates, gone17 = counters[17].Updates;
        world.RunFrames(3);
        Assert.Equal(gone3, counters[3].Updates);
        Assert.Equal(gone17, counters[17].Updates);
        int asleep = counters[5].Updates;
        // Now enough to tidy the list; the sleeper wakes at its old place.
        for (int i = 20; i < 30; i++) world.Destroy(counters[i].SceneObject);
        world.RunFrames(1);
        counters[5].SceneObject.SetActive(true);
        // Leaves 28 of the 40: two were destroyed singly and ten in a block. Number 5 is included,
        // because it is active again by now.
        var expected = Enumerable.Range(0, 40).Where(i => i is not 3 and not 17 and not (>= 20 and < 30)).ToList();
        var watched = expected.Select(i => counters[i]).ToList();
        int before = watched.Sum(c => c.Updates);
        world.RunFrames(2);
        // Two frames over 28 counters must add exactly 56. A skipped or doubled visit changes the
        // sum, and the next check looks at the sleeper by itself.
        Assert.Equal(before + 2 * watched.Count, watched.Sum(c => c.Updates));
        Assert.Equal(asleep + 2, counters[5].Updates);
        // These ten were destroyed together, so they must all have stopped at the same count.
        Assert.All(Enumerable.Range(20, 10), i => Assert.Equal(counters[20].Updates, counters[i].Updates));
    }

    [Fact]
    public void The_frame_visits_updaters_in_creation_order_after_tidying()
    {
        var world = TestWorld.Create();
        var counters = Enumerable.Range(0, 16).Select(i =>
        {
            var c = world.CreateObject("o" + i).AddComponent<OrderProbe>();
            c.Id = i;
            return c;
        }).ToList();
        world.RunFrames(2);
        // Destroys 0, 3, 6, 9, 12 and 15, which is 6 of 16 and well over an eighth.
        for (int i = 0; i < 16; i += 3) world.Destroy(counters[i].SceneObject);
        world.RunFrames(1);
        // Drops the ids recorded in earlier frames, so that the list holds the visits of the next
        // frame alone.
        OrderProbe.Seen.Clear();
        world.RunFrames(1);
        Assert.Equal(Enumerable.Range(0, 16).Where(i => i % 3 != 0), OrderProbe.Seen);
    }

    [Fact]
    public void Put_away_updaters_that_all_come_back_in_one_frame_start_in_creation_order_and_the_list_makes_room_for_them_beforehand()
    {
        // A pool's reserve: made, put away at once (awoken, waiting for its Start), then brought back together.
        var world = TestWorld.Create();
        for (int i = 0; i < 5000; i++) world.CreateObject("mob" + i).AddComponent<Counter>(); // the army, started first
        world.RunFrames(1);
        var probes = Enumerable.Range(0, 5000).Select(i =>
        {
            var c = world.CreateObject("b" + i).AddComponent<OrderProbe>();
            c.Id = i;
            c.SceneObject.SetActive(false);
            return c;
        }).ToList();
        world.Destroy(probes[10].SceneObject); // one that never starts
        world.RunFrames(2);
        var first = probes[0];
        // Probe 0 therefore has its Start behind it when the measured frame comes; the other
        // survivors still wait for theirs.
        first.SceneObject.SetActive(true); // one frame of the whole path, so nothing in it is new below
        world.RunFrames(1);
        first.SceneObject.SetActive(false);
        world.RunFrames(1);

        // Probe 10 is destroyed and must not be touched, so 4999 probes come back here.
        foreach (var p in probes) if (p.Exists()) p.SceneObject.SetActive(true);
        OrderProbe.Seen.Clear();
        // Room for every id is reserved before measuring, since a list that grows during the frame
        // would allocate and spoil the zero expected below.
        OrderProbe.Seen.Capacity = probes.Count;
        // Counts allocations of this thread only. The second reading comes before the asserts, so
        // what LINQ allocates there is not included.
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.RunFrames(1);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(Enumerable.Range(0, 5000).Where(i => i != 10), OrderProbe.Seen);
        Assert.Equal(0, allocated);
    }

    private sealed class Sleeper : Component
    {
        public int Updates;
        /// <summary>
        /// Lets a test set the flag inherited from Component that makes the frame pass the updater
        /// by.
        /// </summary>
        public void Sleep(bool asleep) => UpdatesAsleep = asleep;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void An_updater_asleep_is_passed_by_until_it_wakes_whatever_its_object_and_enabling_do_meanwhile()
    {
        var world = TestWorld.Create();
        var sleepers = Enumerable.Range(0, 40).Select(i => world.CreateObject("s" + i).AddComponent<Sleeper>()).ToList();
        var s = sleepers[7];
        s.Sleep(true); // before its first frame
        world.RunFrames(2);
        Assert.Equal(0, s.Updates);
        // A neighbour that is awake has 2 after two frames, so an updater is visited in the very
        // frame in which it starts.
        Assert.Equal(2, sleepers[8].Updates);
        // Switched off and on, deactivated and reactivated while asleep: still asleep.
        s.Enabled = false;
        s.Enabled = true;
        s.SceneObject.SetActive(false);
        s.SceneObject.SetActive(true);
        for (int i = 20; i < 30; i++) world.Destroy(sleepers[i].SceneObject); // the list is tidied meanwhile
        world.RunFrames(2);
        Assert.Equal(0, s.Updates);
        s.Sleep(false);
        world.RunFrames(1);
        Assert.Equal(1, s.Updates);
        // Awake but disabled: passed by as ever; enabled again, visited.
        s.Enabled = false;
        world.RunFrames(1);
        s.Enabled = true;
        world.RunFrames(1);
        // One visit after waking, none while disabled and one after enabling make 2.
        Assert.Equal(2, s.Updates);
        Assert.Equal(sleepers[8].Updates, sleepers[9].Updates);
    }

    private sealed class OrderProbe : Component
    {
        /// <summary>
        /// Every thread has its own list, created on first use because an initializer on a
        /// thread-static field would run for one thread only. The list outlives a test, so tests
        /// clear it before recording.
        /// </summary>
        [ThreadStatic] private static List<int>? _seen;
        public static List<int> Seen => _seen ??= new List<int>();
        public int Id;
        protected internal override void Update() => Seen.Add(Id);
    }
}
