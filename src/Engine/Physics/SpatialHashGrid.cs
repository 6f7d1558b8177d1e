using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace BattleSandbox.Engine.Physics;

/// <summary>
/// Colliders bucketed by the ground-plane (x/z) cells their bounds cover, so a query touches only
/// what is near it. Cells hash into a table; an entry remembers its own cell, so cells that share a
/// bucket do not mix. Colliders that would cover very many cells (the ground) sit in a short list
/// that every query checks instead.
/// </summary>
internal sealed class SpatialHashGrid
{
    /// <summary>Colliders covering more cells than this go to the big list.</summary>
    private const int BigCellLimit = 64;
    // Cell coordinates fit a short in the entries; things further out share the edge cells.
    private const float CellLimit = 32000f;

    // PERF: buckets are structs in one array, so reaching a cell's entries costs one memory hop.
    // Each bucket also keeps its entries' bounds in blocks of eight entries (eight MinX, then eight
    // MinZ, MaxX, MaxZ: 128 bytes) so a query tests eight entries with one vector compare over
    // adjacent memory, and an update writes two cache lines, not four; unused lanes hold bounds no
    // query can meet.
    internal struct Bucket
    {
        public const int Lanes = 8;
        public GridEntry[]? Items;
        public GridShape[]? Shapes;
        public float[]? Bounds;
        public int Count;
        public int Capacity;
        // Trigger entries here, so a walk that wants only triggers skips the bucket without reading it.
        public int Triggers;

        /// <summary>Appends an entry; returns its index.</summary>
        public int Add(in GridEntry e, in GridShape shape)
        {
            Items![Count] = e;
            Shapes![Count] = shape;
            SetBounds(Count, e);
            if (e.Trigger) Triggers++;
            return Count++;
        }

        public void Remove(int seq, ref ColliderState c, int cellX, int cellZ)
        {
            int i = Locate(seq, ref c, cellX, cellZ);
            if (i < 0) return;
            if (Items![i].Trigger) Triggers--;
            Count--;
            Items[i] = Items[Count];
            Shapes![i] = Shapes[Count];
            SetBounds(i, Items[i]);
            Items[Count] = default;
            ClearBounds(Count);
        }

        public void Refresh(int seq, ref ColliderState c, in WorldShape s, int cellX, int cellZ, in GridShape shape)
        {
            int i = Locate(seq, ref c, cellX, cellZ);
            if (i < 0) return;
            bool was = Items![i].Trigger;
            Items[i] = GridEntry.For(seq, c, s, cellX, cellZ);
            Triggers += (Items[i].Trigger ? 1 : 0) - (was ? 1 : 0);
            Shapes![i] = shape;
            SetBounds(i, Items[i]);
        }

        // PERF: the index a collider was last found at in this cell usually still holds it (a removal
        // moves only the last entry), which saves scanning a crowded bucket.
        private readonly int Locate(int seq, ref ColliderState c, int cellX, int cellZ)
        {
            int i = c.SlotIn(cellX, cellZ);
            if ((uint)i < (uint)Count)
            {
                ref readonly var e = ref Items![i];
                if (e.Seq == seq && e.CellX == cellX && e.CellZ == cellZ) return i;
            }
            i = Find(seq, cellX, cellZ);
            if (i >= 0) c.SetSlotIn(cellX, cellZ, i);
            return i;
        }

        private readonly int Find(int seq, int cellX, int cellZ)
        {
            for (int i = 0; i < Count; i++)
            {
                ref readonly var e = ref Items![i];
                if (e.Seq == seq && e.CellX == cellX && e.CellZ == cellZ) return i;
            }
            return -1;
        }

        /// <summary>Where entry <paramref name="i"/>'s MinX sits; its MinZ, MaxX and MaxZ follow one lane-row apart.</summary>
        private static int BoundsAt(int i) => ((i & ~(Lanes - 1)) << 2) + (i & (Lanes - 1));

        private readonly void SetBounds(int i, in GridEntry e)
        {
            var b = Bounds!;
            int at = BoundsAt(i);
            b[at] = e.MinX;
            b[at + Lanes] = e.MinZ;
            b[at + 2 * Lanes] = e.MaxX;
            b[at + 3 * Lanes] = e.MaxZ;
        }

        private readonly void ClearBounds(int i)
        {
            var b = Bounds!;
            int at = BoundsAt(i);
            b[at] = b[at + Lanes] = float.PositiveInfinity;
            b[at + 2 * Lanes] = b[at + 3 * Lanes] = float.NegativeInfinity;
        }
    }

    private readonly List<GridEntry> _big = new();
    private readonly List<GridShape> _bigShapes = new();
    private Bucket[] _buckets;
    // PERF: bucket arrays are recycled, per capacity (Lanes << index): a bucket hands its arrays back
    // when it empties or outgrows them and a growing bucket takes a spare set first, so colliders
    // moving between cells reuse the same arrays instead of allocating wherever a crowd forms.
    private readonly List<(GridEntry[] Items, GridShape[] Shapes, float[] Bounds)>[] _spare =
        new List<(GridEntry[], GridShape[], float[])>[24];
    private int _mask;
    private int _entries;
    private bool _wantsGrow;
    private float _cellSize;
    private float _invCellSize;

    public SpatialHashGrid(float cellSize, int tableSize = 4096)
    {
        _buckets = new Bucket[tableSize];
        _mask = tableSize - 1;
        SetCellSize(cellSize);
        ResetOccupied();
    }

    public float CellSize => _cellSize;
    public List<GridEntry> Big => _big;

    /// <summary>True once the table is crowded; the owner then calls <see cref="Grow"/> and inserts every collider again.</summary>
    public bool WantsGrow => _wantsGrow;

    // Cells and heights ever used by small colliders; rays only walk inside them. They only grow,
    // which costs a ray a few empty cells at worst.
    public int OccMinX, OccMinZ, OccMaxX, OccMaxZ;
    public float OccMinY, OccMaxY;
    public bool HasSmall => OccMinX <= OccMaxX;

    public void SetCellSize(float cellSize)
    {
        if (!(cellSize > 0f) || !float.IsFinite(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize));
        _cellSize = cellSize;
        _invCellSize = 1f / cellSize;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)] // four times per sync of a mover, and on every query
    public int Cell(float v)
    {
        float f = MathF.Floor(v * _invCellSize);
        if (!(f > -CellLimit)) return (int)-CellLimit; // also NaN
        if (f > CellLimit) return (int)CellLimit;
        return (int)f;
    }

    public ref Bucket BucketAt(int cx, int cz) => ref _buckets[Hash(cx, cz)];

    // A mixing hash: neighbouring cells must land in different buckets, which a plain xor of
    // scaled coordinates does not guarantee.
    private int Hash(int cx, int cz)
    {
        uint h = unchecked((uint)cx * 0x9E3779B1u + (uint)cz * 0x85EBCA77u);
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        return (int)(h & (uint)_mask);
    }

    /// <summary>Inserts collider <paramref name="seq"/>, of state <paramref name="c"/> and shape <paramref name="s"/>; notes where in <paramref name="c"/>.</summary>
    public void Insert(int seq, ref ColliderState c, in WorldShape s)
    {
        int x0 = Cell(s.Min.X), x1 = Cell(s.Max.X), z0 = Cell(s.Min.Z), z1 = Cell(s.Max.Z);
        c.InGrid = true;
        c.CellMinX = x0; c.CellMaxX = x1; c.CellMinZ = z0; c.CellMaxZ = z1;
        long cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (cells > BigCellLimit)
        {
            c.InBig = true;
            _big.Add(GridEntry.For(seq, c, s, x0, z0));
            _bigShapes.Add(GridShape.For(s));
            return;
        }
        c.InBig = false;
        var shape = GridShape.For(s);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                ref var bucket = ref _buckets[Hash(x, z)];
                if (bucket.Count == bucket.Capacity) GrowBucket(ref bucket);
                c.SetSlotIn(x, z, bucket.Add(GridEntry.For(seq, c, s, x, z), shape));
            }
        _entries += (int)cells;
        OccMinX = Math.Min(OccMinX, x0); OccMaxX = Math.Max(OccMaxX, x1);
        OccMinZ = Math.Min(OccMinZ, z0); OccMaxZ = Math.Max(OccMaxZ, z1);
        OccMinY = MathF.Min(OccMinY, s.Min.Y); OccMaxY = MathF.Max(OccMaxY, s.Max.Y);
        if (_entries > _buckets.Length * 2) _wantsGrow = true;
    }

    public void Remove(int seq, ref ColliderState c)
    {
        if (!c.InGrid) return;
        c.InGrid = false;
        if (c.InBig)
        {
            c.InBig = false;
            for (int i = 0; i < _big.Count; i++)
                if (_big[i].Seq == seq) { _big.RemoveAt(i); _bigShapes.RemoveAt(i); break; }
            return;
        }
        for (int x = c.CellMinX; x <= c.CellMaxX; x++)
            for (int z = c.CellMinZ; z <= c.CellMaxZ; z++)
            {
                ref var bucket = ref _buckets[Hash(x, z)];
                bucket.Remove(seq, ref c, x, z);
                if (bucket.Count == 0) ReleaseBucket(ref bucket);
            }
        _entries -= (c.CellMaxX - c.CellMinX + 1) * (c.CellMaxZ - c.CellMinZ + 1);
    }

    /// <summary>
    /// Brings a changed collider up to date: re-buckets it only when its cells changed, otherwise
    /// refreshes its entries in place.
    /// </summary>
    public void Update(int seq, ref ColliderState c, in WorldShape s)
    {
        if (!c.InGrid)
        {
            Insert(seq, ref c, s);
            return;
        }
        if (Cell(s.Min.X) != c.CellMinX || Cell(s.Max.X) != c.CellMaxX
            || Cell(s.Min.Z) != c.CellMinZ || Cell(s.Max.Z) != c.CellMaxZ)
        {
            Remove(seq, ref c);
            Insert(seq, ref c, s);
            return;
        }
        if (c.InBig)
        {
            for (int i = 0; i < _big.Count; i++)
                if (_big[i].Seq == seq) { _big[i] = GridEntry.For(seq, c, s, c.CellMinX, c.CellMinZ); _bigShapes[i] = GridShape.For(s); break; }
            return;
        }
        var shape = GridShape.For(s);
        for (int x = c.CellMinX; x <= c.CellMaxX; x++)
            for (int z = c.CellMinZ; z <= c.CellMaxZ; z++)
                _buckets[Hash(x, z)].Refresh(seq, ref c, s, x, z, shape);
        OccMinY = MathF.Min(OccMinY, s.Min.Y); OccMaxY = MathF.Max(OccMaxY, s.Max.Y);
    }

    /// <summary>
    /// Visits every collider whose bounds meet the x/z rectangle, each once: a collider covering
    /// several cells is reported only from the first of them inside the rectangle. With a
    /// <paramref name="circleRadius"/>, bounds must also come within that distance of the
    /// rectangle's centre. With <paramref name="triggersOnly"/>, buckets holding no trigger are skipped
    /// unread (the visitor must then want nothing but triggers).
    /// </summary>
    public void Visit<TV>(float minX, float minZ, float maxX, float maxZ, ref TV visitor, float circleRadius = float.PositiveInfinity,
        bool triggersOnly = false)
        where TV : struct, IColliderVisitor
    {
        var big = CollectionsMarshal.AsSpan(_big);
        var bigShapes = CollectionsMarshal.AsSpan(_bigShapes);
        for (int i = 0; i < big.Length && i < bigShapes.Length; i++)
            if (visitor.Wants(big[i])) visitor.Visit(big[i], bigShapes[i]);
        if (!HasSmall) return;
        float cx = (minX + maxX) * 0.5f, cz = (minZ + maxZ) * 0.5f;
        var vcx = Vector256.Create(cx);
        var vcz = Vector256.Create(cz);
        var vMinX = Vector256.Create(minX);
        var vMinZ = Vector256.Create(minZ);
        var vMaxX = Vector256.Create(maxX);
        var vMaxZ = Vector256.Create(maxZ);
        var vR2 = Vector256.Create(circleRadius * circleRadius);
        int x0 = Math.Max(Cell(minX), OccMinX), x1 = Math.Min(Cell(maxX), OccMaxX);
        int z0 = Math.Max(Cell(minZ), OccMinZ), z1 = Math.Min(Cell(maxZ), OccMaxZ);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                ref readonly var bucket = ref _buckets[Hash(x, z)];
                int count = bucket.Count;
                if (count == 0 || (triggersOnly && bucket.Triggers == 0)) continue;
                ref float b = ref MemoryMarshal.GetArrayDataReference(bucket.Bounds!);
                // PERF: lanes below Count are always inside Items and Shapes (both of Capacity entries).
                ref GridEntry items = ref MemoryMarshal.GetArrayDataReference(bucket.Items!);
                ref GridShape shapes = ref MemoryMarshal.GetArrayDataReference(bucket.Shapes!);
                for (int i = 0; i < count; i += Bucket.Lanes)
                {
                    nuint at = (nuint)(i * 4);
                    var bMinX = Vector256.LoadUnsafe(ref b, at);
                    var bMinZ = Vector256.LoadUnsafe(ref b, at + Bucket.Lanes);
                    var bMaxX = Vector256.LoadUnsafe(ref b, at + 2 * Bucket.Lanes);
                    var bMaxZ = Vector256.LoadUnsafe(ref b, at + 3 * Bucket.Lanes);
                    var gx = Vector256.Max(Vector256.Max(bMinX - vcx, vcx - bMaxX), Vector256<float>.Zero);
                    var gz = Vector256.Max(Vector256.Max(bMinZ - vcz, vcz - bMaxZ), Vector256<float>.Zero);
                    var inside = Vector256.LessThanOrEqual(bMinX, vMaxX) & Vector256.GreaterThanOrEqual(bMaxX, vMinX)
                        & Vector256.LessThanOrEqual(bMinZ, vMaxZ) & Vector256.GreaterThanOrEqual(bMaxZ, vMinZ)
                        & Vector256.LessThanOrEqual(gx * gx + gz * gz, vR2);
                    uint mask = inside.ExtractMostSignificantBits();
                    // Unused lanes never meet a finite query, but an infinite one meets everything.
                    if (count - i < Bucket.Lanes) mask &= (1u << (count - i)) - 1;
                    while (mask != 0)
                    {
                        int j = i + BitOperations.TrailingZeroCount(mask);
                        mask &= mask - 1;
                        ref readonly var e = ref Unsafe.Add(ref items, j);
                        // Entries of other cells sharing the bucket, entries already reported from an
                        // earlier cell of the rectangle, and entries the visitor does not want.
                        bool skip = (e.CellX != x) | (e.CellZ != z)
                            | ((x != x0) & (x != e.CellMinX)) | ((z != z0) & (z != e.CellMinZ))
                            | !visitor.Wants(e);
                        if (!skip) visitor.Visit(e, Unsafe.Add(ref shapes, j));
                    }
                }
            }
    }

    /// <summary>Whether a trigger entry may sit in one of these cells (a bucket shared with other cells may say yes).</summary>
    public bool MayHoldTrigger(int x0, int z0, int x1, int z1)
    {
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                if (_buckets[Hash(x, z)].Triggers != 0) return true;
        return false;
    }

    /// <summary>Whether a big entry is a trigger.</summary>
    public bool AnyBigTrigger()
    {
        var big = CollectionsMarshal.AsSpan(_big);
        for (int i = 0; i < big.Length; i++)
            if (big[i].Trigger) return true;
        return false;
    }

    /// <summary>Empties the grid; the owner then inserts what it should hold (and notes each collider out of it first).</summary>
    public void Clear()
    {
        for (int i = 0; i < _buckets.Length; i++) ReleaseBucket(ref _buckets[i]);
        _big.Clear();
        _bigShapes.Clear();
        _entries = 0;
        ResetOccupied();
    }

    /// <summary>Doubles the table, empty; the owner then inserts everything again.</summary>
    public void Grow()
    {
        _wantsGrow = false;
        for (int i = 0; i < _buckets.Length; i++) ReleaseBucket(ref _buckets[i]);
        _buckets = new Bucket[_buckets.Length * 2];
        _mask = _buckets.Length - 1;
        Clear();
    }

    /// <summary>Doubles a full bucket's capacity, with spare arrays when there are some.</summary>
    private void GrowBucket(ref Bucket b)
    {
        int cap = Math.Max(Bucket.Lanes, b.Capacity * 2);
        int size = BitOperations.Log2((uint)(cap / Bucket.Lanes));
        var spare = _spare[size];
        GridEntry[] items;
        GridShape[] shapes;
        float[] bounds;
        if (spare is { Count: > 0 })
        {
            (items, shapes, bounds) = spare[^1];
            spare.RemoveAt(spare.Count - 1);
        }
        else
        {
            items = new GridEntry[cap];
            shapes = new GridShape[cap];
            bounds = new float[4 * cap];
        }
        // A spare set may hold stale entries past those copied in; only the bounds are ever read there.
        for (int block = b.Count / Bucket.Lanes; block < cap / Bucket.Lanes; block++)
        {
            bounds.AsSpan(block * 4 * Bucket.Lanes, 2 * Bucket.Lanes).Fill(float.PositiveInfinity);
            bounds.AsSpan(block * 4 * Bucket.Lanes + 2 * Bucket.Lanes, 2 * Bucket.Lanes).Fill(float.NegativeInfinity);
        }
        if (b.Count > 0)
        {
            Array.Copy(b.Items!, items, b.Count);
            Array.Copy(b.Shapes!, shapes, b.Count);
            Array.Copy(b.Bounds!, bounds, 4 * b.Count); // blocks do not depend on the capacity; the count is full blocks here
        }
        if (b.Capacity > 0) Spare(b);
        b.Items = items;
        b.Shapes = shapes;
        b.Bounds = bounds;
        b.Capacity = cap;
    }

    /// <summary>Hands a bucket's arrays to the spares and leaves it empty with no capacity.</summary>
    private void ReleaseBucket(ref Bucket b)
    {
        if (b.Capacity > 0) Spare(b);
        b = default;
    }

    private void Spare(in Bucket b)
    {
        int size = BitOperations.Log2((uint)(b.Capacity / Bucket.Lanes));
        (_spare[size] ??= new List<(GridEntry[], GridShape[], float[])>()).Add((b.Items!, b.Shapes!, b.Bounds!));
    }

    private void ResetOccupied()
    {
        OccMinX = OccMinZ = int.MaxValue;
        OccMaxX = OccMaxZ = int.MinValue;
        OccMinY = float.PositiveInfinity;
        OccMaxY = float.NegativeInfinity;
    }
}
