namespace BattleSandbox.Engine.Core;

/// <summary>
/// Components awoken but not started yet, in the order their Starts run. A component that is not active
/// and enabled when its turn comes waits in its place (a pooled bullet put away right after it was made)
/// and is looked at again only once it, or its object, comes back: a frame with nothing new to start
/// costs nothing, however many components wait.
/// <para>The order is one sequence: a newcomer goes to its end, or, when a Start makes it, just after the
/// component whose Start that is. Every frame the components marked ready are taken in sequence order,
/// which a label per place gives without walking the sequence (labels are spread out and spread again
/// when two neighbours run out of room between them).</para>
/// </summary>
internal sealed class StartQueue
{
    private const long LabelGap = 1L << 20;
    private const byte Waiting = 0, Ready = 1, InBatch = 2, Started = 3;

    // By slot (the component's StartSlot): the sequence as a linked list, and where the slot is.
    private Component?[] _items = new Component?[64];
    private int[] _prev = new int[64];
    private int[] _next = new int[64];
    private long[] _label = new long[64];
    private byte[] _state = new byte[64];
    private int _head = -1, _tail = -1, _free = -1, _used;

    // Slots to look at next frame, in no order; and this frame's, sorted by label.
    private int[] _ready = new int[64];
    private int _readyCount;
    private int[] _batch = new int[64];
    private long[] _batchLabels = new long[64];
    private int _batchCount, _cursor;
    private int[] _done = new int[64];
    private int _doneCount;
    private bool _running;
    private int _insertAfter = -1; // while a Start runs: where what it wakes goes in the sequence

    /// <summary>A component was just awoken: it starts at the next <see cref="Run"/> if it is active and enabled then.</summary>
    public void Add(Component c)
    {
        int s = NewSlot();
        _items[s] = c;
        c.StartSlot = s;
        if (_running && _insertAfter >= 0)
        {
            InsertAfter(_insertAfter, s);
            _insertAfter = s;
        }
        else Append(s);
        _state[s] = Ready;
        Push(ref _ready, ref _readyCount, s);
    }

    /// <summary>A waiting component may have become active and enabled: look at it again.</summary>
    public void Wake(Component c)
    {
        int s = c.StartSlot;
        if (s < 0 || _state[s] != Waiting) return;
        if (_running && _cursor > 0 && _label[s] > _label[_batch[_cursor - 1]])
        {
            // Its place is still ahead in this frame's walk: it starts this frame, in its turn.
            int at = _cursor;
            int hi = _batchCount;
            while (at < hi)
            {
                int mid = (at + hi) >>> 1;
                if (_label[_batch[mid]] < _label[s]) at = mid + 1; else hi = mid;
            }
            EnsureBatch(_batchCount + 1);
            Array.Copy(_batch, at, _batch, at + 1, _batchCount - at);
            _batch[at] = s;
            _batchCount++;
            _state[s] = InBatch;
            return;
        }
        _state[s] = Ready;
        Push(ref _ready, ref _readyCount, s);
    }

    /// <summary>The component is torn down: it leaves the sequence (at once, unless this frame's walk still holds it).</summary>
    public void Remove(Component c)
    {
        int s = c.StartSlot;
        if (s < 0 || _state[s] != Waiting) return; // a walk holds it and drops it when it gets there
        if (!_running)
        {
            Release(s);
            return;
        }
        _state[s] = Ready; // not while a walk is linking newcomers: next frame's drops it
        Push(ref _ready, ref _readyCount, s);
    }

    /// <summary>
    /// Runs <paramref name="start"/> for every ready component that is active and enabled, in sequence
    /// order; the others wait in their places. What a Start wakes runs next frame.
    /// </summary>
    public void Run(Action<Component> start)
    {
        if (_readyCount == 0) return;
        EnsureBatch(_readyCount);
        for (int k = 0; k < _readyCount; k++)
        {
            int s = _ready[k];
            _batch[k] = s;
            _batchLabels[k] = _label[s];
            _state[s] = InBatch;
        }
        _batchCount = _readyCount;
        _readyCount = 0;
        Array.Sort(_batchLabels, _batch, 0, _batchCount);
        _running = true;
        _doneCount = 0;
        try
        {
            for (_cursor = 0; _cursor < _batchCount;)
            {
                int s = _batch[_cursor++];
                var c = _items[s]!;
                if (!c.IsDestroyed && !c.IsActiveAndEnabled)
                {
                    _state[s] = Waiting; // in its place until it comes back
                    continue;
                }
                _state[s] = Started; // leaves the sequence after the walk
                Push(ref _done, ref _doneCount, s);
                if (c.IsDestroyed) continue;
                _insertAfter = s;
                start(c);
                _insertAfter = -1;
            }
        }
        finally
        {
            _running = false;
            _insertAfter = -1;
            _batchCount = _cursor = 0;
            for (int k = 0; k < _doneCount; k++) Release(_done[k]);
            _doneCount = 0;
        }
    }

    private void Release(int s)
    {
        int p = _prev[s], n = _next[s];
        if (p >= 0) _next[p] = n; else _head = n;
        if (n >= 0) _prev[n] = p; else _tail = p;
        _items[s]!.StartSlot = -1;
        _items[s] = null;
        _next[s] = _free;
        _free = s;
    }

    private void Append(int s)
    {
        if (_tail >= 0 && _label[_tail] > long.MaxValue - 2 * LabelGap) Relabel();
        _prev[s] = _tail;
        _next[s] = -1;
        _label[s] = _tail >= 0 ? _label[_tail] + LabelGap : 0;
        if (_tail >= 0) _next[_tail] = s; else _head = s;
        _tail = s;
    }

    private void InsertAfter(int after, int s)
    {
        int n = _next[after];
        if (n < 0)
        {
            Append(s);
            return;
        }
        if (_label[n] - _label[after] < 2) Relabel();
        _label[s] = _label[after] + (_label[n] - _label[after]) / 2;
        _prev[s] = after;
        _next[s] = n;
        _next[after] = s;
        _prev[n] = s;
    }

    // Spreads the labels out again; the order stays, so a sorted batch stays sorted.
    private void Relabel()
    {
        long label = 0;
        for (int s = _head; s >= 0; s = _next[s], label += LabelGap) _label[s] = label;
    }

    private int NewSlot()
    {
        if (_free >= 0)
        {
            int s = _free;
            _free = _next[s];
            return s;
        }
        if (_used == _items.Length)
        {
            int n = _used * 2;
            Array.Resize(ref _items, n);
            Array.Resize(ref _prev, n);
            Array.Resize(ref _next, n);
            Array.Resize(ref _label, n);
            Array.Resize(ref _state, n);
        }
        return _used++;
    }

    private void EnsureBatch(int n)
    {
        if (_batch.Length >= n) return;
        int size = Math.Max(n, _batch.Length * 2);
        Array.Resize(ref _batch, size);
        Array.Resize(ref _batchLabels, size);
    }

    private static void Push(ref int[] list, ref int count, int s)
    {
        if (count == list.Length) Array.Resize(ref list, count * 2);
        list[count++] = s;
    }
}
