using System.Numerics;
using System.Runtime.CompilerServices;
using BattleSandbox.Engine.Threading;

namespace BattleSandbox.Engine.Navigation;

/// <summary>
/// Keeps agents a little apart: agents closer than the sum of their radii push each other away.
/// Neighbours come from a spatial hash rebuilt every frame by a counting sort into flat arrays, so it
/// allocates nothing once the arrays have grown to the crowd's size. The hash keeps a row of cells in
/// consecutive buckets, so the three cells of a neighbour row are one run of the sorted table.
/// The neighbour sums are shared among threads: each entry's sum is one thread's, in one fixed order,
/// so the pushes are the same on any number of threads.
/// </summary>
internal sealed class AgentSeparation
{
    private const int MinTableSize = 4096;
    private int[] _start = new int[MinTableSize + 1];
    private int _mask = MinTableSize - 1;
    private int _rowStride = RowStride(MinTableSize);
    // By entry (the caller's index).
    private Vector2[] _pos = new Vector2[64];
    private float[] _radius = new float[64];
    private int[] _bucket = new int[64];
    private int[] _cellX = new int[64];
    private int[] _cellZ = new int[64];
    private int[] _rank = new int[64];
    private Vector2[] _push = new Vector2[64];
    private bool[] _hasPush = new bool[64];
    // By place in the sorted table.
    private int[] _entry = new int[64];
    private Vector2[] _sortedPos = new Vector2[64];
    private float[] _sortedRadius = new float[64];
    private int[] _sortedCellX = new int[64];
    private int[] _sortedCellZ = new int[64];
    // Entries that overlap someone, in entry order.
    private int[] _pushed = new int[64];
    private int _pushedCount;
    private int _count;
    private float _cell = 1f;
    private readonly Action<int, int> _sumChunk;
    private readonly Action<int, int> _cellChunk;
    private readonly Action<int, int> _gatherChunk;

    public AgentSeparation()
    {
        _sumChunk = SumNeighbours;
        _cellChunk = FindCells;
        _gatherChunk = Gather;
    }

    /// <summary>Starts a frame of <paramref name="count"/> entries, all left out until <see cref="Set"/>.</summary>
    public void Begin(int count)
    {
        if (_pos.Length < count)
        {
            int n = Math.Max(count, _pos.Length * 2);
            _pos = new Vector2[n];
            _radius = new float[n];
            _bucket = new int[n];
            _cellX = new int[n];
            _cellZ = new int[n];
            _rank = new int[n];
            _push = new Vector2[n];
            _hasPush = new bool[n];
            _sortedCellX = new int[n];
            _sortedCellZ = new int[n];
            _entry = new int[n];
            _sortedPos = new Vector2[n];
            _sortedRadius = new float[n];
            _pushed = new int[n];
        }
        int table = (int)Math.Min(1u << 24, BitOperations.RoundUpToPowerOf2((uint)Math.Max(MinTableSize, count * 2)));
        if (_start.Length != table + 1)
        {
            _start = new int[table + 1];
            _rowStride = RowStride(table);
        }
        _mask = table - 1;
        _count = count;
        _pushedCount = 0;
        Array.Clear(_radius, 0, count);
    }

    /// <summary>Places entry <paramref name="index"/>; a radius of zero or less leaves it out.</summary>
    public void Set(int index, Vector2 position, float radius)
    {
        _pos[index] = position;
        _radius[index] = radius;
    }

    /// <summary>
    /// Sums, for every entry, how far its overlaps push it (half of each overlap). The hash cells are
    /// twice <paramref name="maxRadius"/> wide, so every overlapping pair lies in neighbouring cells;
    /// each entry sums its neighbours row by row, cell by cell, the later entry of a cell first.
    /// </summary>
    // PERF: it and its loop run every frame over every agent: compiled optimised at once (see NavigationWorld.Step).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Solve(float maxRadius, WorkerPool? workers = null)
    {
        _cell = MathF.Max(0.25f, maxRadius * 2f);
        int n = _count;
        var start = _start;
        // PERF: what each entry alone decides (its cell and bucket) is worked out on every thread; only
        // the counting sort itself, which fixes the order within a bucket, runs here, over the buckets.
        if (workers is null) FindCells(0, n);
        else workers.For(n, _cellChunk, minChunk: 4096);
        Array.Clear(start);
        int rank = 0;
        for (int i = 0; i < n; i++)
        {
            int h = _bucket[i];
            if (h < 0) continue;
            _rank[i] = rank++;
            start[h]++;
        }
        int sum = 0;
        for (int h = 0; h < start.Length - 1; h++)
        {
            sum += start[h];
            start[h] = sum; // the bucket's end for now; the placing below walks it back to its start
        }
        start[^1] = sum;
        for (int i = 0; i < n; i++)
        {
            int h = _bucket[i];
            if (h >= 0) _entry[--start[h]] = i;
        }

        if (workers is null)
        {
            Gather(0, sum);
            SumNeighbours(0, sum);
        }
        else
        {
            workers.For(sum, _gatherChunk, minChunk: 4096);
            workers.For(sum, _sumChunk, minChunk: 1024);
        }
        // Entry order, whichever thread summed what.
        for (int i = 0; i < n; i++)
            if (_hasPush[i]) _pushed[_pushedCount++] = i;
    }

    /// <summary>Each entry's cell and bucket (-1: left out), and its push cleared.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FindCells(int begin, int end)
    {
        for (int i = begin; i < end; i++)
        {
            _push[i] = Vector2.Zero;
            _hasPush[i] = false;
            if (!(_radius[i] > 0f))
            {
                _bucket[i] = -1;
                continue;
            }
            int cx = Cell(_pos[i].X), cz = Cell(_pos[i].Y);
            _cellX[i] = cx;
            _cellZ[i] = cz;
            _bucket[i] = Hash(cx, cz);
        }
    }

    /// <summary>Copies what the sums read of each entry to its place in the sorted table.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Gather(int begin, int end)
    {
        for (int k = begin; k < end; k++)
        {
            int i = _entry[k];
            _sortedPos[k] = _pos[i];
            _sortedRadius[k] = _radius[i];
            _sortedCellX[k] = _cellX[i];
            _sortedCellZ[k] = _cellZ[i];
        }
    }

    /// <summary>Entries in table order: neighbours of one row of cells lie close together in memory.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SumNeighbours(int begin, int end)
    {
        var start = _start;
        int mask = _mask, stride = _rowStride;
        for (int s = begin; s < end; s++)
        {
            int cx = _sortedCellX[s], cz = _sortedCellZ[s];
            var p = _sortedPos[s];
            float ri = _sortedRadius[s];
            var push = Vector2.Zero;
            bool any = false;
            for (int dz = -1; dz <= 1; dz++)
            {
                int first = unchecked(cx - 1 + (cz + dz) * stride) & mask;
                if (first + 2 <= mask)
                {
                    int from = start[first], to = start[first + 3];
                    if (to - from > (dz == 0 ? 1 : 0)) any |= Accumulate(s, p, ri, from, to, ref push);
                }
                else
                    for (int dx = 0; dx < 3; dx++)
                    {
                        int h = (first + dx) & mask;
                        if (start[h] != start[h + 1]) any |= Accumulate(s, p, ri, start[h], start[h + 1], ref push);
                    }
            }
            if (!any) continue;
            int i = _entry[s];
            _push[i] = push;
            _hasPush[i] = true;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Accumulate(int s, Vector2 p, float ri, int from, int to, ref Vector2 push)
    {
        bool any = false;
        for (int k = from; k < to; k++)
        {
            var d = p - _sortedPos[k];
            float reach = ri + _sortedRadius[k];
            float dist2 = d.LengthSquared();
            if (dist2 >= reach * reach || k == s) continue;
            float dist = MathF.Sqrt(dist2);
            Vector2 dir;
            if (dist > 1e-4f) dir = d / dist;
            else
            {
                // Standing on the same spot: split along a direction fixed by the pair.
                int i = _entry[s], j = _entry[k];
                float angle = Math.Min(_rank[i], _rank[j]) * 2.39996f;
                dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (i < j ? 1f : -1f);
            }
            push += dir * ((reach - dist) * 0.5f);
            any = true;
        }
        return any;
    }

    /// <summary>How many entries overlap another; <see cref="PushedEntry"/> lists them in entry order.</summary>
    public int PushedCount => _pushedCount;

    public int PushedEntry(int k) => _pushed[k];

    public Vector2 Push(int index) => _push[index];

    private int Cell(float v) => (int)MathF.Floor(v / _cell);

    private int Hash(int x, int z) => unchecked(x + z * _rowStride) & _mask;

    /// <summary>
    /// A large odd step between rows, far enough (modulo the table) from 0 that the three-cell runs of
    /// three neighbour rows never share a bucket.
    /// </summary>
    private static int RowStride(int table)
    {
        int mask = table - 1;
        for (int m = unchecked((int)0x9E3779B1); ; m += 2)
        {
            if (Far(m & mask, table) && Far((2 * m) & mask, table)) return m;
        }
    }

    private static bool Far(int offset, int table) => offset >= 3 && offset <= table - 3;
}
