/*
 * Compares SpatialIndex with slow but obvious answers. The random test applies the same steps to
 * an index and to a Model, and on query steps checks Nearest against BruteNearest and Within
 * against BruteWithin. Two further tests use fixed data: one covers parallel reads and allocation,
 * the other refused arguments and group numbers beyond the mask's bits. In the random test both
 * sides must receive the same change in the same step, because the handle returned by Add is the
 * key that joins them.
 */
using System.Numerics;
using BattleSandbox.Engine.Spatial;
using CsCheck;

namespace BattleSandbox.Engine.Tests.Spatial;

public class SpatialIndexTests
{
    /// <summary>
    /// Smaller than the spread of positions, so lattice points from -16 to 16 fall in many cells
    /// and moves often cross a border.
    /// </summary>
    private const float Cell = 4f;

    // One step of a random life: 0 add, 1 remove, 2 move, 3 regroup, 4 enable/disable, 5 resize, 6 rebuild, 7+ query.
    private readonly record struct Step(int Kind, int Pick, Vector3 Position, int Group, float Radius, int MaskKind, float Reach, float Wide, float Deep);

    // Mostly on a whole-number lattice (equal distances happen), now and then off it, above the ground, far out
    // (past what one layout holds) or crowded into a few cells (long runs of one group in a cell).
    private static readonly Gen<Vector3> Positions = Gen.Select(Gen.Int[-16, 16], Gen.Int[-16, 16], Gen.Int[0, 9]).Select((x, z, roll) =>
        roll switch
        {
            0 => new Vector3(x + 0.37f, 0f, z - 0.61f),
            1 => new Vector3(x, 1.5f, z),
            2 => new Vector3(x * 1000f, 0f, z),
            3 or 4 => new Vector3(Math.Abs(x) % 4, 0f, Math.Abs(z) % 4 * 0.9f),
            _ => new Vector3(x, 0f, z),
        });

    /// <summary>
    /// Besides the ordinary 0 to 9, -3 and 40 lie outside the 32 groups that GroupMask.Only can
    /// name.
    /// </summary>
    private static readonly Gen<int> Groups = Gen.OneOf(Gen.Int[0, 9], Gen.Const(-3), Gen.Const(40));

    /// <summary>
    /// Kinds 7 to 10 are queries, about four steps in eleven. Radii come out as 0, 0.75, 1.5 or
    /// 2.25. Depth is derived from width so that the two differ: a width of 1 gives 7, and a width
    /// of 3 gives 21 % 21 = 0, a rectangle with no depth.
    /// </summary>
    private static readonly Gen<Step> Steps = Gen.Select(Gen.Int[0, 10], Gen.Int[0, 10_000], Positions, Groups,
        Gen.Int[0, 3], Gen.Int[0, 3], Gen.Int[0, 14], Gen.Int[0, 20])
        .Select((kind, pick, p, g, r, mask, reach, size) => new Step(kind, pick, p, g, r * 0.75f, mask, reach, size, (size * 7) % 21));

    private sealed class Model
    {
        /// <summary>
        /// Keyed by the index's own handles and holding disabled entries too, since those still
        /// count and can be enabled again.
        /// </summary>
        public readonly Dictionary<int, (Vector3 Position, int Group, long Order, bool Enabled, float Radius, int Tag)> Live = new();
    }

    /// <summary>
    /// Kind 2 names two groups, wrapping after 31. The uint cast turns -3 into a huge number, so
    /// one comparison sends both -3 and 40 to AllBut instead of Only, which would throw.
    /// </summary>
    private static GroupMask MaskFor(int kind, int group) => kind switch
    {
        0 => GroupMask.AllBut(group),
        1 => GroupMask.All,
        2 => (uint)group < 32 ? GroupMask.Only(group).With((group + 1) % 32) : GroupMask.AllBut(group),
        _ => GroupMask.AllBut((group + 1) % 10),
    };

    // Rejects a share of the entries by the tag each carries, as a caller's last checks (alive, not itself) would.
    private readonly struct Picky(int salt) : INearestFilter<int>
    {
        public bool Accepts(int handle, in int tag) => !Rejects(tag, salt);
    }

    /// <summary>
    /// A negative salt switches rejection off, which lets BruteNearest serve the unfiltered query
    /// as well. Otherwise about one tag in five is dropped: tag 4 with salt 2 gives 30, divisible
    /// by 5, and is rejected.
    /// </summary>
    private static bool Rejects(int tag, int salt) => salt >= 0 && (tag * 7 + salt) % 5 == 0;

    private static int BruteNearest(Model model, Vector3 center, float radius, GroupMask mask, int salt)
    {
        int best = -1;
        // Starting at the radius with a strict comparison makes the reach exclusive: with reach 5
        // an entry at distance 5 is not found, and a reach of 0 finds nothing. The best >= 0 test
        // below keeps the tie rule from letting such an entry in. Between two entries at distance
        // 3, the lower order wins.
        float bestD = radius;
        long bestOrder = long.MaxValue;
        foreach (var (h, e) in model.Live)
        {
            if (!e.Enabled || !mask.Contains(e.Group) || Rejects(e.Tag, salt)) continue;
            float d = Vector3.Distance(center, e.Position);
            if (d < bestD || (d == bestD && best >= 0 && e.Order < bestOrder)) { best = h; bestD = d; bestOrder = e.Order; }
        }
        return best;
    }

    private static List<int> BruteWithin(Model model, float minX, float minZ, float maxX, float maxZ, GroupMask mask)
    {
        var found = new List<int>();
        foreach (var (h, e) in model.Live)
        {
            if (!e.Enabled || !mask.Contains(e.Group)) continue;
            // Gap from the entry to the rectangle along each axis, zero when inside; height is
            // ignored. The entry counts as a disc whose edge may just touch. One unit outside
            // maxX, a radius of 0.75 misses (1 > 0.5625) and 1.5 hits (1 <= 2.25).
            float dx = MathF.Max(MathF.Max(minX - e.Position.X, e.Position.X - maxX), 0f);
            float dz = MathF.Max(MathF.Max(minZ - e.Position.Z, e.Position.Z - maxZ), 0f);
            if (dx * dx + dz * dz <= e.Radius * e.Radius) found.Add(h);
        }
        // Sorted by handle because the dictionary and the index may list the same entries in
        // different orders.
        found.Sort();
        return found;
    }

    /// <summary>
    /// Random lives of an index (adds, removals and reused handles, moves across cells, regrouping, disabling,
    /// radius changes, rebuilds at random moments): every nearest query, with and without a hint and a filter,
    /// and every rectangle query gives the brute-force answer, ties to the lower order included.
    /// </summary>
    [Fact]
    public void Queries_give_the_brute_force_answers_through_every_kind_of_change()
    {
        // The first array builds the starting crowd, the second is the life that follows, and the
        // salt fixes which tags the filter rejects for the whole sample.
        Gen.Select(Steps.Array[0, 120], Steps.Array[20, 160], Gen.Int[0, 1000]).Sample((first, steps, salt) =>
        {
            var index = new SpatialIndex<int>(Cell);
            var model = new Model();
            var handles = new List<int>();
            var found = new List<int>();
            // Multiplied by 7919 modulo 100,003, this counter yields orders that are distinct
            // within a sample but not rising: 1000 gives 18,763, 1001 gives 26,682, and 1011 wraps
            // round to 5,869. Distinct orders leave a single right answer for every tie.
            long nextOrder = 1000;
            int lastAnswer = -1;
            void Add(Step s)
            {
                // Orders need not follow handles: a reused handle gets a fresh, later or earlier order.
                long order = (nextOrder++ * 7919) % 100_003;
                bool enabled = s.Pick % 4 != 0;
                int tag = s.Pick;
                int h = index.Add(s.Position, s.Group, order, tag, enabled, s.Radius);
                // A handle may come back after its entry was removed, but not while that entry is
                // live.
                Assert.False(model.Live.ContainsKey(h));
                model.Live[h] = (s.Position, s.Group, order, enabled, s.Radius, tag);
                handles.Add(h);
            }
            // A laid-out crowd to start from, then a random life.
            foreach (var s in first) Add(s);
            index.Rebuild();
            foreach (var s in steps)
            {
                // Needs at least one live handle, since the modulo would otherwise divide by zero;
                // the guards on the cases below see to that.
                int Pick() => handles[s.Pick % handles.Count];
                switch (s.Kind)
                {
                    // The guard covers both patterns, so a removal with nothing to remove becomes
                    // an add. Kinds 2 to 5 on an empty index fail their own guards and drop to the
                    // default case, which queries the empty index.
                    case 0 or 1 when handles.Count == 0:
                    case 0:
                        Add(s);
                        break;
                    case 1:
                    {
                        int h = Pick();
                        index.Remove(h);
                        model.Live.Remove(h);
                        // lastAnswer is left alone here, so a later query can pass a hint whose
                        // entry is gone or whose handle has been reused.
                        handles.Remove(h);
                        break;
                    }
                    case 2 when handles.Count > 0:
                    {
                        int h = Pick();
                        index.Move(h, s.Position);
                        model.Live[h] = model.Live[h] with { Position = s.Position };
                        break;
                    }
                    case 3 when handles.Count > 0:
                    {
                        int h = Pick();
                        index.SetGroup(h, s.Group);
                        model.Live[h] = model.Live[h] with { Group = s.Group };
                        break;
                    }
                    case 4 when handles.Count > 0:
                    {
                        int h = Pick();
                        bool enabled = !model.Live[h].Enabled;
                        index.SetEnabled(h, enabled);
                        model.Live[h] = model.Live[h] with { Enabled = enabled };
                        break;
                    }
                    case 5 when handles.Count > 0:
                    {
                        int h = Pick();
                        index.SetRadius(h, s.Radius);
                        model.Live[h] = model.Live[h] with { Radius = s.Radius };
                        break;
                    }
                    case 6:
                        index.Rebuild();
                        break;
                    default:
                    {
                        // Some centres are raised by half a unit, because Nearest measures in
                        // three dimensions while Within looks at X and Z.
                        var center = s.Position with { Y = s.Pick % 3 == 0 ? 0.5f : 0f };
                        var mask = MaskFor(s.MaskKind, s.Group);
                        var picky = new Picky(salt);
                        int expected = BruteNearest(model, center, s.Reach, mask, salt);
                        // The hint is the previous answer, possibly -1 or stale, or a random live
                        // entry that may be disabled, masked or out of reach. It must not change
                        // the result, so the same expected value is checked with and without it.
                        int hint = s.Pick % 3 == 0 ? lastAnswer : handles.Count > 0 ? Pick() : -1;
                        Assert.Equal(expected, index.Nearest(center, s.Reach, mask, -1, ref picky));
                        Assert.Equal(expected, index.Nearest(center, s.Reach, mask, hint, ref picky));
                        Assert.Equal(BruteNearest(model, center, s.Reach, mask, -1), index.Nearest(center, s.Reach, mask));
                        lastAnswer = expected;

                        float minX = center.X - s.Wide * 0.5f, minZ = center.Z - s.Deep * 0.5f;
                        // The list is reused from step to step, so the comparison also fails if
                        // Within leaves earlier results in it.
                        index.Within(minX, minZ, minX + s.Wide, minZ + s.Deep, mask, found);
                        var sorted = found.Order().ToList();
                        Assert.Equal(BruteWithin(model, minX, minZ, minX + s.Wide, minZ + s.Deep, mask), sorted);
                        break;
                    }
                }
                // Disabled entries are included on both sides.
                Assert.Equal(model.Live.Count, index.Count);
            }
        }, iter: 400);
    }

    [Fact]
    public void A_laid_out_index_answers_the_same_from_many_threads_at_once_and_allocates_nothing_per_query()
    {
        var index = new SpatialIndex<int>(8f);
        var rnd = new Random(5);
        for (int i = 0; i < 4000; i++)
            index.Add(new Vector3(rnd.Next(-200, 200), 0f, rnd.Next(-200, 200)), rnd.Next(0, 9), i, i, rnd.Next(10) != 0, 0.5f);
        index.Rebuild();
        index.Move(17, new Vector3(3f, 0f, 3f)); // one pending entry read by every query
        // The half-unit shift keeps centres off the whole-number lattice the entries stand on.
        var centers = Enumerable.Range(0, 2000).Select(_ => new Vector3(rnd.Next(-200, 200) + 0.5f, 0f, rnd.Next(-200, 200))).ToArray();
        var alone = centers.Select((c, i) => index.Nearest(c, 30f, GroupMask.AllBut(i % 9))).ToArray();
        // Guards against a hollow comparison, where two arrays full of -1 would also be equal.
        Assert.True(alone.Count(h => h >= 0) > centers.Length / 2);

        var together = new int[centers.Length];
        // Iterations write to separate slots, so the results need no lock and can be compared
        // position by position.
        Parallel.For(0, centers.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 },
            i => together[i] = index.Nearest(centers[i], 30f, GroupMask.AllBut(i % 9)));
        Assert.Equal(alone, together);

        var visitor = new Counter();
        index.Within(-50f, -50f, 50f, 50f, GroupMask.All, ref visitor); // warm
        // A query that allocated would show in every round; the runtime's own one-off work while it recompiles the
        // loop on a busy machine may show in one, so the quietest of three rounds counts.
        long fewest = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            // This counter belongs to the current thread, so allocations by other threads do not
            // disturb the measurement; the loop must therefore stay on this thread.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < centers.Length; i++)
            {
                index.Nearest(centers[i], 30f, GroupMask.AllBut(i % 9));
                index.Within(centers[i].X - 40f, centers[i].Z - 20f, centers[i].X + 40f, centers[i].Z + 20f, GroupMask.AllBut(i % 9), ref visitor);
            }
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
        Assert.True(visitor.Count > 0);
    }

    /// <summary>
    /// A struct handed over by ref: its count survives between calls, and no object is created that
    /// would spoil the allocation check.
    /// </summary>
    private struct Counter : ISpatialVisitor<int>
    {
        public int Count;
        public void Visit(int handle, in int item) => Count++;
    }

    [Fact]
    public void Misuse_is_refused_and_groups_outside_the_named_bits_still_match_by_number()
    {
        var index = new SpatialIndex<string>(8f);
        Assert.Throws<ArgumentOutOfRangeException>(() => new SpatialIndex<string>(0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => index.Add(Vector3.Zero, 0, 0, "bad", radius: float.NaN));
        int far = index.Add(new Vector3(1f, 0f, 0f), 40, 1, "far");
        int other = index.Add(new Vector3(2f, 0f, 0f), 41, 2, "other");
        index.Rebuild();
        // Groups 40 and 41 have no bit of their own, yet excluding one must not exclude the other.
        // Here the nearer entry is skipped for the one at distance 2.
        Assert.Equal(other, index.Nearest(Vector3.Zero, 10f, GroupMask.AllBut(40)));
        Assert.Equal(far, index.Nearest(Vector3.Zero, 10f, GroupMask.AllBut(41)));
        Assert.Equal(-1, index.Nearest(Vector3.Zero, 10f, GroupMask.Only(3)));
        Assert.Throws<ArgumentOutOfRangeException>(() => GroupMask.Only(40));
        Assert.Equal("far", index.ItemOf(far));
        index.Remove(far);
        // The handle was valid until the line above, so this checks that a removed handle is
        // refused, not merely one that was never issued.
        Assert.Throws<ArgumentOutOfRangeException>(() => index.Remove(far));
        Assert.Throws<ArgumentOutOfRangeException>(() => index.Move(far, Vector3.One));
    }
}
