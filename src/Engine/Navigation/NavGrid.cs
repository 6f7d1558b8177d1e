using System.Numerics;

namespace BattleSandbox.Engine.Navigation;

/// <summary>
/// The walkable surface: square cells over the ground's bounds, each free or cut out by one or
/// more obstacles. The surface lies at the top of the bounds.
/// </summary>
internal sealed class NavGrid
{
    private readonly int[] _blockers;

    public NavGrid(float minX, float minZ, float sizeX, float sizeZ, float height, float cellSize, float agentRadius)
    {
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize));
        MinX = minX;
        MinZ = minZ;
        Height = height;
        CellSize = cellSize;
        AgentRadius = MathF.Max(0f, agentRadius);
        Width = Math.Max(1, (int)MathF.Ceiling(MathF.Max(0f, sizeX) / cellSize - 1e-4f));
        Depth = Math.Max(1, (int)MathF.Ceiling(MathF.Max(0f, sizeZ) / cellSize - 1e-4f));
        if ((long)Width * Depth > 16_000_000) throw new ArgumentException("The walkable grid would have too many cells; use larger cells.");
        _blockers = new int[Width * Depth];
    }

    public float MinX { get; }
    public float MinZ { get; }
    public float Height { get; }
    public float CellSize { get; }
    public float AgentRadius { get; }
    public int Width { get; }
    public int Depth { get; }
    public int CellCount => _blockers.Length;

    /// <summary>Bumped whenever a cell changes, so paths know to check themselves again.</summary>
    public int Version { get; private set; }

    public int CellX(float x) => (int)MathF.Floor((x - MinX) / CellSize);
    public int CellZ(float z) => (int)MathF.Floor((z - MinZ) / CellSize);
    public bool InBounds(int cx, int cz) => (uint)cx < (uint)Width && (uint)cz < (uint)Depth;
    public bool Walkable(int cx, int cz) => InBounds(cx, cz) && _blockers[cz * Width + cx] == 0;
    public bool Walkable(int index) => _blockers[index] == 0;
    public int Index(int cx, int cz) => cz * Width + cx;
    public Vector3 CellCenter(int cx, int cz) => new(MinX + (cx + 0.5f) * CellSize, Height, MinZ + (cz + 0.5f) * CellSize);
    public Vector3 CellCenter(int index) => CellCenter(index % Width, index / Width);

    public bool WalkableAt(Vector3 p)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)) return false;
        return Walkable(CellX(p.X), CellZ(p.Z));
    }

    /// <summary>Adds (+1) or removes (−1) one obstacle's cut from the cells.</summary>
    public void Stamp(List<int> cells, int delta)
    {
        if (cells.Count == 0) return;
        foreach (int i in cells) _blockers[i] += delta;
        Version++;
    }

    /// <summary>
    /// True when the straight segment a→b (on the ground plane) crosses only free cells. Passing
    /// exactly through a cell corner needs both side cells free, so a line never squeezes diagonally
    /// between two cut cells.
    /// </summary>
    public bool LineOfSight(Vector3 a, Vector3 b)
    {
        if (!float.IsFinite(a.X + a.Z + b.X + b.Z)) return false;
        int cx = CellX(a.X), cz = CellZ(a.Z);
        int ex = CellX(b.X), ez = CellZ(b.Z);
        if (!Walkable(cx, cz) || !Walkable(ex, ez)) return false;
        float dx = b.X - a.X, dz = b.Z - a.Z;
        int stepX = dx > 0f ? 1 : dx < 0f ? -1 : 0;
        int stepZ = dz > 0f ? 1 : dz < 0f ? -1 : 0;
        float tDeltaX = stepX != 0 ? CellSize / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? CellSize / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = stepX > 0 ? (MinX + (cx + 1) * CellSize - a.X) / dx : stepX < 0 ? (MinX + cx * CellSize - a.X) / dx : float.PositiveInfinity;
        float tMaxZ = stepZ > 0 ? (MinZ + (cz + 1) * CellSize - a.Z) / dz : stepZ < 0 ? (MinZ + cz * CellSize - a.Z) / dz : float.PositiveInfinity;
        int guard = Math.Abs(ex - cx) + Math.Abs(ez - cz) + 2;
        while ((cx != ex || cz != ez) && guard-- > 0)
        {
            float diff = tMaxX - tMaxZ;
            if (MathF.Abs(diff) <= 1e-6f * MathF.Max(1f, MathF.Abs(tMaxX)))
            {
                if (!Walkable(cx + stepX, cz) || !Walkable(cx, cz + stepZ)) return false;
                cx += stepX; cz += stepZ;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (diff < 0f)
            {
                cx += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                cz += stepZ;
                tMaxZ += tDeltaZ;
            }
            if (!Walkable(cx, cz)) return false;
        }
        return true;
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="source"/> within <paramref name="maxDistance"/>
    /// (straight-line distance in three dimensions, the surface being at <see cref="Height"/>).
    /// Cells are searched in growing rings, so the cost follows how far the answer lies.
    /// </summary>
    public bool Sample(Vector3 source, float maxDistance, out Vector3 point, out float distance)
    {
        point = default;
        distance = float.PositiveInfinity;
        if (!(maxDistance >= 0f) || !float.IsFinite(source.X + source.Y + source.Z)) return false;
        float dy = source.Y - Height;
        float dy2 = dy * dy;
        float max2 = maxDistance * maxDistance;
        if (dy2 > max2) return false;
        int sx = CellX(source.X), sz = CellZ(source.Z);
        if (Walkable(sx, sz))
        {
            point = new Vector3(source.X, Height, source.Z);
            distance = MathF.Abs(dy);
            return true;
        }
        float reachXZ = MathF.Sqrt(max2 - dy2);
        int rings = (int)MathF.Ceiling(reachXZ / CellSize) + 1;
        float best2 = float.PositiveInfinity;
        float margin = CellSize * 0.01f;
        for (int r = 1; r <= rings; r++)
        {
            float ringMin = (r - 1) * CellSize;
            if (ringMin * ringMin + dy2 > MathF.Min(best2, max2)) break;
            for (int cz = sz - r; cz <= sz + r; cz++)
            {
                bool edgeRow = cz == sz - r || cz == sz + r;
                for (int cx = sx - r; cx <= sx + r; cx += edgeRow ? 1 : 2 * r)
                {
                    if (!Walkable(cx, cz)) continue;
                    float x0 = MinX + cx * CellSize, z0 = MinZ + cz * CellSize;
                    float px = Math.Clamp(source.X, x0 + margin, x0 + CellSize - margin);
                    float pz = Math.Clamp(source.Z, z0 + margin, z0 + CellSize - margin);
                    float d2 = (px - source.X) * (px - source.X) + (pz - source.Z) * (pz - source.Z) + dy2;
                    if (d2 <= max2 && d2 < best2)
                    {
                        best2 = d2;
                        point = new Vector3(px, Height, pz);
                    }
                }
            }
        }
        if (float.IsPositiveInfinity(best2)) return false;
        distance = MathF.Sqrt(best2);
        return true;
    }
}
