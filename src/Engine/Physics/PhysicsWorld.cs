using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Rendering;
using BattleSandbox.Engine.Timing;

namespace BattleSandbox.Engine.Physics;

/// <summary>
/// The world's colliders and the queries over them.
/// <para>Defaults the game relies on: a query without a mask uses <see cref="Layers.DefaultRaycastMask"/>
/// (every layer but "IgnoreRaycast"); <see cref="Layers.AllLayers"/> includes "IgnoreRaycast";
/// queries find triggers unless told not to (<see cref="QueriesHitTriggers"/>). Inactive or
/// disabled colliders, and colliders of destroyed objects, are not found (as of the last sync, below).</para>
/// <para>Result order: overlap queries return colliders in the order they entered the world (oldest
/// first), whatever their positions, so equal runs give equal lists. A collider whose surface lies
/// exactly on the query radius is included. A ray returns the nearest hit; of two at the same
/// distance the older collider wins; a ray that starts inside a collider does not hit that collider.</para>
/// <para>Poses, layers, trigger flags and activity are read from the objects once per frame (at the
/// first query of the frame), before each fixed step, and for colliders added since. So an object
/// destroyed during a frame is still found until the frame ends (its <c>Exists()</c> already says
/// false), and one switched off is found until the next sync; call <see cref="SyncTransforms"/> when a
/// query in the same frame must see a move or a switch-off.</para>
/// </summary>
public sealed class PhysicsWorld
{
    private readonly GameTime _time;
    private readonly CameraSystem _cameras;
    private readonly PoseClock _poses;
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _unsynced = new();
    private readonly List<Collider> _movedSinceStep = new();
    // PERF: beside each mover, the cells it covers as of its last sync, so the trigger-contact pass can
    // pass over a solid mover with no trigger near it without reading the collider itself.
    private MoverCells[] _moverCells = new MoverCells[256];
    private int _step;
    private readonly SpatialHashGrid _grid = new(16f);
    private long _syncedFrame = -1;
    private int _nextSeq;
    private int _removedPending;

    // What the physics keeps of each collider, in arrays by its handle: its registration number, dense
    // (renumbered when it grows sparse), so the grid's entries reach a collider's state and exact shape
    // with one array read, and a sync walks arrays instead of components.
    private Collider?[] _bySeq = new Collider?[256];
    private ColliderState[] _states = new ColliderState[256];
    private WorldShape[] _shapes = new WorldShape[256];
    private int[] _rayStamp = new int[256];
    private int _rayStampNow;

    // PERF: how a sync finds what moved: per collider, the transform chain's pose stamp as of its last
    // read, and where to read the stamp now: a root transform's slot in the pose clock's dense stamps, so
    // the pass over every collider reads arrays only (a collider below other objects reads its chain).
    private Transform?[] _transforms = new Transform?[256];
    private long[] _poseStamps = new long[256];
    private int[] _stampSlots = new int[256];
    private const int ChainStamp = -1, Removed = -2; // in _stampSlots: read the transform chain; not registered
    // PERF: per word of 64 colliders, the blocks of the pose clock's slots its root colliders sit in
    // (learnt at a scan after any of its colliders changed where its stamp is read): while no slot of
    // those blocks was written since the last pass, nothing in the word moved, and the pass skips it
    // unread. A word with a collider below other objects, or spread over many blocks, is always read.
    private byte[] _wordWatch = new byte[4];
    private const byte WordUnlearnt = 0, WordByBlocks = 1, WordAlwaysRead = 2;
    private int[] _wordFirstBlock = new int[4], _wordLastBlock = new int[4];
    // PERF: per word whose colliders are all roots reading consecutive slots (one collider per object,
    // registered in order: the common case), the first of them; -1 otherwise. Such a word's stamps are
    // compared with the ones last read a vector at a time, with no per-collider look-up of the slot.
    private int[] _wordFirstSlot = new int[4];
    // The stamps and shapes of one word's movers, by their place in the word, as a sync worked them out.
    private readonly long[] _wordStamps = new long[64];
    private readonly WorldShape[] _wordShapes = new WorldShape[64];
    private long _passClock; // the pose clock at the start of the last pass
    private const int MaxBlocksPerWord = 4;

    // Colliders whose shape fields or flags (trigger, activity, layer) may have changed since they were
    // last read, and new ones, as bits by registration number; set by the colliders and their objects.
    private ulong[] _changedBits = new ulong[4];
    private int _syncRound; // a full sync starts a new round (the watchers hear of a move once per round)

    // PERF: query scratch, reused so per-frame queries allocate nothing. Hits are marked in a
    // two-level bitset over registration numbers; reading it back yields them oldest first with no sort.
    private ulong[] _hitBits = new ulong[4];
    private ulong[] _hitSummary = new ulong[1];
    private int _hitSummaryMin = int.MaxValue, _hitSummaryMax = -1;
    private Collider[] _found = new Collider[64];

    // Trigger contacts: the overlapping pairs of the last fixed step (trigger + anything), kept from
    // step to step. PERF: a step touches only the pairs of colliders that moved or left, so resting
    // contacts (fog over the ground) cost nothing. While a step runs, _endingKeys holds the pairs
    // of the last step not found again yet; their keys stay in _pairKeys until the step ends.
    private readonly List<(Collider A, Collider B)> _pairs = new();
    private readonly HashSet<long> _pairKeys = new();
    private readonly HashSet<long> _endingKeys = new();
    private readonly List<(Collider A, Collider B)> _enters = new();
    private bool _pairsMayEnd; // a collider with contacts moved, changed or left since the last step

    internal PhysicsWorld(GameTime time, CameraSystem cameras, PoseClock poses)
    {
        _time = time;
        _cameras = cameras;
        _poses = poses;
    }

    /// <summary>Every registered collider, in the order they entered the world.</summary>
    public IReadOnlyList<Collider> Colliders
    {
        get
        {
            Compact();
            return _colliders;
        }
    }

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> find triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Read every pose before every query (slower; for code that moves and queries in one frame).</summary>
    public bool AutoSyncTransforms { get; set; }

    /// <summary>Side of a grid cell on the ground plane (16 by default: cheapest for mob-sized queries of a few units to a few tens).</summary>
    public float CellSize
    {
        get => _grid.CellSize;
        set
        {
            if (value == _grid.CellSize) return;
            _grid.SetCellSize(value);
            Compact();
            RebuildGrid();
        }
    }

    // =====================================================================================
    // Registration and syncing
    // =====================================================================================

    internal void Add(Collider c)
    {
        if (c._physics is not null) return;
        int seq = _nextSeq++;
        EnsureSeqCapacity(_nextSeq);
        var t = c.Transform;
        c._physics = this;
        c._handle = seq;
        _bySeq[seq] = c;
        _transforms[seq] = t;
        t.PoseSlot(_poses); // taken now, not in the middle of a sync's pass
        SetStampSlot(seq, StampSlot(t));
        _poseStamps[seq] = -1; // stamps read while it was outside the world are not the world's
        _states[seq] = ColliderState.New;
        _shapes[seq] = default;

        _colliders.Add(c);
        _unsynced.Add(c);
        MarkBit(seq);
        if (WatchOn(t) is { } watch)
        {
            watch.Colliders++;
            watch.Watcher.CollidersChanged(t);
        }
    }

    internal void Remove(Collider c)
    {
        if (c._physics != this) return;
        // Its handle stays: the trigger bookkeeping still names it by that number until the next renumbering.
        c._physics = null;
        int seq = c._handle;
        var t = _transforms[seq]!;
        ref var state = ref _states[seq];
        _grid.Remove(seq, ref state);
        if (state.PairCount > 0) _pairsMayEnd = true;
        _bySeq[seq] = null;
        _transforms[seq] = null;
        SetStampSlot(seq, Removed);
        _removedPending++;
        if (WatchOn(t) is { } watch)
        {
            watch.Colliders--;
            watch.Watcher.CollidersChanged(t);
        }
    }

    /// <summary>The number of the current sync round; a full sync starts the next.</summary>
    internal int SyncRound => _syncRound;

    /// <summary>The watcher of the colliders on <paramref name="transform"/>'s object, if any.</summary>
    public IColliderWatcher? WatcherOf(Transform transform) => WatchOn(transform)?.Watcher;

    /// <summary>
    /// Has <paramref name="watcher"/> (or, for null, nothing) hear of the colliders on <paramref name="transform"/>'s
    /// object: that one may have moved (once per sync round) or changed, and that one was added or removed.
    /// An object has one watcher, none by default; it is not copied with the object.
    /// </summary>
    public void SetWatcher(Transform transform, IColliderWatcher? watcher)
    {
        if (watcher is null)
        {
            if (WatchOn(transform) is not null) transform.PoseListener = null;
            return;
        }
        int colliders = 0;
        foreach (var component in transform.SceneObject.ComponentList)
            if (component is Collider c && c._physics == this) colliders++;
        transform.PoseListener = new ColliderWatch(this, watcher, colliders);
    }

    private ColliderWatch? WatchOn(Transform transform) =>
        transform.PoseListener is ColliderWatch watch && watch.IsOf(this) ? watch : null;

    /// <summary>Brings every collider up to date now (only those whose pose, fields or flags changed are read).</summary>
    public void SyncTransforms()
    {
        Compact();
        SyncChanged();
        _unsynced.Clear();
        if (_grid.WantsGrow) GrowGrid();
        _syncedFrame = _time.FrameCount;
    }

    // PERF: every query and every collider's own test starts here; the common case (synced this
    // frame, nothing added since) is a few reads, inlined.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void EnsureSynced()
    {
        if (AutoSyncTransforms || _syncedFrame != _time.FrameCount || _unsynced.Count != 0) SyncNow();
    }

    private void SyncNow()
    {
        if (AutoSyncTransforms || _syncedFrame != _time.FrameCount)
        {
            SyncTransforms();
            return;
        }
        foreach (var c in _unsynced) SyncOne(c);
        _unsynced.Clear();
        if (_grid.WantsGrow) GrowGrid();
    }

    /// <summary>Has the next sync re-read <paramref name="c"/>'s fields and flags (a registered collider), and tells its watcher.</summary>
    internal void MarkChanged(Collider c)
    {
        MarkBit(c._handle);
        var t = _transforms[c._handle]!;
        WatchOn(t)?.Watcher.ColliderMoved(t);
    }

    private void MarkBit(int seq) => _changedBits[seq >> 6] |= 1UL << (seq & 63);

    private bool TakeBit(int seq)
    {
        ref ulong word = ref _changedBits[seq >> 6];
        ulong bit = 1UL << (seq & 63);
        bool was = (word & bit) != 0;
        word &= ~bit;
        return was;
    }

    /// <summary>
    /// Syncs every collider that moved (its transform chain's stamp is not the one it last read) or was
    /// marked changed, oldest first.
    /// </summary>
    private void SyncChanged()
    {
        _syncRound++;
        int count = _nextSeq;
        var slots = _stampSlots;
        var read = _poseStamps;
        var now = _poses.Stamps; // no slot is taken during the pass
        var blocks = _poses.BlockStamps;
        long since = _passClock;
        _passClock = _poses.Now;
        for (int w = 0; w << 6 < count; w++)
        {
            ulong stateChanged = _changedBits[w];
            if (stateChanged == 0 && _wordWatch[w] == WordByBlocks && Still(blocks, _wordFirstBlock[w], _wordLastBlock[w], since)) continue;
            _changedBits[w] = 0;
            // PERF: first a tight scan of the word's 64 stamps into bits, then the syncs: the scan runs
            // without calls or unpredictable branches, and most colliders of a frame stand still.
            int first = w << 6, n = Math.Min(64, count - first);
            ulong sync = stateChanged;
            if (_wordWatch[w] != WordUnlearnt && _wordFirstSlot[w] >= 0) sync |= MovedInRun(now, _wordFirstSlot[w], read, first, n);
            else
                for (int i = 0; i < n; i++)
                {
                    int seq = first + i;
                    int slot = slots[seq];
                    long stamp = slot >= 0 ? now[slot] : slot == ChainStamp ? _transforms[seq]!.ChainStamp() : read[seq];
                    sync |= (stamp != read[seq] ? 1UL : 0UL) << i;
                }
            if (_wordWatch[w] == WordUnlearnt) LearnBlocks(w, first, n);
            // PERF: first the shapes of the word's movers at their poses now, in a loop of independent
            // reads of the colliders and their transforms, so that their cache misses overlap instead of
            // coming one after the other with the work of each sync between them; then the syncs.
            for (ulong rest = sync; rest != 0; rest &= rest - 1)
            {
                int i = BitOperations.TrailingZeroCount(rest);
                int seq = first + i;
                if (slots[seq] == Removed) continue; // marked, then removed
                var t = _transforms[seq]!;
                _wordStamps[i] = t.ChainStamp();
                _wordShapes[i] = _bySeq[seq]!.BuildShape(t.Position, t.Rotation, Vector3.Abs(t.LossyScale));
            }
            while (sync != 0)
            {
                int i = BitOperations.TrailingZeroCount(sync);
                sync &= sync - 1;
                int seq = first + i;
                if (slots[seq] == Removed) continue;
                SyncOne(seq, _wordStamps[i], (stateChanged & (1UL << i)) != 0, _wordShapes[i]);
            }
        }
    }

    /// <summary>Notes which blocks of slots word <paramref name="w"/>'s colliders read their stamps from.</summary>
    private void LearnBlocks(int w, int first, int n)
    {
        int firstBlock = int.MaxValue, lastBlock = -1;
        bool chained = false;
        for (int seq = first; seq < first + n; seq++)
        {
            int slot = _stampSlots[seq];
            if (slot == ChainStamp) chained = true;
            if (slot < 0) continue;
            firstBlock = Math.Min(firstBlock, slot >> 6);
            lastBlock = Math.Max(lastBlock, slot >> 6);
        }
        bool few = lastBlock < 0 || lastBlock - firstBlock < MaxBlocksPerWord; // none: nothing to watch
        _wordWatch[w] = !chained && few ? WordByBlocks : WordAlwaysRead;
        _wordFirstBlock[w] = firstBlock;
        _wordLastBlock[w] = lastBlock;
        int firstSlot = _stampSlots[first];
        for (int i = 1; i < n && firstSlot >= 0; i++)
            if (_stampSlots[first + i] != firstSlot + i) firstSlot = -1;
        _wordFirstSlot[w] = firstSlot;
    }

    /// <summary>
    /// Bit i set where stamp <paramref name="firstSlot"/> + i of the pose clock differs from the one last
    /// read for collider <paramref name="first"/> + i, for i below <paramref name="n"/>: a word whose
    /// colliders read consecutive slots compares both runs a vector at a time.
    /// </summary>
    private static ulong MovedInRun(long[] now, int firstSlot, long[] read, int first, int n)
    {
        ref long a = ref now[firstSlot];
        ref long b = ref read[first];
        _ = now[firstSlot + n - 1];
        _ = read[first + n - 1];
        ulong moved = 0;
        int i = 0;
        if (Vector256.IsHardwareAccelerated)
            for (; i + 4 <= n; i += 4)
            {
                var same = Vector256.Equals(Vector256.LoadUnsafe(ref a, (nuint)i), Vector256.LoadUnsafe(ref b, (nuint)i));
                moved |= (ulong)(~same.ExtractMostSignificantBits() & 0xF) << i;
            }
        for (; i < n; i++)
            moved |= (Unsafe.Add(ref a, i) != Unsafe.Add(ref b, i) ? 1UL : 0UL) << i;
        return moved;
    }

    /// <summary>Whether no slot of blocks <paramref name="first"/>..<paramref name="last"/> was written after <paramref name="since"/>.</summary>
    private static bool Still(long[] blocks, int first, int last, long since)
    {
        for (int b = first; b <= last; b++)
            if (blocks[b] > since) return false;
        return true;
    }

    /// <summary>Sets where the pass reads collider <paramref name="seq"/>'s stamp; its word is scanned again at the next pass.</summary>
    private void SetStampSlot(int seq, int slot)
    {
        if (_stampSlots[seq] == slot) return;
        _stampSlots[seq] = slot;
        _wordWatch[seq >> 6] = WordUnlearnt;
    }

    /// <summary>Re-reads one collider at once (a character controller after its move).</summary>
    internal void Resync(Collider c) => SyncOne(c);

    private void SyncOne(Collider c)
    {
        if (c._physics != this) return;
        int seq = c._handle;
        var t = _transforms[seq]!;
        SyncOne(seq, t.ChainStamp(), TakeBit(seq), c.BuildShape(t.Position, t.Rotation, Vector3.Abs(t.LossyScale)));
    }

    /// <param name="stamp">The transform chain's stamp, read by the caller.</param>
    /// <param name="stateChanged">Not only a move: re-read the fields and flags too.</param>
    /// <param name="shape">The collider's shape at its pose now, worked out by the caller.</param>
    private void SyncOne(int seq, long stamp, bool stateChanged, in WorldShape shape)
    {
        var c = _bySeq[seq]!;
        ref var state = ref _states[seq];
        var t = _transforms[seq]!;
        // A re-parenting changes the transform's own stamp, so it is always met here: where to read the stamp follows.
        SetStampSlot(seq, StampSlot(t));
        bool active = state.WasActive, trigger = state.Trigger;
        int layer = state.Layer;
        if (stateChanged)
        {
            active = c.IsActiveAndEnabled;
            layer = c.SceneObject.Layer;
            trigger = c.IsTrigger;
        }
        bool sameFlags = state.Synced && active == state.WasActive && layer == state.Layer && trigger == state.Trigger;
        // PERF: one whose pose, fields and flags are as they were keeps its shape.
        if (sameFlags && !stateChanged && stamp == _poseStamps[seq]) return;
        _poseStamps[seq] = stamp;
        ref var held = ref _shapes[seq];
        if (sameFlags && shape.SameAs(held)) return;
        held = shape;
        state.WasActive = active;
        state.Layer = layer;
        state.Trigger = trigger;
        state.Synced = true;
        if (state.MovedStep != _step)
        {
            state.MovedStep = _step;
            state.MovedIndex = _movedSinceStep.Count;
            _movedSinceStep.Add(c);
            if (_moverCells.Length < _movedSinceStep.Count) Array.Resize(ref _moverCells, _moverCells.Length * 2);
        }
        _grid.Update(seq, ref state, held);
        _moverCells[state.MovedIndex] = MoverCells.For(state);
        if (state.PairCount > 0) _pairsMayEnd = true;
    }

    /// <summary>Where the pass reads a transform's stamp: a root's own slot holds its chain's stamp; one below others reads the chain.</summary>
    private int StampSlot(Transform t) => t.Parent is null ? t.PoseSlot(_poses) : ChainStamp;

    private void Compact()
    {
        if (_removedPending == 0) return;
        _colliders.RemoveAll(static c => c._physics is null);
        _removedPending = 0;
        if (_nextSeq > 2 * _colliders.Count + 1024) Renumber();
    }

    /// <summary>Gives the live colliders the numbers 0..n−1 in their order, so the dense arrays stay small.</summary>
    private void Renumber()
    {
        // Pairs of removed colliders would carry stale numbers that new ones may now use.
        int kept = 0;
        var pairs = CollectionsMarshal.AsSpan(_pairs);
        foreach (var (a, b) in pairs)
        {
            if (a._physics is not null && b._physics is not null) pairs[kept++] = (a, b);
            else
            {
                if (a._physics is not null) _states[a._handle].PairCount--;
                if (b._physics is not null) _states[b._handle].PairCount--;
            }
        }
        _pairs.RemoveRange(kept, _pairs.Count - kept);

        // Oldest first, each moves down or stays (compaction keeps the order), so nothing is overwritten before it moves.
        int count = _colliders.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _colliders[i];
            int from = c._handle;
            if (from == i) continue;
            _bySeq[i] = c;
            _transforms[i] = _transforms[from];
            _poseStamps[i] = _poseStamps[from];
            _stampSlots[i] = _stampSlots[from];
            _states[i] = _states[from];
            _shapes[i] = _shapes[from];
            bool changed = TakeBit(from);
            if (changed) MarkBit(i);
            else TakeBit(i);
            c._handle = i;
        }
        Array.Clear(_bySeq, count, _nextSeq - count);
        Array.Clear(_transforms, count, _nextSeq - count);
        _stampSlots.AsSpan(count, _nextSeq - count).Fill(Removed);
        Array.Clear(_wordWatch);
        for (int seq = count; seq < _nextSeq; seq++) TakeBit(seq);
        _nextSeq = count;
        Array.Clear(_rayStamp);
        RebuildGrid();
        _pairKeys.Clear();
        foreach (var (a, b) in _pairs) _pairKeys.Add(PairKey(a, b));
    }

    /// <summary>Puts every synced collider into the grid afresh, oldest first.</summary>
    private void RebuildGrid()
    {
        _grid.Clear();
        foreach (var c in _colliders)
        {
            if (c._physics is null) continue; // removed since the last compaction
            int seq = c._handle;
            ref var state = ref _states[seq];
            state.InGrid = state.InBig = false;
            if (state.Synced) _grid.Insert(seq, ref state, _shapes[seq]);
        }
    }

    private void GrowGrid()
    {
        _grid.Grow();
        RebuildGrid();
    }

    /// <summary>The shape held for collider <paramref name="handle"/>, as of the last sync.</summary>
    internal ref readonly WorldShape ShapeOf(int handle) => ref _shapes[handle];

    /// <summary>See <see cref="Collider.IsFoundByOverlap"/>.</summary>
    internal bool IsFoundByOverlap(Collider c, Vector3 center, float radius, bool hitTriggers)
    {
        EnsureSynced();
        int seq = c._handle; // read after the sync, which may renumber
        ref readonly var state = ref _states[seq];
        if (!state.Synced || !state.WasActive || (state.Trigger && !hitTriggers)) return false;
        return ShapeMath.SphereOverlaps(_shapes[seq], center, radius);
    }

    private void EnsureSeqCapacity(int count)
    {
        if (count <= _bySeq.Length) return;
        int n = Math.Max(count, _bySeq.Length * 2);
        Array.Resize(ref _bySeq, n);
        Array.Resize(ref _states, n);
        Array.Resize(ref _shapes, n);
        Array.Resize(ref _transforms, n);
        Array.Resize(ref _poseStamps, n);
        Array.Resize(ref _stampSlots, n);
        Array.Resize(ref _rayStamp, n);
        Array.Resize(ref _changedBits, (n + 63) >> 6);
        Array.Resize(ref _wordWatch, (n + 63) >> 6);
        Array.Resize(ref _wordFirstBlock, (n + 63) >> 6);
        Array.Resize(ref _wordLastBlock, (n + 63) >> 6);
        Array.Resize(ref _wordFirstSlot, (n + 63) >> 6);
        Array.Resize(ref _hitBits, (n + 63) >> 6);
        Array.Resize(ref _hitSummary, (_hitBits.Length + 63) >> 6);
    }

    private bool HitTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    private static bool Passes(int layerBit, bool trigger, int layerMask, bool triggers) =>
        (layerMask & layerBit) != 0 && (triggers || !trigger);

    // Branch-free form of the same test, plus activity, for the grid's per-entry skip.
    private static bool Wanted(in GridEntry e, int layerMask, bool triggers) =>
        ((layerMask & e.LayerBit) != 0) & (triggers | !e.Trigger) & !e.Inactive;

    // =====================================================================================
    // Overlap sphere
    // =====================================================================================

    /// <summary>Colliders touching the sphere, oldest first. Allocates the result; see the buffer overloads.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.DefaultRaycastMask,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        int n = CollectSphere(center, radius, layerMask, triggers);
        var result = new Collider[n];
        Array.Copy(_found, result, n);
        Array.Clear(_found, 0, n);
        return result;
    }

    /// <summary>
    /// Fills <paramref name="results"/> with the colliders touching the sphere, oldest first, and returns
    /// how many it wrote. When the buffer is short it keeps the oldest ones.
    /// </summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = Layers.DefaultRaycastMask,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // PERF: a plain Collider[] (not an array of a derived type) is filled directly.
        if (results.GetType() == typeof(Collider[])) return CollectSphere(center, radius, layerMask, triggers, results, grow: false);
        int n = CollectSphere(center, radius, layerMask, triggers);
        int written = Math.Min(n, results.Length);
        Array.Copy(_found, results, written);
        Array.Clear(_found, 0, n);
        return written;
    }

    /// <summary>Clears <paramref name="results"/> and fills it with the colliders touching the sphere, oldest first.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.DefaultRaycastMask,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        int n = CollectSphere(center, radius, layerMask, triggers);
        results.Clear();
        CollectionsMarshal.SetCount(results, n);
        _found.AsSpan(0, n).CopyTo(CollectionsMarshal.AsSpan(results));
        Array.Clear(_found, 0, n);
        return n;
    }

    /// <summary>
    /// <see cref="OverlapSphereNonAlloc"/> by testing every collider, without the grid: the same
    /// answer in the same order, at a cost that grows with the world. For checks and comparisons.
    /// </summary>
    public int OverlapSphereScan(Vector3 center, float radius, Collider[] results, int layerMask = Layers.DefaultRaycastMask,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!(radius >= 0f) || !float.IsFinite(center.X + center.Y + center.Z)) return 0;
        EnsureSynced();
        bool hitTriggers = HitTriggers(triggers);
        int n = 0;
        foreach (var c in _colliders) // registration order is already the documented order
        {
            if (c._physics is null) continue; // removed this frame: gone from the grid already
            ref readonly var state = ref _states[c._handle];
            if (!state.WasActive || !Passes(1 << state.Layer, state.Trigger, layerMask, hitTriggers)) continue;
            ref readonly var s = ref _shapes[c._handle];
            if (s.Min.X > center.X + radius || s.Max.X < center.X - radius ||
                s.Min.Z > center.Z + radius || s.Max.Z < center.Z - radius) continue;
            if (!ShapeMath.SphereOverlaps(s, center, radius)) continue;
            if (n < results.Length) results[n] = c;
            n++;
        }
        return Math.Min(n, results.Length);
    }

    private struct SphereVisitor : IColliderVisitor
    {
        public PhysicsWorld Owner;
        public Vector3 Center;
        public float Radius;
        public int Mask;
        public bool Triggers;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly bool Wants(in GridEntry e) => Wanted(e, Mask, Triggers);

        public void Visit(in GridEntry e, in GridShape shape)
        {
            // The grid already dropped entries that are unwanted or whose bounds stay out of reach on the ground plane.
            bool touches = e.IsBox
                ? ShapeMath.SphereOverlaps(Owner._shapes[e.Seq], Center, Radius)
                : shape.Touches(Center, Radius);
            Owner.MarkHit(e.Seq, touches);
        }
    }

    private int CollectSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers) =>
        CollectSphere(center, radius, layerMask, triggers, _found, grow: true);

    /// <summary>Runs the query into <paramref name="into"/>, an exact Collider[]; grows it (the scratch) or stops at its end.</summary>
    private int CollectSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers, Collider[] into, bool grow)
    {
        if (!(radius >= 0f) || !float.IsFinite(center.X + center.Y + center.Z)) return 0;
        EnsureSynced();
        var v = new SphereVisitor { Owner = this, Center = center, Radius = radius, Mask = layerMask, Triggers = HitTriggers(triggers) };
        _grid.Visit(center.X - radius, center.Z - radius, center.X + radius, center.Z + radius, ref v, radius);
        return TakeHits(into, grow);
    }

    // PERF: branch-free, since whether a candidate touches is a coin toss the predictor cannot learn.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void MarkHit(int seq, bool hit)
    {
        ulong keep = 0UL - (ulong)(hit ? 1 : 0);
        _hitBits[seq >> 6] |= (1UL << (seq & 63)) & keep;
        int s = seq >> 12;
        _hitSummary[s] |= (1UL << ((seq >> 6) & 63)) & keep;
        _hitSummaryMin = Math.Min(_hitSummaryMin, s);
        _hitSummaryMax = Math.Max(_hitSummaryMax, s);
    }

    /// <summary>
    /// Moves the marked hits, oldest first, into <paramref name="into"/> (an exact Collider[]) and clears
    /// the marks. The scratch buffer grows to take them all; a caller's buffer keeps the oldest that fit.
    /// </summary>
    private int TakeHits(Collider[] into, bool grow)
    {
        int n = 0;
        for (int s = _hitSummaryMin; s <= _hitSummaryMax; s++)
        {
            ulong summary = _hitSummary[s];
            _hitSummary[s] = 0;
            while (summary != 0)
            {
                int w = (s << 6) + BitOperations.TrailingZeroCount(summary);
                summary &= summary - 1;
                ulong bits = _hitBits[w];
                _hitBits[w] = 0;
                while (bits != 0)
                {
                    int seq = (w << 6) + BitOperations.TrailingZeroCount(bits);
                    bits &= bits - 1;
                    if (n == into.Length)
                    {
                        if (!grow) continue;
                        Array.Resize(ref _found, n * 2);
                        into = _found;
                    }
                    // PERF: the target is exactly a Collider[], so the store skips the array type check,
                    // which would read every result's object just to compare types.
                    Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(into), n++) = _bySeq[seq]!;
                }
            }
        }
        _hitSummaryMin = int.MaxValue;
        _hitSummaryMax = -1;
        return n;
    }

    // =====================================================================================
    // Rays
    // =====================================================================================

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/> (inclusive).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        RaycastCore(ray.Origin, ray.Direction, maxDistance, layerMask, HitTriggers(triggers), null, out hit);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        RaycastCore(origin, Mathf.NormalizedOrZero(direction), maxDistance, layerMask, HitTriggers(triggers), null, out hit);

    /// <summary>The ray from the main camera through a screen point (pixels, origin bottom-left); false without a camera.</summary>
    public bool ScreenPointToRay(Vector2 screenPoint, out Ray ray)
    {
        var camera = _cameras.Main;
        if (camera is null)
        {
            ray = default;
            return false;
        }
        ray = camera.ScreenPointToRay(screenPoint);
        return true;
    }

    /// <summary>Casts the main camera's ray through a screen point; false without a camera or a hit.</summary>
    public bool RaycastFromScreen(Vector2 screenPoint, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!ScreenPointToRay(screenPoint, out var ray))
        {
            hit = default;
            return false;
        }
        return Raycast(ray, out hit, maxDistance, layerMask, triggers);
    }

    /// <summary><see cref="Raycast(Ray, out RaycastHit, float, int, QueryTriggerInteraction)"/> by testing every collider, without the grid.</summary>
    public bool RaycastScan(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!(maxDistance >= 0f) || ray.Direction == Vector3.Zero) return false;
        EnsureSynced();
        var v = new RayVisitor { Owner = this, Origin = ray.Origin, Dir = ray.Direction, Mask = layerMask, Triggers = HitTriggers(triggers), Best = maxDistance };
        foreach (var c in _colliders)
        {
            if (c._physics is null) continue; // removed this frame: gone from the grid already
            ref readonly var state = ref _states[c._handle];
            if (Passes(1 << state.Layer, state.Trigger, layerMask, v.Triggers)) v.Test(c._handle);
        }
        if (v.BestCollider is null) return false;
        hit = new RaycastHit(ray.GetPoint(v.Best), v.BestNormal, v.Best, v.BestCollider);
        return true;
    }

    private struct RayVisitor : IColliderVisitor
    {
        public PhysicsWorld Owner;
        public Vector3 Origin, Dir;
        public int Mask;
        public bool Triggers;
        public Collider? Exclude;
        public float Best;
        public Collider? BestCollider;
        public int BestSeq;
        public Vector3 BestNormal;
        public int Stamp, CellX, CellZ;

        public readonly bool Wants(in GridEntry e) => Wanted(e, Mask, Triggers);

        public void Visit(in GridEntry e, in GridShape unused)
        {
            if (e.CellX != CellX || e.CellZ != CellZ || e.Inactive || !Passes(e.LayerBit, e.Trigger, Mask, Triggers)) return;
            ref int stamp = ref Owner._rayStamp[e.Seq];
            if (stamp == Stamp) return; // already tested in an earlier cell of this ray
            stamp = Stamp;
            Test(e.Seq);
        }

        public void Test(int seq)
        {
            var c = Owner._bySeq[seq]!;
            if (c == Exclude || !Owner._states[seq].WasActive) return;
            if (!ShapeMath.Ray(Owner._shapes[seq], Origin, Dir, out float t, out var n)) return;
            if (t < Best || (t == Best && (BestCollider is null || seq < BestSeq)))
            {
                Best = t;
                BestCollider = c;
                BestSeq = seq;
                BestNormal = n;
            }
        }
    }

    internal bool RaycastCore(Vector3 origin, Vector3 dir, float maxDistance, int layerMask, bool triggers, Collider? exclude, out RaycastHit hit)
    {
        hit = default;
        if (!(maxDistance >= 0f) || dir == Vector3.Zero || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        EnsureSynced();
        var v = new RayVisitor { Owner = this, Origin = origin, Dir = dir, Mask = layerMask, Triggers = triggers, Exclude = exclude, Best = maxDistance };
        v.Stamp = ++_rayStampNow;
        var big = _grid.Big;
        for (int i = 0; i < big.Count; i++)
            if (Passes(big[i].LayerBit, big[i].Trigger, layerMask, triggers)) v.Test(big[i].Seq);
        if (_grid.HasSmall) WalkRay(ref v);
        if (v.BestCollider is null) return false;
        hit = new RaycastHit(origin + dir * v.Best, v.BestNormal, v.Best, v.BestCollider);
        return true;
    }

    /// <summary>Walks the cells under the ray (x/z), nearest first, until a hit is nearer than the next cell.</summary>
    private void WalkRay(ref RayVisitor v)
    {
        float cs = _grid.CellSize;
        var lo = new Vector3(_grid.OccMinX * cs, _grid.OccMinY, _grid.OccMinZ * cs);
        var hi = new Vector3((_grid.OccMaxX + 1) * cs, _grid.OccMaxY, (_grid.OccMaxZ + 1) * cs);
        float t0 = 0f, t1 = v.Best;
        var o = v.Origin;
        var d = v.Dir;
        if (!ClipSlab(o.X, d.X, lo.X, hi.X, ref t0, ref t1) ||
            !ClipSlab(o.Y, d.Y, lo.Y, hi.Y, ref t0, ref t1) ||
            !ClipSlab(o.Z, d.Z, lo.Z, hi.Z, ref t0, ref t1)) return;

        var start = o + d * t0;
        int cx = Math.Clamp(_grid.Cell(start.X), _grid.OccMinX, _grid.OccMaxX);
        int cz = Math.Clamp(_grid.Cell(start.Z), _grid.OccMinZ, _grid.OccMaxZ);
        int stepX = d.X > 0f ? 1 : d.X < 0f ? -1 : 0;
        int stepZ = d.Z > 0f ? 1 : d.Z < 0f ? -1 : 0;
        float tMaxX = stepX == 0 ? float.PositiveInfinity : ((cx + (stepX > 0 ? 1 : 0)) * cs - o.X) / d.X;
        float tMaxZ = stepZ == 0 ? float.PositiveInfinity : ((cz + (stepZ > 0 ? 1 : 0)) * cs - o.Z) / d.Z;
        float tDeltaX = stepX == 0 ? float.PositiveInfinity : cs / MathF.Abs(d.X);
        float tDeltaZ = stepZ == 0 ? float.PositiveInfinity : cs / MathF.Abs(d.Z);
        float tEnter = t0;
        while (true)
        {
            if (tEnter > v.Best || tEnter > t1) return;
            ref readonly var bucket = ref _grid.BucketAt(cx, cz);
            v.CellX = cx;
            v.CellZ = cz;
            for (int i = 0; i < bucket.Count; i++) v.Visit(bucket.Items![i], default);
            if (tMaxX < tMaxZ)
            {
                tEnter = tMaxX;
                tMaxX += tDeltaX;
                cx += stepX;
                if (cx < _grid.OccMinX || cx > _grid.OccMaxX) return;
            }
            else
            {
                if (float.IsPositiveInfinity(tMaxZ)) return;
                tEnter = tMaxZ;
                tMaxZ += tDeltaZ;
                cz += stepZ;
                if (cz < _grid.OccMinZ || cz > _grid.OccMaxZ) return;
            }
        }
    }

    private static bool ClipSlab(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
        float a = (lo - o) / d, b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    // =====================================================================================
    // Trigger contacts
    // =====================================================================================

    private struct PairVisitor : IColliderVisitor
    {
        public PhysicsWorld Owner;
        public int SelfSeq;
        public bool SelfTrigger;

        // PERF: a pair needs a trigger on one side, so a solid mover reads only trigger entries;
        // everything else is dropped on the entry, without reaching the other collider.
        public readonly bool Wants(in GridEntry e) => !e.Inactive & (SelfTrigger | e.Trigger) & (e.Seq != SelfSeq);

        public void Visit(in GridEntry e, in GridShape unused)
        {
            if (!Owner._states[e.Seq].WasActive) return;
            Owner.ConsiderPair(SelfSeq, e.Seq);
        }
    }

    /// <summary>
    /// One fixed step: finds trigger overlaps that began since the last step and calls
    /// <c>OnTriggerEnter</c> on the components of both objects, once per entry. Only colliders that
    /// moved, appeared or changed activity are re-tested; resting pairs keep their state.
    /// </summary>
    internal void FixedStep()
    {
        SyncTransforms();
        _enters.Clear();
        if (_pairsMayEnd) DropEndingPairs();
        bool bigTrigger = _grid.AnyBigTrigger();
        var movers = CollectionsMarshal.AsSpan(_movedSinceStep);
        for (int i = 0; i < movers.Length; i++)
        {
            ref readonly var cells = ref _moverCells[i];
            if (!cells.Walk && !bigTrigger && !_grid.MayHoldTrigger(cells.X0, cells.Z0, cells.X1, cells.Z1)) continue;
            var m = movers[i];
            if (m._physics is null) continue;
            int seq = m._handle;
            ref readonly var state = ref _states[seq];
            if (!state.WasActive) continue;
            var v = new PairVisitor { Owner = this, SelfSeq = seq, SelfTrigger = state.Trigger };
            ref readonly var s = ref _shapes[seq];
            _grid.Visit(s.Min.X, s.Min.Z, s.Max.X, s.Max.Z, ref v, triggersOnly: !state.Trigger);
        }
        foreach (long key in _endingKeys) _pairKeys.Remove(key);
        _endingKeys.Clear();
        _step++; // every mover of this step is now "not moved"
        _movedSinceStep.Clear();

        foreach (var (a, b) in _enters)
        {
            SendTriggerEnter(a, b);
            SendTriggerEnter(b, a);
        }
        _enters.Clear();
    }

    /// <summary>A mover's cells; <see cref="Walk"/> when it needs the full walk whatever they hold (a trigger, or not in the cells).</summary>
    private struct MoverCells
    {
        public int X0, Z0, X1, Z1;
        public bool Walk;

        public static MoverCells For(in ColliderState c) => new()
        {
            X0 = c.CellMinX,
            Z0 = c.CellMinZ,
            X1 = c.CellMaxX,
            Z1 = c.CellMaxZ,
            Walk = c.Trigger || c.InBig || !c.InGrid,
        };
    }

    /// <summary>Takes out the contacts of colliders that moved, switched off or left; they count as ending until found again.</summary>
    private void DropEndingPairs()
    {
        _pairsMayEnd = false;
        _endingKeys.EnsureCapacity(_pairs.Count); // PERF: room for every pair ending at once (a crowd's first step) in one growth, not a dozen
        int kept = 0;
        var pairs = CollectionsMarshal.AsSpan(_pairs);
        foreach (var (a, b) in pairs)
        {
            // A removed collider's state stays at its handle, unused, until the next renumbering.
            ref var sa = ref _states[a._handle];
            ref var sb = ref _states[b._handle];
            if (a._physics is not null && b._physics is not null && sa.MovedStep != _step && sb.MovedStep != _step && sa.WasActive && sb.WasActive)
            {
                pairs[kept++] = (a, b);
                continue;
            }
            _endingKeys.Add(PairKey(a, b));
            sa.PairCount--;
            sb.PairCount--;
        }
        _pairs.RemoveRange(kept, _pairs.Count - kept);
    }

    private void ConsiderPair(int self, int other)
    {
        long key = PairKey(self, other);
        bool ending = _endingKeys.Count != 0 && _endingKeys.Contains(key);
        if ((!ending && _pairKeys.Contains(key)) || !ShapeMath.Overlaps(_shapes[self], _shapes[other])) return; // already kept or found
        var pair = self < other ? (_bySeq[self]!, _bySeq[other]!) : (_bySeq[other]!, _bySeq[self]!);
        _pairs.Add(pair);
        _states[self].PairCount++;
        _states[other].PairCount++;
        if (ending) _endingKeys.Remove(key); // touching at the last step too: no new entry
        else
        {
            _pairKeys.Add(key);
            _enters.Add(pair);
        }
    }

    private static long PairKey(Collider a, Collider b) => PairKey(a._handle, b._handle);

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private static void SendTriggerEnter(Collider self, Collider other)
    {
        var list = self.SceneObject.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Awoken || !c.IsActiveAndEnabled || !c.Hooks.TriggerEnter) continue;
            if (FaultBoundary.Current is not { } faults) { c.OnTriggerEnter(other); continue; }
            try { c.OnTriggerEnter(other); }
            catch (Exception ex) { faults.Report(c, "OnTriggerEnter", ex); }
        }
    }
}
