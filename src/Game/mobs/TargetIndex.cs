using System.Numerics;
using System.Runtime.CompilerServices;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Physics;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Mobs;

/// <summary>
/// Every health component of one world, laid out by ground-plane cell and, within a cell, by team. The
/// mobs' target search walks it nearest cells first, stops once nothing nearer than its best can exist and
/// never reads the searcher's own team; its answer is the overlap-and-scan answer
/// (<see cref="TargetSearch.Plain"/>), ties included.
/// <para>The layout is rebuilt at the first search of each frame from every position, right after the physics
/// has read its poses for the frame, and for every search made between frames. What changes later in the frame
/// (appears, changes team or comes back to life; is moved, switched on or off, or gains or loses a collider:
/// the physics tells each object's health through <see cref="IColliderWatcher"/>) waits in a short list that
/// every search reads at its live position, while its place in the layout is passed over. Whether a collider
/// touches the search's sphere is asked as the physics would answer a query (as of its last sync), so the
/// answer is the overlap-and-scan answer at that very moment.</para>
/// </summary>
public sealed class TargetIndex
{
    public const float CellSize = 8f;
    private const float InvCell = 1f / CellSize;
    private const int TeamSlots = 8; // teams 0..6 each have a range; any other value shares the last one
    private const int MaxCellsPerAxis = 2048; // beyond this, items wait in the short list

    // What a search reads of an item, stored in cell and team order so a walk reads memory in order.
    private struct Item
    {
        public Vector3 Position;
        public int Team;
        public int Entry;
        public long Id;
    }

    private struct Entry
    {
        public HealthController? Health;
        public Transform Transform;
        public Collider[] Colliders;
        public Collider? OnlyCollider; // the one collider when there is exactly one (PERF: no array read)
        public bool FirstOnObject; // no health component came before it on its object: it stays the one the query reads
        public int Team;
        public long Id;
        public bool Alive; // health above 0: only such an item can be a target
        public bool Late; // in the short list: its place in the layout (if any) is passed over
        public int Cell; // the cell of the last rebuild (-1: the short list or not laid out yet; -2: dead then)
        public Vector3 Position; // where it stood at the last rebuild
    }

    private readonly Engine.Core.World _world;
    private Entry[] _entries = new Entry[256];
    private readonly Stack<int> _free = new();
    private int _used;

    // PERF: the layout's arrays are kept and regrown, so a rebuild allocates nothing once they are big enough.
    private Item[] _items = new Item[256];
    private int[] _starts = new int[TeamSlots + 1]; // per (cell, team): where its items begin
    private int[] _teamBefore = new int[TeamSlots]; // per (team, cell): how many of the team's items lie in earlier cells
    private int[] _rowCandidates = new int[16]; // one search's rows: how many items of other teams each holds
    private int _minCx, _minCz, _width, _depth;
    private readonly List<int> _late = new(); // entries the layout does not hold as they are (new, re-teamed, moved, far away)
    private readonly List<int> _moved = new(); // entries whose colliders the physics saw change since the rebuild, not yet looked at
    private long _builtFrame = -1;

    private TargetIndex(Engine.Core.World world) => _world = world;

    public static TargetIndex Of(Engine.Core.World world) => world.Attached(static w => new TargetIndex(w));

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
        _entries[index] = new Entry
        {
            Health = health,
            Transform = health.Transform,
            Colliders = health.SceneObject.GetComponents<Collider>().ToArray(),
            FirstOnObject = ReferenceEquals(health.SceneObject.GetComponent<HealthController>(), health),
            Team = (int)health.MobType,
            Id = health.SceneObject.Id,
            Alive = health.Health > 0f,
            Cell = -1,
        };
        ref var added = ref _entries[index];
        if (added.Colliders.Length == 1) added.OnlyCollider = added.Colliders[0];
        MarkLate(index);
        return index;
    }

    private void MarkLate(int index)
    {
        ref var e = ref _entries[index];
        if (e.Late) return;
        e.Late = true;
        _late.Add(index);
    }

    /// <summary>A collider of the item's object may have moved or changed. PERF: only noted; looked at by the next search.</summary>
    internal void Moved(int index) => _moved.Add(index);

    /// <summary>A collider was added to the item's object or removed from it: its list is read again.</summary>
    internal void CollidersChanged(int index)
    {
        ref var e = ref _entries[index];
        if (e.Health is not { } health) return;
        var colliders = health.SceneObject.GetComponents<Collider>();
        e.Colliders = colliders.ToArray();
        e.OnlyCollider = e.Colliders.Length == 1 ? e.Colliders[0] : null;
        MarkLate(index);
    }

    private void TakeMoved()
    {
        foreach (int index in _moved)
            if (_entries[index].Health is not null) MarkLate(index);
        _moved.Clear();
    }

    internal void Remove(int index)
    {
        if (_entries[index].Health is null) return;
        _entries[index] = default; // the layout's item stays until the next rebuild; its entry says it is gone
        _free.Push(index);
    }

    internal void TeamChanged(int index, MobType team)
    {
        ref var e = ref _entries[index];
        if (e.Health is null || e.Team == (int)team) return;
        e.Team = (int)team;
        MarkLate(index); // its item sits in the old team's range until the next rebuild
    }

    /// <summary>
    /// Health went above 0 or fell to 0 or below. A dead item leaves the layout at the next rebuild (a felled
    /// tree or a body must not cost every search near it); one that lives again waits in the short list.
    /// </summary>
    internal void AliveChanged(int index, bool alive)
    {
        ref var e = ref _entries[index];
        if (e.Health is null || e.Alive == alive) return;
        e.Alive = alive;
        if (alive) MarkLate(index);
    }

    /// <summary>Lays every item out by cell and team (a counting sort), reading each position once.</summary>
    private void Rebuild()
    {
        // Inside a frame once; outside frames (tests, tools) every time, as anything may have been moved.
        long frame = _world.Time.FrameCount;
        if (frame == _builtFrame && _world.IsStepping)
        {
            if (_moved.Count > 0) TakeMoved();
            return;
        }
        _builtFrame = frame;
        // The physics reads every changed pose now and starts a new round, so whatever changes after this
        // read is reported to the watchers.
        _world.Physics.SyncTransforms();
        _late.Clear();
        _moved.Clear();

        int minX = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxZ = int.MinValue;
        for (int i = 0; i < _used; i++)
        {
            ref var e = ref _entries[i];
            if (e.Health is null || !e.Alive) continue;
            var p = e.Position = e.Transform.Position; // PERF: each transform is read once per rebuild
            int cx = Cell(p.X), cz = Cell(p.Z);
            minX = Math.Min(minX, cx); maxX = Math.Max(maxX, cx);
            minZ = Math.Min(minZ, cz); maxZ = Math.Max(maxZ, cz);
        }
        if (minX > maxX)
        {
            _width = _depth = 0;
            for (int i = 0; i < _used; i++) _entries[i].Late = false;
            return;
        }
        // A few items far out would make the grid huge; those wait in the short list instead.
        if ((long)maxX - minX >= MaxCellsPerAxis) maxX = minX + MaxCellsPerAxis - 1;
        if ((long)maxZ - minZ >= MaxCellsPerAxis) maxZ = minZ + MaxCellsPerAxis - 1;
        _minCx = minX;
        _minCz = minZ;
        _width = maxX - minX + 1;
        _depth = maxZ - minZ + 1;
        int slots = _width * _depth * TeamSlots;
        if (_starts.Length < slots + 1) _starts = new int[Math.Max(slots + 1, _starts.Length * 2)];
        Array.Clear(_starts, 0, slots + 1);

        int count = 0;
        for (int i = 0; i < _used; i++)
        {
            ref var e = ref _entries[i];
            if (e.Health is null) continue;
            e.Late = false;
            if (!e.Alive) { e.Cell = -2; continue; }
            var p = e.Position;
            int cx = Cell(p.X) - _minCx, cz = Cell(p.Z) - _minCz;
            if ((uint)cx >= (uint)_width || (uint)cz >= (uint)_depth)
            {
                e.Cell = -1;
                MarkLate(i);
                continue;
            }
            e.Cell = (cz * _width + cx) * TeamSlots + Slot(e.Team);
            _starts[e.Cell + 1]++;
            count++;
        }
        for (int s = 0; s < slots; s++) _starts[s + 1] += _starts[s];
        if (_items.Length < count) _items = new Item[Math.Max(count, _items.Length * 2)];
        // Fill from the end of each range, walking entries backwards, so each range keeps entry order.
        for (int i = _used - 1; i >= 0; i--)
        {
            ref var e = ref _entries[i];
            if (e.Health is null || e.Cell < 0) continue;
            int at = --_starts[e.Cell + 1];
            _items[at] = new Item { Position = e.Position, Team = e.Team, Entry = i, Id = e.Id };
        }
        // The decrements left each start one range early; shift back.
        for (int s = 0; s < slots; s++) _starts[s] = _starts[s + 1];
        _starts[slots] = count;

        // Per team, a running count over the cells in row order: a search learns in two reads how many of
        // its own team's items a row span holds, and skips the spans that hold nothing else.
        int cells = _width * _depth;
        int stride = cells + 1;
        if (_teamBefore.Length < TeamSlots * stride) _teamBefore = new int[Math.Max(TeamSlots * stride, _teamBefore.Length * 2)];
        for (int t = 0; t < TeamSlots; t++)
        {
            int at = t * stride, sum = 0;
            _teamBefore[at] = 0;
            for (int c = 0; c < cells; c++)
            {
                int slot = c * TeamSlots + t;
                sum += _starts[slot + 1] - _starts[slot];
                _teamBefore[at + c + 1] = sum;
            }
        }
    }

    /// <summary>How many items of the layout in cells [<paramref name="first"/>, <paramref name="last"/>] (row order) belong to other teams than <paramref name="ownSlot"/>.</summary>
    private int OthersIn(int first, int last, int ownSlot)
    {
        int all = _starts[(last + 1) * TeamSlots] - _starts[first * TeamSlots];
        if (ownSlot < 0) return all;
        int at = ownSlot * (_width * _depth + 1);
        return all - (_teamBefore[at + last + 1] - _teamBefore[at + first]);
    }

    // =====================================================================================
    // The search
    // =====================================================================================

    private struct Best
    {
        public HealthController? Health;
        public float Distance;
        public long Id;
        public int Slot;
    }

    /// <summary>
    /// The health component nearest <paramref name="center"/> (strictly within <paramref name="radius"/>) that is
    /// alive, not <paramref name="own"/>, of another team than <paramref name="own"/>'s, and whose object has a
    /// collider the radius touches. Of equal distances the older object (the overlap query's order) wins.
    /// </summary>
    public HealthController? Nearest(Vector3 center, float radius, HealthController own, HealthController? hint = null) =>
        Nearest(center, radius, own, hint, hint?.TargetSlot ?? -1, out _);

    /// <summary>
    /// <see cref="Nearest(Vector3, float, HealthController, HealthController?)"/> with the hint's slot as the last
    /// call gave it in <paramref name="slot"/> (-1 for none). PERF: the hint component itself is never read.
    /// </summary>
    public HealthController? Nearest(Vector3 center, float radius, HealthController own, HealthController? hint, int hintSlot, out int slot)
    {
        Rebuild();
        int ownTeam = (int)own.MobType;
        int ownSlot = Slot(ownTeam) == TeamSlots - 1 ? -1 : ownTeam; // the shared range may hold other teams too
        bool triggers = _world.Physics.QueriesHitTriggers;
        var best = new Best { Distance = radius, Id = long.MaxValue };
        // The last answer, when it still qualifies, bounds the walk from the start; the walk still finds
        // anything nearer, or as near and older.
        if (hint is not null && (uint)hintSlot < (uint)_used && ReferenceEquals(_entries[hintSlot].Health, hint))
        {
            // Where the layout has it, the walk will meet it at that very position (PERF: no transform read).
            ref var h = ref _entries[hintSlot];
            Consider(hintSlot, h.Cell >= 0 && !h.Late ? h.Position : hint.Transform.Position, center, radius, own, ownTeam, triggers, ref best);
        }

        foreach (int late in _late) Consider(late, _entries[late].Transform.Position, center, radius, own, ownTeam, triggers, ref best);

        if (_width > 0)
        {
            int ccx = Cell(center.X), ccz = Cell(center.Z);
            int x0 = Math.Max(Cell(center.X - radius), _minCx), x1 = Math.Min(Cell(center.X + radius), _minCx + _width - 1);
            int z0 = Math.Max(Cell(center.Z - radius), _minCz), z1 = Math.Min(Cell(center.Z + radius), _minCz + _depth - 1);
            int maxRing = Math.Max(Math.Max(ccx - x0, x1 - ccx), Math.Max(ccz - z0, z1 - ccz));
            // How far the centre is from its own cell's nearest edge: ring k lies at least (k - 1) cells plus this away.
            float fx = center.X - ccx * CellSize, fz = center.Z - ccz * CellSize;
            float edge = MathF.Min(MathF.Min(fx, CellSize - fx), MathF.Min(fz, CellSize - fz));
            var items = _items;
            var starts = _starts;
            // PERF: most searchers stand among their own army; rows (and cells) holding only their own team are
            // skipped unread, and a box holding nothing else ends the search before the walk.
            int rows = z1 - z0 + 1, anyRow = 0;
            if (rows > 0 && x1 >= x0)
            {
                if (_rowCandidates.Length < rows) _rowCandidates = new int[Math.Max(rows, _rowCandidates.Length * 2)];
                for (int cz = z0; cz <= z1; cz++)
                {
                    int row = (cz - _minCz) * _width - _minCx;
                    anyRow |= _rowCandidates[cz - z0] = OthersIn(row + x0, row + x1, ownSlot);
                }
            }
            var rowCandidates = _rowCandidates;
            for (int ring = 0; ring <= maxRing && anyRow != 0; ring++)
            {
                if (ring > 0 && (ring - 1) * CellSize + edge - 1e-3f > best.Distance) break;
                for (int cz = Math.Max(ccz - ring, z0); cz <= Math.Min(ccz + ring, z1); cz++)
                {
                    if (rowCandidates[cz - z0] == 0) continue;
                    int step = ring == 0 || cz == ccz - ring || cz == ccz + ring ? 1 : 2 * ring;
                    int row = (cz - _minCz) * _width;
                    // How far the row's cells are from the centre along z (0 for the centre's own row).
                    float gz = cz < ccz ? center.Z - (cz + 1) * CellSize : cz > ccz ? cz * CellSize - center.Z : 0f;
                    for (int cx = ccx - ring; cx <= ccx + ring; cx += step)
                    {
                        if (cx < x0 || cx > x1) continue;
                        int cell = (row + cx - _minCx) * TeamSlots;
                        int inCell = starts[cell + TeamSlots] - starts[cell];
                        if (ownSlot >= 0) inCell -= starts[cell + ownSlot + 1] - starts[cell + ownSlot];
                        if (inCell == 0) continue;
                        // A whole cell farther than the best so far holds nothing better (a little slack for rounding).
                        float gx = cx < ccx ? center.X - (cx + 1) * CellSize : cx > ccx ? cx * CellSize - center.X : 0f;
                        if (gx * gx + gz * gz > best.Distance * best.Distance * 1.0001f + 1e-3f) continue;
                        for (int t = 0; t < TeamSlots; t++)
                        {
                            if (t == ownSlot) continue;
                            for (int i = starts[cell + t], end = starts[cell + t + 1]; i < end; i++)
                            {
                                ref var item = ref items[i];
                                if (item.Team == ownTeam) continue;
                                Consider(item.Entry, item.Position, center, radius, own, ownTeam, triggers, ref best, fromLayout: true);
                            }
                        }
                    }
                }
            }
        }
        slot = best.Health is null ? -1 : best.Slot;
        return best.Health;
    }

    private void Consider(int index, Vector3 position, Vector3 center, float radius, HealthController own, int ownTeam, bool triggers, ref Best best, bool fromLayout = false)
    {
        // PERF: the square root only for what may be as near as the best so far.
        float dSq = Vector3.DistanceSquared(center, position);
        if (dSq > best.Distance * best.Distance * 1.0001f + 1e-3f) return;
        float d = Vector3.Distance(center, position); // the very value the overlap scan compares
        if (d > best.Distance) return;
        ref var e = ref _entries[index];
        if (!e.Alive || e.Team == ownTeam || (fromLayout && e.Late) || (d == best.Distance && (best.Health is null || e.Id >= best.Id))) return;
        var h = e.Health;
        if (h is null || ReferenceEquals(h, own) || !Qualifies(ref e, center, radius, triggers)) return;
        best.Health = h;
        best.Distance = d;
        best.Id = e.Id;
        best.Slot = index;
    }

    /// <summary>
    /// The rest of the overlap scan's test, for an entry already known alive (<see cref="Entry.Alive"/> follows
    /// health above 0) and of another team (<see cref="Entry.Team"/> follows the component's team).
    /// </summary>
    private bool Qualifies(ref Entry e, Vector3 center, float radius, bool triggers)
    {
        var h = e.Health!;
        // PERF: while nothing was destroyed since the last teardown every entry exists; no read of the component.
        if (_world.DestroysPending && !h.Exists()) return false;
        // The query reads the first health component of an object; components are only ever appended.
        if (!e.FirstOnObject && !ReferenceEquals(h.SceneObject.GetComponent<HealthController>(), h)) return false;
        if (e.OnlyCollider is { } only) return Touches(only, center, radius, triggers);
        foreach (var c in e.Colliders)
            if (Touches(c, center, radius, triggers)) return true;
        return false;
    }

    // As the overlap query sees the collider: its activity and shape as of the physics' last sync.
    private static bool Touches(Collider c, Vector3 center, float radius, bool triggers) => c.IsFoundByOverlap(center, radius, triggers);

    private static int Slot(int team) => team is >= 0 and < TeamSlots - 1 ? team : TeamSlots - 1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Cell(float v)
    {
        float f = MathF.Floor(v * InvCell);
        return f < -1e7f ? -10_000_000 : f > 1e7f ? 10_000_000 : (int)f;
    }
}
