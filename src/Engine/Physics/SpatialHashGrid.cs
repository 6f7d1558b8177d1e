namespace BattleSandbox.Engine.Physics;

/// <summary>
/// Colliders bucketed by the ground-plane (x/z) cells their bounds cover, so a query touches only
/// what is near it. Cells hash into a fixed table; cells that share a bucket only add candidates,
/// which the exact tests drop. Colliders that would cover very many cells (the ground) sit in a
/// short list that every query checks instead.
/// </summary>
internal sealed class SpatialHashGrid
{
    /// <summary>Colliders covering more cells than this go to the big list.</summary>
    private const int BigCellLimit = 64;
    private const float CellLimit = 1e7f;

    internal sealed class Bucket
    {
        public Collider[] Items = new Collider[4];
        public int Count;

        public void Add(Collider c)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Count * 2);
            Items[Count++] = c;
        }

        public void Remove(Collider c)
        {
            for (int i = 0; i < Count; i++)
            {
                if (Items[i] != c) continue;
                Items[i] = Items[--Count];
                Items[Count] = null!;
                return;
            }
        }
    }

    private readonly List<Collider> _big = new();
    private Bucket?[] _buckets;
    private int _mask;
    private int _entries;
    private int _stamp;
    private float _cellSize;
    private float _invCellSize;

    public SpatialHashGrid(float cellSize, int tableSize = 4096)
    {
        _buckets = new Bucket?[tableSize];
        _mask = tableSize - 1;
        SetCellSize(cellSize);
        ResetOccupied();
    }

    public float CellSize => _cellSize;
    public IReadOnlyList<Collider> Big => _big;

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

    public int Cell(float v)
    {
        float f = MathF.Floor(v * _invCellSize);
        if (!(f > -CellLimit)) return (int)-CellLimit; // also NaN
        if (f > CellLimit) return (int)CellLimit;
        return (int)f;
    }

    public int NextStamp() => ++_stamp;

    public Bucket? BucketAt(int cx, int cz) => _buckets[Hash(cx, cz)];

    private int Hash(int cx, int cz) => unchecked((cx * 73856093) ^ (cz * 19349663)) & _mask;

    public void Insert(Collider c)
    {
        ref readonly var s = ref c._shape;
        int x0 = Cell(s.Min.X), x1 = Cell(s.Max.X), z0 = Cell(s.Min.Z), z1 = Cell(s.Max.Z);
        c._inGrid = true;
        long cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (cells > BigCellLimit)
        {
            c._inBig = true;
            _big.Add(c);
            return;
        }
        c._inBig = false;
        c._cellMinX = x0; c._cellMaxX = x1; c._cellMinZ = z0; c._cellMaxZ = z1;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                int h = Hash(x, z);
                (_buckets[h] ??= new Bucket()).Add(c);
            }
        _entries += (int)cells;
        OccMinX = Math.Min(OccMinX, x0); OccMaxX = Math.Max(OccMaxX, x1);
        OccMinZ = Math.Min(OccMinZ, z0); OccMaxZ = Math.Max(OccMaxZ, z1);
        OccMinY = MathF.Min(OccMinY, s.Min.Y); OccMaxY = MathF.Max(OccMaxY, s.Max.Y);
        if (_entries > _buckets.Length * 2) Grow();
    }

    public void Remove(Collider c)
    {
        if (!c._inGrid) return;
        c._inGrid = false;
        if (c._inBig)
        {
            _big.Remove(c);
            c._inBig = false;
            return;
        }
        for (int x = c._cellMinX; x <= c._cellMaxX; x++)
            for (int z = c._cellMinZ; z <= c._cellMaxZ; z++)
                _buckets[Hash(x, z)]?.Remove(c);
        _entries -= (c._cellMaxX - c._cellMinX + 1) * (c._cellMaxZ - c._cellMinZ + 1);
    }

    /// <summary>Re-buckets a collider whose shape changed; nothing happens while it stays in the same cells.</summary>
    public void Update(Collider c)
    {
        ref readonly var s = ref c._shape;
        if (c._inGrid && !c._inBig
            && Cell(s.Min.X) == c._cellMinX && Cell(s.Max.X) == c._cellMaxX
            && Cell(s.Min.Z) == c._cellMinZ && Cell(s.Max.Z) == c._cellMaxZ)
        {
            OccMinY = MathF.Min(OccMinY, s.Min.Y); OccMaxY = MathF.Max(OccMaxY, s.Max.Y);
            return;
        }
        Remove(c);
        Insert(c);
    }

    /// <summary>Visits every collider whose cells meet the x/z rectangle, each once.</summary>
    public void Visit<TV>(float minX, float minZ, float maxX, float maxZ, ref TV visitor) where TV : struct, IColliderVisitor
    {
        int stamp = NextStamp();
        for (int i = 0; i < _big.Count; i++)
        {
            var c = _big[i];
            c._stamp = stamp;
            visitor.Visit(c);
        }
        if (!HasSmall) return;
        int x0 = Math.Max(Cell(minX), OccMinX), x1 = Math.Min(Cell(maxX), OccMaxX);
        int z0 = Math.Max(Cell(minZ), OccMinZ), z1 = Math.Min(Cell(maxZ), OccMaxZ);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                VisitBucket(_buckets[Hash(x, z)], stamp, ref visitor);
    }

    public static void VisitBucket<TV>(Bucket? bucket, int stamp, ref TV visitor) where TV : struct, IColliderVisitor
    {
        if (bucket is null) return;
        var items = bucket.Items;
        for (int i = 0; i < bucket.Count; i++)
        {
            var c = items[i];
            if (c._stamp == stamp) continue;
            c._stamp = stamp;
            visitor.Visit(c);
        }
    }

    public void Rebuild(IReadOnlyList<Collider> colliders)
    {
        foreach (var c in colliders) Remove(c);
        Array.Clear(_buckets);
        _big.Clear();
        _entries = 0;
        ResetOccupied();
        foreach (var c in colliders)
            if (c._registered && c._synced) Insert(c);
    }

    private void Grow()
    {
        var all = new List<Collider>();
        int stamp = NextStamp();
        foreach (var b in _buckets)
        {
            if (b is null) continue;
            for (int i = 0; i < b.Count; i++)
                if (b.Items[i]._stamp != stamp) { b.Items[i]._stamp = stamp; all.Add(b.Items[i]); }
        }
        _buckets = new Bucket?[_buckets.Length * 2];
        _mask = _buckets.Length - 1;
        _entries = 0;
        foreach (var c in all)
        {
            c._inGrid = false;
            Insert(c);
        }
    }

    private void ResetOccupied()
    {
        OccMinX = OccMinZ = int.MaxValue;
        OccMaxX = OccMaxZ = int.MinValue;
        OccMinY = float.PositiveInfinity;
        OccMaxY = float.NegativeInfinity;
    }
}
