using System.Numerics;
using System.Runtime.CompilerServices;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Physics;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Mobs;

/// <summary>
/// Every health component of one world, bucketed by where it stands on the ground plane, with a count
/// per team in each bucket. The mobs' target search walks it nearest cells first and stops once nothing
/// nearer than its best can exist, skipping buckets that hold only the searcher's own team; its answer is
/// the overlap-and-scan answer (see <see cref="TargetSearch.Plain"/>), ties included.
/// <para>Positions are read once per frame, at the frame's first search (as the physics reads its poses),
/// and when a health component appears. An item moved by hand within a frame is found where it stood at
/// that frame's first search until the next frame.</para>
/// </summary>
public sealed class TargetIndex
{
    public const float CellSize = 8f;
    private const int TeamSlots = 8; // teams 0..6 counted exactly; any other value shares the last slot
    private const int TableSize = 1 << 14;

    // PERF: one index per world, found from the world without a scene-wide lookup.
    private static readonly ConditionalWeakTable<Engine.Core.World, TargetIndex> Indexes = new();

    private struct Entry
    {
        public HealthController Health;
        public Transform Transform;
        public Collider[] Colliders;
        public long Id;
        public int Cx, Cz;
        public int Bucket, Slot;
        public int Team;
    }

    private sealed class Bucket
    {
        public int[] Items = new int[8];
        public int Count;
        public readonly int[] ByTeam = new int[TeamSlots];
    }

    private readonly Engine.Core.World _world;
    private Entry[] _entries = new Entry[256];
    private readonly Stack<int> _free = new();
    private int _used;
    private readonly Bucket?[] _table = new Bucket?[TableSize];
    private long _syncedFrame = -1;
    private const float InvCell = 1f / CellSize;

    private TargetIndex(Engine.Core.World world) => _world = world;

    public static TargetIndex Of(Engine.Core.World world) => Indexes.GetValue(world, static w => new TargetIndex(w));

    public int Count => _used - _free.Count;

    // =====================================================================================
    // Membership
    // =====================================================================================

    internal int Add(HealthController health)
    {
        int index;
        if (_free.Count > 0) index = _free.Pop();
        else
        {
            if (_used == _entries.Length) Array.Resize(ref _entries, _used * 2);
            index = _used++;
        }
        var p = health.Transform.Position;
        ref var e = ref _entries[index];
        e = new Entry
        {
            Health = health,
            Transform = health.Transform,
            Colliders = health.SceneObject.GetComponents<Collider>().ToArray(),
            Id = health.SceneObject.Id,
            Cx = Cell(p.X),
            Cz = Cell(p.Z),
            Team = (int)health.MobType,
        };
        Insert(index);
        return index;
    }

    internal void Remove(int index)
    {
        ref var e = ref _entries[index];
        if (e.Health is null) return;
        Detach(index);
        e = default;
        _free.Push(index);
    }

    internal void TeamChanged(int index, MobType team)
    {
        ref var e = ref _entries[index];
        if (e.Health is null || e.Team == (int)team) return;
        var bucket = _table[e.Bucket]!;
        bucket.ByTeam[Slot(e.Team)]--;
        e.Team = (int)team;
        bucket.ByTeam[Slot(e.Team)]++;
    }

    private void Insert(int index)
    {
        ref var e = ref _entries[index];
        int b = Hash(e.Cx, e.Cz);
        var bucket = _table[b] ??= new Bucket();
        if (bucket.Count == bucket.Items.Length) Array.Resize(ref bucket.Items, bucket.Count * 2);
        e.Bucket = b;
        e.Slot = bucket.Count;
        bucket.Items[bucket.Count++] = index;
        bucket.ByTeam[Slot(e.Team)]++;
    }

    private void Detach(int index)
    {
        ref var e = ref _entries[index];
        var bucket = _table[e.Bucket]!;
        int last = bucket.Items[--bucket.Count];
        bucket.Items[e.Slot] = last;
        _entries[last].Slot = e.Slot;
        bucket.ByTeam[Slot(e.Team)]--;
    }

    /// <summary>Re-buckets whatever moved to another cell since the last look.</summary>
    private void Sync()
    {
        long frame = _world.Time.FrameCount;
        if (frame == _syncedFrame) return;
        _syncedFrame = frame;
        for (int i = 0; i < _used; i++)
        {
            ref var e = ref _entries[i];
            if (e.Health is null) continue;
            var p = e.Transform.Position;
            int cx = Cell(p.X), cz = Cell(p.Z);
            if (cx == e.Cx && cz == e.Cz) continue;
            Detach(i);
            e.Cx = cx;
            e.Cz = cz;
            Insert(i);
        }
    }

    // =====================================================================================
    // The search
    // =====================================================================================

    /// <summary>
    /// The health component nearest <paramref name="center"/> (strictly within <paramref name="radius"/>) that is
    /// alive, not <paramref name="own"/>, of another team than <paramref name="own"/>'s, and whose object has a
    /// collider the radius touches. Of equal distances the older object (the overlap query's order) wins.
    /// </summary>
    public HealthController? Nearest(Vector3 center, float radius, HealthController own)
    {
        Sync();
        int ownTeam = (int)own.MobType;
        int ownSlot = ownTeam is >= 0 and < TeamSlots - 1 ? ownTeam : -1;
        bool triggers = _world.Physics.QueriesHitTriggers;

        int ccx = Cell(center.X), ccz = Cell(center.Z);
        int x0 = Cell(center.X - radius), x1 = Cell(center.X + radius);
        int z0 = Cell(center.Z - radius), z1 = Cell(center.Z + radius);
        int maxRing = Math.Max(Math.Max(ccx - x0, x1 - ccx), Math.Max(ccz - z0, z1 - ccz));
        // How far the centre is from its own cell's nearest edge: ring k lies at least (k - 1) cells plus this away.
        float fx = center.X - ccx * CellSize, fz = center.Z - ccz * CellSize;
        float edge = MathF.Min(MathF.Min(fx, CellSize - fx), MathF.Min(fz, CellSize - fz));

        HealthController? best = null;
        float bestDistance = radius;
        long bestId = long.MaxValue;
        for (int ring = 0; ring <= maxRing; ring++)
        {
            if (ring > 0 && (ring - 1) * CellSize + edge - 1e-3f > bestDistance) break;
            for (int cz = ccz - ring; cz <= ccz + ring; cz++)
            {
                if (cz < z0 || cz > z1) continue;
                bool edgeRow = cz == ccz - ring || cz == ccz + ring;
                int step = edgeRow ? 1 : 2 * ring;
                for (int cx = ccx - ring; cx <= ccx + ring; cx += Math.Max(step, 1))
                {
                    if (cx < x0 || cx > x1) continue;
                    var bucket = _table[Hash(cx, cz)];
                    if (bucket is null || bucket.Count == 0) continue;
                    if (ownSlot >= 0 && bucket.ByTeam[ownSlot] == bucket.Count) continue; // only the own team here
                    var items = bucket.Items;
                    for (int i = 0; i < bucket.Count; i++)
                    {
                        ref var e = ref _entries[items[i]];
                        if (e.Cx != cx || e.Cz != cz || e.Team == ownTeam) continue;
                        var h = e.Health;
                        if (ReferenceEquals(h, own)) continue;
                        float d = Vector3.Distance(center, e.Transform.Position);
                        if (d > bestDistance || (d == bestDistance && (best is null || e.Id >= bestId))) continue;
                        if (!Qualifies(ref e, center, radius, ownTeam, triggers)) continue;
                        best = h;
                        bestDistance = d;
                        bestId = e.Id;
                    }
                }
            }
        }
        return best;
    }

    private static bool Qualifies(ref Entry e, Vector3 center, float radius, int ownTeam, bool triggers)
    {
        var h = e.Health;
        if (!h.Exists() || h.Health <= 0f || (int)h.MobType == ownTeam) return false;
        if (!ReferenceEquals(h.SceneObject.GetComponent<HealthController>(), h)) return false; // the query reads the first one
        foreach (var c in e.Colliders)
            if (c.IsActiveAndEnabled && (triggers || !c.IsTrigger) && c.OverlapsSphere(center, radius)) return true;
        return false;
    }

    private static int Slot(int team) => team is >= 0 and < TeamSlots - 1 ? team : TeamSlots - 1;

    private static int Cell(float v)
    {
        float f = MathF.Floor(v * InvCell);
        return f < -1e7f ? -10_000_000 : f > 1e7f ? 10_000_000 : (int)f;
    }

    private static int Hash(int cx, int cz) => unchecked((cx * 73856093) ^ (cz * 19349663)) & (TableSize - 1);
}
