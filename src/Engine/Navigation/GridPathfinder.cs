namespace BattleSandbox.Engine.Navigation;

/// <summary>
/// A* over the walkable grid: eight neighbours, no cutting past a cut cell's corner, octile
/// distance as the estimate. When the goal cannot be reached the path leads to the reached cell
/// nearest to it. Its arrays are kept between searches, so a search allocates nothing.
/// </summary>
internal sealed class GridPathfinder
{
    private const float Sqrt2 = 1.41421356f;

    private float[] _g = [];
    private float[] _h = [];
    private int[] _parent = [];
    private int[] _seen = [];
    private int[] _closed = [];
    private int _stamp;

    // Binary heap of open cells keyed by (f, h).
    private int[] _heap = new int[256];
    private float[] _heapF = new float[256];
    private int _heapCount;

    /// <summary>Makes room for this many open cells before the heap has to grow.</summary>
    public void Reserve(int openCells)
    {
        if (openCells <= _heap.Length) return;
        Array.Resize(ref _heap, openCells);
        Array.Resize(ref _heapF, openCells);
    }

    /// <summary>Cells expanded by the last search.</summary>
    public int LastExpanded { get; private set; }

    /// <summary>
    /// Finds the cells from <paramref name="start"/> to <paramref name="goal"/> (both included) and
    /// writes them to <paramref name="cells"/> in walking order. Returns whether the goal was reached.
    /// </summary>
    public bool Find(NavGrid grid, int start, int goal, List<int> cells)
    {
        Prepare(grid.CellCount);
        int stamp = ++_stamp;
        cells.Clear();
        _heapCount = 0;
        int w = grid.Width;
        int gx = goal % w, gz = goal / w;
        float cs = grid.CellSize;

        _seen[start] = stamp;
        _g[start] = 0f;
        _h[start] = Estimate(start % w, start / w, gx, gz, cs);
        _parent[start] = -1;
        Push(start, _h[start]);
        int nearest = start;
        int expanded = 0;
        bool reached = false;

        while (_heapCount > 0)
        {
            int cur = Pop();
            if (_closed[cur] == stamp) continue;
            _closed[cur] = stamp;
            expanded++;
            if (_h[cur] < _h[nearest] || (_h[cur] == _h[nearest] && _g[cur] < _g[nearest])) nearest = cur;
            if (cur == goal)
            {
                reached = true;
                break;
            }
            int cx = cur % w, cz = cur / w;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (!grid.Walkable(nx, nz)) continue;
                    bool diagonal = dx != 0 && dz != 0;
                    if (diagonal && (!grid.Walkable(cx + dx, cz) || !grid.Walkable(cx, cz + dz))) continue;
                    int n = nz * w + nx;
                    if (_closed[n] == stamp) continue;
                    float g = _g[cur] + (diagonal ? Sqrt2 * cs : cs);
                    if (_seen[n] == stamp && g >= _g[n]) continue;
                    if (_seen[n] != stamp)
                    {
                        _seen[n] = stamp;
                        _h[n] = Estimate(nx, nz, gx, gz, cs);
                    }
                    _g[n] = g;
                    _parent[n] = cur;
                    Push(n, g + _h[n]);
                }
        }
        LastExpanded = expanded;

        for (int c = reached ? goal : nearest; c >= 0; c = _parent[c]) cells.Add(c);
        cells.Reverse();
        return reached;
    }

    private static float Estimate(int x, int z, int gx, int gz, float cs)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return cs * (hi + (Sqrt2 - 1f) * lo);
    }

    private void Prepare(int cells)
    {
        if (_g.Length == cells) return;
        _g = new float[cells];
        _h = new float[cells];
        _parent = new int[cells];
        _seen = new int[cells];
        _closed = new int[cells];
        _stamp = 0;
    }

    // Ties on f go to the cell nearer the goal, which keeps the search narrow on open ground.
    private bool Less(int a, int b) =>
        _heapF[a] < _heapF[b] || (_heapF[a] == _heapF[b] && _h[_heap[a]] < _h[_heap[b]]);

    private void Push(int node, float f)
    {
        if (_heapCount == _heap.Length)
        {
            Array.Resize(ref _heap, _heapCount * 2);
            Array.Resize(ref _heapF, _heapCount * 2);
        }
        int i = _heapCount++;
        _heap[i] = node;
        _heapF[i] = f;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (!Less(i, p)) break;
            Swap(i, p);
            i = p;
        }
    }

    private int Pop()
    {
        int top = _heap[0];
        _heapCount--;
        if (_heapCount > 0)
        {
            _heap[0] = _heap[_heapCount];
            _heapF[0] = _heapF[_heapCount];
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1, r = l + 1, m = i;
                if (l < _heapCount && Less(l, m)) m = l;
                if (r < _heapCount && Less(r, m)) m = r;
                if (m == i) break;
                Swap(i, m);
                i = m;
            }
        }
        return top;
    }

    private void Swap(int a, int b)
    {
        (_heap[a], _heap[b]) = (_heap[b], _heap[a]);
        (_heapF[a], _heapF[b]) = (_heapF[b], _heapF[a]);
    }
}
