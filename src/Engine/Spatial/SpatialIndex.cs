using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace BattleSandbox.Engine.Spatial;

/// <summary>
/// Points on the ground plane, each with a group, an order, a radius, an enabled flag and the owner's own
/// <typeparamref name="TItem"/> (kept beside them, so a query's last checks read the same memory), held by handle.
/// A rebuild lays every enabled entry out by x/z cell and, within a cell, by group (a counting sort); an
/// entry changed after that (added, moved, re-grouped, enabled again, or too far out for the layout) waits
/// in a short pending list that every query reads as it stands, while its place in the layout is passed over.
/// <para>The queries (<see cref="Nearest{TFilter}"/>, <see cref="Within{TVisitor}"/>) only read and allocate
/// nothing, so several threads may run them at once while nothing changes the index; everything that writes
/// (adding, moving, rebuilding) is on the other side and must not overlap them.</para>
/// </summary>
public sealed class SpatialIndex<TItem>
{
    private const int GroupSlots = 8; // groups 0..6 each have a range in a cell; every other group shares the last
    private const int SharedSlot = GroupSlots - 1;
    private const int MaxCellsPerAxis = 2048; // beyond this, entries wait in the pending list

    private struct Entry
    {
        public Vector3 Position;
        public float Radius;
        public long Order;
        public int Group;
        public bool Used;
        public bool Enabled;
        public bool Live; // used and enabled: the one flag a query reads
        public bool Pending; // in the pending list: its place in the layout (if any) is passed over
        public int Slot; // its (cell, group) range at the last rebuild; -1 when not laid out
        public TItem Item;
    }

    // What a query reads of an entry, stored in cell and group order so a walk reads memory in order.
    private struct Item
    {
        public Vector3 Position;
        public float Radius;
        public int Group;
        public int Handle;
    }

    [InlineArray(Length)]
    private struct RowCounts
    {
        public const int Length = 16;
        private int _first;
    }

    private struct Best
    {
        public int Handle;
        public float Distance;
        public long Order;
        public float Limit; // PERF: what a squared distance may reach and still be as near (a little slack for rounding), kept as the best changes

        public Best(float radius)
        {
            Handle = -1;
            Order = long.MaxValue;
            Set(radius);
        }

        public void Set(float distance)
        {
            Distance = distance;
            Limit = distance * distance * 1.0001f + 1e-3f;
        }
    }

    private readonly float _cellSize;
    private readonly float _invCellSize;
    private Entry[] _entries = new Entry[256];
    private readonly Stack<int> _free = new();
    private int _used;
    private readonly List<int> _pending = new();

    // PERF: the layout's arrays are kept and regrown, so a rebuild allocates nothing once they are big enough.
    private Item[] _items = new Item[256];
    private int[] _starts = new int[GroupSlots + 1]; // per (cell, group slot): where its items begin
    private int[] _slotBefore = new int[GroupSlots]; // per (group slot, cell): how many of the slot's items lie in earlier cells
    private int _minCx, _minCz, _width, _depth;
    private int _slotStride; // cells + 1: one slot's running counts in _slotBefore
    private float _maxRadius; // of the laid-out entries: how far an area query looks past its rectangle

    public SpatialIndex(float cellSize)
    {
        if (!(cellSize > 0f) || !float.IsFinite(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize));
        _cellSize = cellSize;
        _invCellSize = 1f / cellSize;
    }

    public float CellSize => _cellSize;

    /// <summary>Entries held now.</summary>
    public int Count => _used - _free.Count;

    /// <summary>Every handle in use is below this.</summary>
    public int Capacity => _used;

    /// <summary>Entries waiting in the pending list.</summary>
    public int PendingCount => _pending.Count;

    public bool Contains(int handle) => (uint)handle < (uint)_used && _entries[handle].Used;

    public Vector3 PositionOf(int handle) => _entries[Checked(handle)].Position;

    public int GroupOf(int handle) => _entries[Checked(handle)].Group;

    /// <summary>The owner's own data of an entry, to read or change in place.</summary>
    public ref TItem ItemOf(int handle) => ref _entries[Checked(handle)].Item;

    public bool IsEnabled(int handle) => _entries[Checked(handle)].Enabled;

    // =====================================================================================
    // Changes
    // =====================================================================================

    /// <summary>
    /// Adds an entry; it waits in the pending list until the next rebuild. Of two entries at the same
    /// distance from a query the one of lower <paramref name="order"/> is the nearer. Handles of removed
    /// entries are handed out again.
    /// </summary>
    public int Add(Vector3 position, int group, long order, TItem item, bool enabled = true, float radius = 0f)
    {
        CheckRadius(radius);
        int handle;
        if (_free.Count > 0) handle = _free.Pop();
        else
        {
            if (_used == _entries.Length) Array.Resize(ref _entries, _used * 2);
            handle = _used++;
        }
        ref var e = ref _entries[handle];
        bool listed = e.Pending; // a removed entry may still sit in the pending list
        e = new Entry { Position = position, Radius = radius, Order = order, Group = group, Used = true, Enabled = enabled, Live = enabled, Pending = listed, Slot = -1, Item = item };
        MarkPending(handle);
        return handle;
    }

    /// <summary>Removes an entry; its handle is free at once and its place in the layout is passed over.</summary>
    public void Remove(int handle)
    {
        ref var e = ref _entries[Checked(handle)];
        e.Used = e.Enabled = e.Live = false;
        e.Item = default!; // lets go of what the owner's data holds
        _free.Push(handle);
    }

    /// <summary>Its layout place no longer holds: every query reads it where it stands until the next rebuild.</summary>
    public void MarkPending(int handle)
    {
        ref var e = ref _entries[Checked(handle)];
        if (e.Pending) return;
        e.Pending = true;
        _pending.Add(handle);
    }

    public void Move(int handle, Vector3 position)
    {
        ref var e = ref _entries[Checked(handle)];
        if (e.Position == position) return;
        e.Position = position;
        MarkPending(handle);
    }

    public void SetGroup(int handle, int group)
    {
        ref var e = ref _entries[Checked(handle)];
        if (e.Group == group) return;
        e.Group = group;
        MarkPending(handle);
    }

    public void SetRadius(int handle, float radius)
    {
        CheckRadius(radius);
        ref var e = ref _entries[Checked(handle)];
        if (e.Radius == radius) return;
        e.Radius = radius;
        MarkPending(handle);
    }

    /// <summary>
    /// A disabled entry is never found; it leaves the layout at the next rebuild (so it costs the queries
    /// near it nothing). One enabled again waits in the pending list.
    /// </summary>
    public void SetEnabled(int handle, bool enabled)
    {
        ref var e = ref _entries[Checked(handle)];
        if (e.Enabled == enabled) return;
        e.Enabled = e.Live = enabled;
        if (enabled) MarkPending(handle);
    }

    /// <summary>Writes where the pending entries stand now (only those: the layout keeps its own).</summary>
    public void RefreshPending<TSource>(ref TSource source) where TSource : struct, IPositionSource<TItem>
    {
        foreach (int handle in CollectionsMarshal.AsSpan(_pending))
        {
            ref var e = ref _entries[handle];
            if (e.Live) e.Position = source.PositionOf(handle, e.Item);
        }
    }

    /// <summary>
    /// Stores where the enabled entries of handles [<paramref name="start"/>, <paramref name="end"/>) stand now,
    /// for a <see cref="Rebuild()"/> to lay out. It writes those entries' positions only, so disjoint ranges may
    /// be read side by side (PERF: reading some 100,000 owners' positions is most of a layout).
    /// </summary>
    public void ReadPositions<TSource>(int start, int end, ref TSource source) where TSource : struct, IPositionSource<TItem>
    {
        end = Math.Min(end, _used);
        for (int i = Math.Max(0, start); i < end; i++)
        {
            ref var e = ref _entries[i];
            if (e.Live) e.Position = source.PositionOf(i, e.Item);
        }
    }

    /// <summary>Lays every enabled entry out at its stored position and empties the pending list.</summary>
    public void Rebuild()
    {
        var none = new StoredPositions();
        LayOut(ref none, read: false);
    }

    /// <summary>Lays every enabled entry out at the position <paramref name="source"/> gives now (each read once).</summary>
    public void Rebuild<TSource>(ref TSource source) where TSource : struct, IPositionSource<TItem> => LayOut(ref source, read: true);

    private struct StoredPositions : IPositionSource<TItem>
    {
        public readonly Vector3 PositionOf(int handle, in TItem item) => default;
    }

    private void LayOut<TSource>(ref TSource source, bool read) where TSource : struct, IPositionSource<TItem>
    {
        foreach (int handle in CollectionsMarshal.AsSpan(_pending)) _entries[handle].Pending = false;
        _pending.Clear();

        int minX = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxZ = int.MinValue;
        for (int i = 0; i < _used; i++)
        {
            ref var e = ref _entries[i];
            if (!e.Live) continue;
            if (read) e.Position = source.PositionOf(i, e.Item);
            var p = e.Position;
            int cx = Cell(p.X), cz = Cell(p.Z);
            minX = Math.Min(minX, cx); maxX = Math.Max(maxX, cx);
            minZ = Math.Min(minZ, cz); maxZ = Math.Max(maxZ, cz);
        }
        _maxRadius = 0f;
        if (minX > maxX)
        {
            _width = _depth = 0;
            return;
        }
        // A few entries far out would make the grid huge; those wait in the pending list instead.
        if ((long)maxX - minX >= MaxCellsPerAxis) maxX = minX + MaxCellsPerAxis - 1;
        if ((long)maxZ - minZ >= MaxCellsPerAxis) maxZ = minZ + MaxCellsPerAxis - 1;
        _minCx = minX;
        _minCz = minZ;
        _width = maxX - minX + 1;
        _depth = maxZ - minZ + 1;
        int slots = _width * _depth * GroupSlots;
        if (_starts.Length < slots + 1) _starts = new int[Math.Max(slots + 1, _starts.Length * 2)];
        Array.Clear(_starts, 0, slots + 1);

        int count = 0;
        float maxRadius = 0f;
        var entries = _entries;
        var starts = _starts;
        for (int i = 0; i < _used; i++)
        {
            ref var e = ref entries[i];
            e.Slot = -1;
            if (!e.Live) continue;
            var p = e.Position;
            int cx = Cell(p.X) - _minCx, cz = Cell(p.Z) - _minCz;
            if ((uint)cx >= (uint)_width || (uint)cz >= (uint)_depth)
            {
                MarkPending(i);
                continue;
            }
            e.Slot = (cz * _width + cx) * GroupSlots + SlotOf(e.Group);
            starts[e.Slot + 1]++;
            maxRadius = MathF.Max(maxRadius, e.Radius);
            count++;
        }
        _maxRadius = maxRadius;
        for (int s = 0; s < slots; s++) _starts[s + 1] += _starts[s];
        if (_items.Length < count) _items = new Item[Math.Max(count, _items.Length * 2)];
        // Fill from the end of each range, walking entries backwards, so each range keeps handle order.
        for (int i = _used - 1; i >= 0; i--)
        {
            ref var e = ref _entries[i];
            if (e.Slot < 0) continue;
            int at = --_starts[e.Slot + 1];
            _items[at] = new Item { Position = e.Position, Radius = e.Radius, Group = e.Group, Handle = i };
        }
        // The decrements left each start one range early; shift back.
        for (int s = 0; s < slots; s++) _starts[s] = _starts[s + 1];
        _starts[slots] = count;

        // Per group slot, a running count over the cells in row order: a query learns in two reads how many
        // of a slot's items a row span holds, and skips the spans that hold nothing it wants.
        int cells = _width * _depth;
        int stride = _slotStride = cells + 1;
        if (_slotBefore.Length < GroupSlots * stride) _slotBefore = new int[Math.Max(GroupSlots * stride, _slotBefore.Length * 2)];
        for (int t = 0; t < GroupSlots; t++)
        {
            int at = t * stride, sum = 0;
            _slotBefore[at] = 0;
            for (int c = 0; c < cells; c++)
            {
                int slot = c * GroupSlots + t;
                sum += _starts[slot + 1] - _starts[slot];
                _slotBefore[at + c + 1] = sum;
            }
        }
    }

    // =====================================================================================
    // Queries (read only)
    // =====================================================================================

    /// <summary>
    /// The enabled entry of a group in <paramref name="groups"/> nearest <paramref name="center"/> (3D distance,
    /// strictly within <paramref name="radius"/>) that <paramref name="filter"/> accepts, or -1. Of equal
    /// distances the lower order wins. A <paramref name="hint"/> (a handle that was the answer before, or -1)
    /// bounds the walk from the start when it still qualifies; it never changes the answer.
    /// </summary>
    public int Nearest<TFilter>(Vector3 center, float radius, GroupMask groups, int hint, ref TFilter filter)
        where TFilter : struct, INearestFilter<TItem>
    {
        var best = new Best(radius);
        var entries = _entries;
        if ((uint)hint < (uint)_used && entries[hint].Used)
            Consider(hint, entries[hint].Position, center, groups, ref filter, ref best, fromLayout: false);
        foreach (int pending in CollectionsMarshal.AsSpan(_pending))
            Consider(pending, entries[pending].Position, center, groups, ref filter, ref best, fromLayout: false);
        if (_width == 0) return best.Handle;

        uint skip = groups.SkippedSlots(GroupSlots);
        int ccx = Cell(center.X), ccz = Cell(center.Z);
        int x0 = Math.Max(Cell(center.X - radius), _minCx), x1 = Math.Min(Cell(center.X + radius), _minCx + _width - 1);
        int z0 = Math.Max(Cell(center.Z - radius), _minCz), z1 = Math.Min(Cell(center.Z + radius), _minCz + _depth - 1);
        int rows = z1 - z0 + 1;
        if (rows <= 0 || x1 < x0) return best.Handle;
        int maxRing = Math.Max(Math.Max(ccx - x0, x1 - ccx), Math.Max(ccz - z0, z1 - ccz));
        // How far the centre is from its own cell's nearest edge: ring k lies at least (k - 1) cells plus this away.
        float fx = center.X - ccx * _cellSize, fz = center.Z - ccz * _cellSize;
        float edge = MathF.Min(MathF.Min(fx, _cellSize - fx), MathF.Min(fz, _cellSize - fz));
        var items = _items;
        var starts = _starts;
        // PERF: most queries stand among entries they do not want (a mob among its own army); rows (and cells)
        // holding nothing wanted are skipped unread, and a box holding nothing wanted ends the query before the walk.
        // The rows' counts live in the query's own frame, so queries share no scratch; a query over more rows than
        // that holds counts a row again at each visit.
        var rowWanted = new RowCounts();
        bool cached = rows <= RowCounts.Length;
        int anyRow = 0;
        for (int cz = z0; cz <= z1; cz++)
        {
            int row = (cz - _minCz) * _width - _minCx;
            int wanted = WantedIn(row + x0, row + x1, skip);
            if (cached) rowWanted[cz - z0] = wanted;
            anyRow |= wanted;
        }
        for (int ring = 0; ring <= maxRing && anyRow != 0; ring++)
        {
            if (ring > 0 && (ring - 1) * _cellSize + edge - 1e-3f > best.Distance) break;
            for (int cz = Math.Max(ccz - ring, z0); cz <= Math.Min(ccz + ring, z1); cz++)
            {
                int rowStart = (cz - _minCz) * _width - _minCx;
                if ((cached ? rowWanted[cz - z0] : WantedIn(rowStart + x0, rowStart + x1, skip)) == 0) continue;
                int step = ring == 0 || cz == ccz - ring || cz == ccz + ring ? 1 : 2 * ring;
                // How far the row's cells are from the centre along z (0 for the centre's own row).
                float gz = cz < ccz ? center.Z - (cz + 1) * _cellSize : cz > ccz ? cz * _cellSize - center.Z : 0f;
                for (int cx = ccx - ring; cx <= ccx + ring; cx += step)
                {
                    if (cx < x0 || cx > x1) continue;
                    int cell = (rowStart + cx) * GroupSlots;
                    if (WantedInCell(starts, cell, skip) == 0) continue;
                    // A whole cell farther than the best so far holds nothing better (a little slack for rounding).
                    float gx = cx < ccx ? center.X - (cx + 1) * _cellSize : cx > ccx ? cx * _cellSize - center.X : 0f;
                    if (gx * gx + gz * gz > best.Limit) continue;
                    // The slots of single groups hold only that group, wanted when the slot is not skipped.
                    for (int t = 0; t < SharedSlot; t++)
                    {
                        if ((skip >> t & 1u) != 0) continue;
                        for (int i = starts[cell + t], end = starts[cell + t + 1]; i < end; i++)
                        {
                            ref readonly var item = ref items[i];
                            ConsiderLaidOut(item.Handle, item.Position, center, ref filter, ref best);
                        }
                    }
                    if ((skip >> SharedSlot & 1u) != 0) continue;
                    for (int i = starts[cell + SharedSlot], end = starts[cell + SharedSlot + 1]; i < end; i++)
                    {
                        ref readonly var item = ref items[i];
                        if (groups.Contains(item.Group)) ConsiderLaidOut(item.Handle, item.Position, center, ref filter, ref best);
                    }
                }
            }
        }
        return best.Handle;
    }

    /// <summary><see cref="Nearest{TFilter}"/> with no filter and no hint.</summary>
    public int Nearest(Vector3 center, float radius, GroupMask groups)
    {
        var all = new AcceptAll();
        return Nearest(center, radius, groups, -1, ref all);
    }

    private struct AcceptAll : INearestFilter<TItem>
    {
        public readonly bool Accepts(int handle, in TItem item) => true;
    }

    // An entry from the pending list or the hint: read as it stands now.
    private void Consider<TFilter>(int handle, Vector3 position, Vector3 center, GroupMask groups, ref TFilter filter, ref Best best, bool fromLayout)
        where TFilter : struct, INearestFilter<TItem>
    {
        if (!groups.Contains(_entries[handle].Group)) return;
        ConsiderLaidOut(handle, position, center, ref filter, ref best, fromLayout);
    }

    /// <summary>
    /// An entry of a wanted group at <paramref name="position"/>. From the layout, one pending since is passed
    /// over (it is read from the pending list); a layout entry still in its place has the group it was laid
    /// out with, as every change of group makes it pending.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void ConsiderLaidOut<TFilter>(int handle, Vector3 position, Vector3 center, ref TFilter filter, ref Best best, bool fromLayout = true)
        where TFilter : struct, INearestFilter<TItem>
    {
        // PERF: the square root only for what may be as near as the best so far.
        float dSq = Vector3.DistanceSquared(center, position);
        if (dSq > best.Limit) return;
        float d = Vector3.Distance(center, position);
        if (d > best.Distance) return;
        ref readonly var e = ref _entries[handle];
        if (!e.Live || (fromLayout && e.Pending) || (d == best.Distance && (best.Handle < 0 || e.Order >= best.Order))) return;
        if (!filter.Accepts(handle, e.Item)) return;
        best.Handle = handle;
        best.Set(d);
        best.Order = e.Order;
    }

    /// <summary>
    /// Visits every enabled entry of a group in <paramref name="groups"/> whose ground circle (its radius
    /// around its x/z) meets the x/z rectangle, edges included, each once: laid-out ones in cell order,
    /// then the pending ones.
    /// </summary>
    public void Within<TVisitor>(float minX, float minZ, float maxX, float maxZ, GroupMask groups, ref TVisitor visitor)
        where TVisitor : struct, ISpatialVisitor<TItem>
    {
        if (!(minX <= maxX) || !(minZ <= maxZ)) return;
        var entries = _entries;
        if (_width > 0)
        {
            uint skip = groups.SkippedSlots(GroupSlots);
            float r = _maxRadius;
            int x0 = Math.Max(Cell(minX - r), _minCx), x1 = Math.Min(Cell(maxX + r), _minCx + _width - 1);
            int z0 = Math.Max(Cell(minZ - r), _minCz), z1 = Math.Min(Cell(maxZ + r), _minCz + _depth - 1);
            var items = _items;
            var starts = _starts;
            for (int cz = z0; cz <= z1 && x0 <= x1; cz++)
            {
                int rowStart = (cz - _minCz) * _width - _minCx;
                if (WantedIn(rowStart + x0, rowStart + x1, skip) == 0) continue;
                for (int cx = x0; cx <= x1; cx++)
                {
                    int cell = (rowStart + cx) * GroupSlots;
                    for (int t = 0; t < GroupSlots; t++)
                    {
                        if ((skip >> t & 1u) != 0) continue;
                        for (int i = starts[cell + t], end = starts[cell + t + 1]; i < end; i++)
                        {
                            ref readonly var item = ref items[i];
                            if (!groups.Contains(item.Group)) continue;
                            ref readonly var e = ref entries[item.Handle];
                            if (!e.Live || e.Pending) continue;
                            if (Meets(item.Position, item.Radius, minX, minZ, maxX, maxZ)) visitor.Visit(item.Handle, e.Item);
                        }
                    }
                }
            }
        }
        foreach (int pending in CollectionsMarshal.AsSpan(_pending))
        {
            ref readonly var e = ref entries[pending];
            if (e.Live && groups.Contains(e.Group) && Meets(e.Position, e.Radius, minX, minZ, maxX, maxZ))
                visitor.Visit(pending, e.Item);
        }
    }

    /// <summary><see cref="Within{TVisitor}"/> into a list the caller keeps (cleared first).</summary>
    public void Within(float minX, float minZ, float maxX, float maxZ, GroupMask groups, List<int> found)
    {
        found.Clear();
        var collect = new Collect(found);
        Within(minX, minZ, maxX, maxZ, groups, ref collect);
    }

    private readonly struct Collect(List<int> found) : ISpatialVisitor<TItem>
    {
        public void Visit(int handle, in TItem item) => found.Add(handle);
    }

    private static bool Meets(Vector3 p, float radius, float minX, float minZ, float maxX, float maxZ)
    {
        float dx = MathF.Max(MathF.Max(minX - p.X, p.X - maxX), 0f);
        float dz = MathF.Max(MathF.Max(minZ - p.Z, p.Z - maxZ), 0f);
        return dx * dx + dz * dz <= radius * radius;
    }

    /// <summary>How many items of the layout in cells [<paramref name="first"/>, <paramref name="last"/>] (row order) lie outside the skipped slots.</summary>
    private int WantedIn(int first, int last, uint skip)
    {
        int all = _starts[(last + 1) * GroupSlots] - _starts[first * GroupSlots];
        int stride = _slotStride;
        while (skip != 0)
        {
            int at = BitOperations.TrailingZeroCount(skip) * stride;
            skip &= skip - 1;
            all -= _slotBefore[at + last + 1] - _slotBefore[at + first];
        }
        return all;
    }

    private static int WantedInCell(int[] starts, int cell, uint skip)
    {
        int all = starts[cell + GroupSlots] - starts[cell];
        while (skip != 0)
        {
            int t = BitOperations.TrailingZeroCount(skip);
            skip &= skip - 1;
            all -= starts[cell + t + 1] - starts[cell + t];
        }
        return all;
    }

    private static int SlotOf(int group) => group is >= 0 and < SharedSlot ? group : SharedSlot;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Cell(float v)
    {
        float f = MathF.Floor(v * _invCellSize);
        return f < -1e7f ? -10_000_000 : f > 1e7f ? 10_000_000 : (int)f;
    }

    private int Checked(int handle)
    {
        if ((uint)handle >= (uint)_used || !_entries[handle].Used) throw new ArgumentOutOfRangeException(nameof(handle), "no entry has this handle");
        return handle;
    }

    private static void CheckRadius(float radius)
    {
        if (!(radius >= 0f) || !float.IsFinite(radius)) throw new ArgumentOutOfRangeException(nameof(radius));
    }
}
