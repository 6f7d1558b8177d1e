namespace BattleSandbox.Desktop.Rendering;

/// <summary>
/// Groups see-through draws, given far to near, into as few batches as the picture allows. Blending
/// depends on order only where two draws cover the same pixels, so a draw may join an earlier batch of
/// its own kind (same mesh and material, or same texture) when nothing drawn after that batch touches its
/// part of the screen. Within a batch the draws keep their far-to-near order (an instanced draw and
/// raylib's quad batch both draw in the order given), so the picture is that of drawing one by one.
/// <para>The screen is cut into cells; each cell remembers the latest batch that drew into it. A draw
/// joins the earliest batch of its kind that is no older than every batch in its cells (the earliest, so
/// its cells stay as old as they can and later draws of other kinds still find room before them).</para>
/// </summary>
internal sealed class OverlapBatcher
{
    /// <summary>Side of a screen cell in pixels: finer cells find more room to merge, at more cells per draw.</summary>
    public const int CellPixels = 8;

    private int _columns, _rows;
    // PERF: the cells and the key table live across frames; a frame allocates nothing once they have grown.
    private int[] _cells = Array.Empty<int>();
    // Per kind, its batches in the order they were opened; kept (emptied) across frames.
    private readonly Dictionary<long, List<int>> _batchesOfKey = new();

    private long _lastKey;
    private List<int>? _lastOwn;

    /// <summary>Batches opened since <see cref="Begin"/>.</summary>
    public int BatchCount { get; private set; }

    public void Begin(int width, int height)
    {
        _columns = Math.Max(1, (width + CellPixels - 1) / CellPixels);
        _rows = Math.Max(1, (height + CellPixels - 1) / CellPixels);
        int n = _columns * _rows;
        if (_cells.Length < n) _cells = new int[n];
        Array.Fill(_cells, -1, 0, n);
        foreach (var list in _batchesOfKey.Values) list.Clear();
        BatchCount = 0;
    }

    /// <summary>
    /// Places the next draw (in far-to-near order) of kind <paramref name="key"/> covering the screen
    /// rectangle given in pixels (x right, y down; it may reach off screen); returns its batch.
    /// A draw that must never share a batch passes <paramref name="alone"/>.
    /// </summary>
    public int Place(long key, float minX, float minY, float maxX, float maxY, bool alone = false)
    {
        int c0 = Math.Clamp((int)MathF.Floor(minX / CellPixels), 0, _columns - 1);
        int c1 = Math.Clamp((int)MathF.Floor(maxX / CellPixels), 0, _columns - 1);
        int r0 = Math.Clamp((int)MathF.Floor(minY / CellPixels), 0, _rows - 1);
        int r1 = Math.Clamp((int)MathF.Floor(maxY / CellPixels), 0, _rows - 1);
        if (float.IsNaN(minX) || float.IsNaN(minY) || float.IsNaN(maxX) || float.IsNaN(maxY)) (c0, c1, r0, r1) = (0, _columns - 1, 0, _rows - 1);
        int newest = -1;
        for (int r = r0; r <= r1; r++)
        {
            int row = r * _columns;
            for (int c = c0; c <= c1; c++) newest = Math.Max(newest, _cells[row + c]);
        }
        int batch = -1;
        List<int>? own = null;
        if (!alone)
        {
            // PERF: like draws mostly come in runs (ties go by kind and look): the last kind's list answers without a lookup.
            if (_lastOwn is not null && key == _lastKey) own = _lastOwn;
            else if (!_batchesOfKey.TryGetValue(key, out own)) _batchesOfKey[key] = own = new List<int>();
            (_lastKey, _lastOwn) = (key, own);
            int at = own.BinarySearch(newest);
            if (at < 0) at = ~at;
            if (at < own.Count) batch = own[at];
        }
        if (batch < 0)
        {
            batch = BatchCount++;
            own?.Add(batch);
        }
        for (int r = r0; r <= r1; r++)
        {
            int row = r * _columns;
            for (int c = c0; c <= c1; c++) _cells[row + c] = Math.Max(_cells[row + c], batch);
        }
        return batch;
    }
}
