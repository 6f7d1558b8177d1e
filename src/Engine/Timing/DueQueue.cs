namespace BattleSandbox.Engine.Timing;

/// <summary>
/// Items waiting for a time: the earliest first and, at equal times, in the order they came, the order
/// of a priority queue keyed by (time, arrival). PERF: everything due at one moment shares a
/// first-in-first-out lane, so an army's repeating calls, all scheduled in one frame and so all due
/// together, cost a lane step each instead of a heap sift through thousands of entries.
/// </summary>
internal sealed class DueQueue<T>
{
    private sealed class Lane
    {
        public double Due;
        public bool Live;
        public int Head = -1, Tail = -1; // its items, a chain through _nodes
    }

    private readonly PriorityQueue<Lane, double> _lanes = new();
    private readonly Dictionary<double, Lane> _byDue = new();
    private readonly Stack<Lane> _spare = new();
    private int _lanesMade;
    private Lane? _last; // where the last item went: the next one mostly goes there too

    // PERF: every lane's items live in one array of chained nodes with a free chain, so a lane of any
    // length costs no storage of its own and a drained lane is reused whatever its next length.
    private (T Item, int Next)[] _nodes = new (T, int)[16];
    private int _free = -1, _used;

    public int Count { get; private set; }

    public void Enqueue(T item, double due)
    {
        var lane = _last;
        if (lane is null || !lane.Live || !lane.Due.Equals(due))
        {
            if (!_byDue.TryGetValue(due, out lane))
            {
                if (_spare.Count == 0) RefillSpare();
                lane = _spare.Pop();
                lane.Due = due;
                lane.Live = true;
                _byDue.Add(due, lane);
                _lanes.Enqueue(lane, due);
            }
            _last = lane;
        }
        int node = TakeNode();
        _nodes[node] = (item, -1);
        if (lane.Tail < 0) lane.Head = node;
        else _nodes[lane.Tail].Next = node;
        lane.Tail = node;
        Count++;
    }

    public bool TryPeek(out T item, out double due)
    {
        if (_lanes.TryPeek(out var lane, out _))
        {
            item = _nodes[lane.Head].Item;
            due = lane.Due;
            return true;
        }
        item = default!;
        due = 0.0;
        return false;
    }

    public T Dequeue()
    {
        var lane = _lanes.Peek();
        int node = lane.Head;
        var (item, next) = _nodes[node];
        _nodes[node] = (default!, _free); // the free chain keeps no item alive
        _free = node;
        Count--;
        lane.Head = next;
        if (next < 0)
        {
            lane.Tail = -1;
            _lanes.Dequeue();
            _byDue.Remove(lane.Due);
            lane.Live = false;
            _spare.Push(lane);
        }
        return item;
    }

    // PERF: a lane comes back once its moment has passed; a dry pool is refilled by as many lanes as
    // exist (at most 64), so a battle's seconds of delayed destroys, each moment its own lane, make lanes
    // in a few frames instead of most.
    private void RefillSpare()
    {
        int batch = Math.Clamp(_lanesMade, 1, 64);
        for (int i = 0; i < batch; i++) _spare.Push(new Lane());
        _lanesMade += batch;
    }

    private int TakeNode()
    {
        if (_free >= 0)
        {
            int node = _free;
            _free = _nodes[node].Next;
            return node;
        }
        if (_used == _nodes.Length) Array.Resize(ref _nodes, _used * 2);
        return _used++;
    }
}
