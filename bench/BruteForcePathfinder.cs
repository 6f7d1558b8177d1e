using BattleSandbox.Engine.Navigation;

namespace BattleSandbox.Bench;

/// <summary>
/// The reference for path requests: a uniform-cost flood (Dijkstra) over a snapshot of the walkable
/// grid, with no estimate and no straight-line shortcut, run until the goal cell is settled.
/// Same eight moves and the same corner rule as the engine's search.
/// </summary>
public sealed class BruteForcePathfinder
{
    private readonly bool[] _walkable;
    private readonly float[] _cost;
    private readonly int[] _seen;
    private readonly int _w, _d;
    private readonly float _cell;
    private readonly PriorityQueue<int, float> _open = new();
    private int _stamp;

    public BruteForcePathfinder(NavigationWorld nav)
    {
        _w = nav.GridWidth;
        _d = nav.GridDepth;
        _cell = nav.CellSize;
        _walkable = new bool[_w * _d];
        for (int z = 0; z < _d; z++)
            for (int x = 0; x < _w; x++)
                _walkable[z * _w + x] = nav.IsWalkableCell(x, z);
        _cost = new float[_w * _d];
        _seen = new int[_w * _d];
    }

    /// <summary>Cells settled by the last search.</summary>
    public int LastSettled { get; private set; }

    /// <summary>Grid path cost from cell to cell, or infinity when the goal cannot be reached.</summary>
    public float Cost(int sx, int sz, int gx, int gz)
    {
        int stamp = ++_stamp;
        int start = sz * _w + sx, goal = gz * _w + gx;
        _open.Clear();
        _cost[start] = 0f;
        _seen[start] = stamp;
        _open.Enqueue(start, 0f);
        int settled = 0;
        while (_open.TryDequeue(out int cur, out float c))
        {
            if (c > _cost[cur]) continue;
            settled++;
            if (cur == goal)
            {
                LastSettled = settled;
                return c;
            }
            int cx = cur % _w, cz = cur / _w;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (!Free(nx, nz)) continue;
                    bool diagonal = dx != 0 && dz != 0;
                    if (diagonal && (!Free(cx + dx, cz) || !Free(cx, cz + dz))) continue;
                    int n = nz * _w + nx;
                    float nc = c + (diagonal ? 1.41421356f : 1f) * _cell;
                    if (_seen[n] == stamp && nc >= _cost[n]) continue;
                    _seen[n] = stamp;
                    _cost[n] = nc;
                    _open.Enqueue(n, nc);
                }
        }
        LastSettled = settled;
        return float.PositiveInfinity;
    }

    private bool Free(int x, int z) => (uint)x < (uint)_w && (uint)z < (uint)_d && _walkable[z * _w + x];
}
