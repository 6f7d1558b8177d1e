using System.Numerics;

namespace BattleSandbox.Engine.Navigation;

/// <summary>
/// Keeps agents a little apart: agents closer than the sum of their radii push each other away.
/// Neighbours come from a spatial hash rebuilt every frame in flat arrays, so it allocates nothing
/// once the arrays have grown to the crowd's size.
/// </summary>
internal sealed class AgentSeparation
{
    private const int TableSize = 4096;
    private readonly int[] _head = new int[TableSize];
    private int[] _next = new int[64];
    private Vector2[] _pos = new Vector2[64];
    private float[] _radius = new float[64];
    private Vector2[] _push = new Vector2[64];
    private int _count;
    private float _cell = 1f;

    public void Begin(int capacity, float maxRadius)
    {
        if (_next.Length < capacity)
        {
            int n = Math.Max(capacity, _next.Length * 2);
            _next = new int[n];
            _pos = new Vector2[n];
            _radius = new float[n];
            _push = new Vector2[n];
        }
        Array.Fill(_head, -1);
        _count = 0;
        _cell = MathF.Max(0.25f, maxRadius * 2f);
    }

    /// <summary>Adds an agent; returns its slot.</summary>
    public int Add(Vector2 position, float radius)
    {
        int i = _count++;
        _pos[i] = position;
        _radius[i] = radius;
        _push[i] = Vector2.Zero;
        int h = Hash(Cell(position.X), Cell(position.Y));
        _next[i] = _head[h];
        _head[h] = i;
        return i;
    }

    /// <summary>Sums, for every agent, how far its overlaps push it (half of each overlap).</summary>
    public void Solve()
    {
        Span<int> visited = stackalloc int[9];
        for (int i = 0; i < _count; i++)
        {
            var p = _pos[i];
            int cx = Cell(p.X), cz = Cell(p.Y);
            int nVisited = 0;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int h = Hash(cx + dx, cz + dz);
                    if (visited[..nVisited].Contains(h)) continue; // two neighbour cells may share a bucket
                    visited[nVisited++] = h;
                    for (int j = _head[h]; j >= 0; j = _next[j])
                    {
                        if (j == i) continue;
                        var d = p - _pos[j];
                        float reach = _radius[i] + _radius[j];
                        float dist2 = d.LengthSquared();
                        if (dist2 >= reach * reach) continue;
                        float dist = MathF.Sqrt(dist2);
                        Vector2 dir;
                        if (dist > 1e-4f) dir = d / dist;
                        else
                        {
                            // Standing on the same spot: split along a direction fixed by the pair.
                            float angle = Math.Min(i, j) * 2.39996f;
                            dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (i < j ? 1f : -1f);
                        }
                        _push[i] += dir * ((reach - dist) * 0.5f);
                    }
                }
        }
    }

    public Vector2 Push(int slot) => _push[slot];

    private int Cell(float v) => (int)MathF.Floor(v / _cell);

    private static int Hash(int x, int z) => unchecked((x * 73856093) ^ (z * 19349663)) & (TableSize - 1);
}
