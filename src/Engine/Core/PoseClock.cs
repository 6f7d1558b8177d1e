namespace BattleSandbox.Engine.Core;

/// <summary>
/// The world's pose clock: every change of a live transform takes the next stamp. A transform that a
/// reader checks often (one with a collider) also keeps its latest stamp here, at a slot of its own, so
/// a pass over thousands of them reads one dense array instead of the transforms themselves; and each
/// block of 64 slots keeps the latest stamp written into it, so such a pass skips still blocks unread.
/// </summary>
internal sealed class PoseClock
{
    private long _now;
    private long[] _stamps = new long[256];
    private long[] _blockStamps = new long[4];
    private int[] _free = new int[64];
    private int _freeCount;
    private int _used;

    /// <summary>The latest stamp of each slotted transform, by slot. Grows as slots are taken: read it again after taking one.</summary>
    public long[] Stamps => _stamps;

    /// <summary>The latest stamp written into each block of 64 slots (a slot taken counts as written).</summary>
    public long[] BlockStamps => _blockStamps;

    /// <summary>The last stamp handed out: a slot or block whose stamp is no later did not change since.</summary>
    public long Now => _now;

    public long Next() => ++_now;

    /// <summary>Keeps a slotted transform's new stamp.</summary>
    public void Write(int slot, long stamp)
    {
        _stamps[slot] = stamp;
        _blockStamps[slot >> 6] = stamp;
    }

    /// <summary>A slot for a transform whose stamp is <paramref name="stamp"/>; it writes its later stamps there itself.</summary>
    public int Take(long stamp)
    {
        int slot;
        if (_freeCount > 0) slot = _free[--_freeCount];
        else
        {
            if (_used == _stamps.Length)
            {
                Array.Resize(ref _stamps, _used * 2);
                Array.Resize(ref _blockStamps, _stamps.Length >> 6);
            }
            slot = _used++;
        }
        _stamps[slot] = stamp;
        _blockStamps[slot >> 6] = Next(); // a reader skipping still blocks must look at this one again
        return slot;
    }

    public void Release(int slot)
    {
        if (_freeCount == _free.Length) Array.Resize(ref _free, _freeCount * 2);
        _free[_freeCount++] = slot;
    }
}
