using System.Numerics;

namespace BattleSandbox.Engine.Navigation;

/// <summary>
/// Keeps agents a little apart: agents closer than the sum of their radii push each other away.
/// Neighbours come from a spatial hash rebuilt every frame by a counting sort into flat arrays (each
/// bucket's agents side by side, the table about twice the crowd), so it allocates nothing once the
/// arrays have grown to the crowd's size.
/// </summary>
internal sealed class AgentSeparation
{
    private const int MinTableSize = 4096;
    private int[] _start = new int[MinTableSize + 1];
    private int _mask = MinTableSize - 1;
    // By slot.
    private Vector2[] _pos = new Vector2[64];
    private float[] _radius = new float[64];
    private int[] _cellX = new int[64];
    private int[] _cellZ = new int[64];
    private int[] _bucket = new int[64];
    private Vector2[] _push = new Vector2[64];
    // By place in the sorted table.
    private int[] _slot = new int[64];
    private Vector2[] _sortedPos = new Vector2[64];
    private float[] _sortedRadius = new float[64];
    // Slots that overlap someone, in slot order.
    private int[] _pushed = new int[64];
    private int _pushedCount;
    private int _count;
    private float _cell = 1f;

    public void Begin(int capacity)
    {
        if (_pos.Length < capacity)
        {
            int n = Math.Max(capacity, _pos.Length * 2);
            _pos = new Vector2[n];
            _radius = new float[n];
            _cellX = new int[n];
            _cellZ = new int[n];
            _bucket = new int[n];
            _push = new Vector2[n];
            _slot = new int[n];
            _sortedPos = new Vector2[n];
            _sortedRadius = new float[n];
            _pushed = new int[n];
        }
        int table = (int)Math.Min(1u << 24, BitOperations.RoundUpToPowerOf2((uint)Math.Max(MinTableSize, capacity * 2)));
        if (_start.Length != table + 1) _start = new int[table + 1];
        _mask = table - 1;
        _count = 0;
        _pushedCount = 0;
    }

    /// <summary>Adds an agent; returns its slot.</summary>
    public int Add(Vector2 position, float radius)
    {
        int i = _count++;
        _pos[i] = position;
        _radius[i] = radius;
        return i;
    }

    /// <summary>
    /// Sums, for every agent, how far its overlaps push it (half of each overlap). The hash cells are
    /// twice <paramref name="maxRadius"/> wide, so every overlapping pair lies in neighbouring cells.
    /// </summary>
    public void Solve(float maxRadius)
    {
        _cell = MathF.Max(0.25f, maxRadius * 2f);
        int n = _count;
        var start = _start;
        Array.Clear(start);
        for (int i = 0; i < n; i++)
        {
            int cx = Cell(_pos[i].X), cz = Cell(_pos[i].Y);
            _cellX[i] = cx;
            _cellZ[i] = cz;
            int h = Hash(cx, cz);
            _bucket[i] = h;
            start[h]++;
        }
        int sum = 0;
        for (int h = 0; h < start.Length - 1; h++)
        {
            sum += start[h];
            start[h] = sum; // the bucket's end for now; the placing below walks it back to its start
        }
        start[^1] = n;
        // Within a bucket the later slot comes first: neighbours are summed in the same order as ever.
        for (int i = 0; i < n; i++)
        {
            int k = --start[_bucket[i]];
            _slot[k] = i;
            _sortedPos[k] = _pos[i];
            _sortedRadius[k] = _radius[i];
        }

        Span<int> visited = stackalloc int[9];
        for (int i = 0; i < n; i++)
        {
            var p = _pos[i];
            float ri = _radius[i];
            int cx = _cellX[i], cz = _cellZ[i];
            int nVisited = 0;
            bool any = false;
            var push = Vector2.Zero;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int h = Hash(cx + dx, cz + dz);
                    int from = start[h], to = start[h + 1];
                    if (from == to) continue;
                    if (Seen(visited, nVisited, h)) continue; // two neighbour cells may share a bucket
                    visited[nVisited++] = h;
                    for (int k = from; k < to; k++)
                    {
                        var d = p - _sortedPos[k];
                        float reach = ri + _sortedRadius[k];
                        float dist2 = d.LengthSquared();
                        if (dist2 >= reach * reach) continue;
                        int j = _slot[k];
                        if (j == i) continue;
                        float dist = MathF.Sqrt(dist2);
                        Vector2 dir;
                        if (dist > 1e-4f) dir = d / dist;
                        else
                        {
                            // Standing on the same spot: split along a direction fixed by the pair.
                            float angle = Math.Min(i, j) * 2.39996f;
                            dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (i < j ? 1f : -1f);
                        }
                        push += dir * ((reach - dist) * 0.5f);
                        any = true;
                    }
                }
            _push[i] = push;
            if (any) _pushed[_pushedCount++] = i;
        }
    }

    /// <summary>How many agents overlap another; <see cref="PushedSlot"/> lists them in slot order.</summary>
    public int PushedCount => _pushedCount;

    public int PushedSlot(int k) => _pushed[k];

    public Vector2 Push(int slot) => _push[slot];

    private static bool Seen(Span<int> visited, int count, int h)
    {
        for (int i = 0; i < count; i++)
            if (visited[i] == h) return true;
        return false;
    }

    private int Cell(float v) => (int)MathF.Floor(v / _cell);

    private int Hash(int x, int z) => unchecked((x * 73856093) ^ (z * 19349663)) & _mask;
}
