using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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

    // Dense by registration number (renumbered when it grows sparse), so the grid's entries reach a
    // collider's exact shape with one array read.
    private Collider?[] _bySeq = new Collider?[256];
    private WorldShape[] _boxes = new WorldShape[256];
    private int[] _rayStamp = new int[256];
    private int _rayStampNow;

    // PERF: colliders whose pose, shape fields or flags may have changed since they were last read, as
    // bits by registration number; set by the colliders and their transforms, so a sync reads only
    // those, still in registration order.
    private ulong[] _changedBits = new ulong[4];
    private int _changedMin = int.MaxValue, _changedMax = -1;
    private float _touchSink; // keeps the touching reads alive
    internal int _markRound; // moves marked before a sync carry the round number; a sync starts a new round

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

    internal PhysicsWorld(GameTime time, CameraSystem cameras)
    {
        _time = time;
        _cameras = cameras;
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
            _grid.Rebuild(_colliders);
        }
    }

    // =====================================================================================
    // Registration and syncing
    // =====================================================================================

    internal void Add(Collider c)
    {
        if (c._registered) return;
        c._seq = _nextSeq++;
        EnsureSeqCapacity(_nextSeq);
        _bySeq[c._seq] = c;
        c._registered = true;
        c._synced = false;
        c._movedStep = -1;
        c._poseStamp = -1; // stamps read while it was outside the world are not the world's
        c._physics = this;
        c._stateChanged = true;
        var t = c.Transform;
        c._transform = t;
        c._nextOnObject = t._firstCollider;
        t._firstCollider = c;
        t.FlagCollidersAbove();

        _colliders.Add(c);
        _unsynced.Add(c);
        MarkChanged(c);
        t._colliderWatcher?.CollidersChanged(t);
    }

    internal void Remove(Collider c)
    {
        if (!c._registered) return;
        c._registered = false;
        var t = c.Transform;
        if (t._firstCollider == c) t._firstCollider = c._nextOnObject;
        else
            for (var p = t._firstCollider; p is not null; p = p._nextOnObject)
                if (p._nextOnObject == c) { p._nextOnObject = c._nextOnObject; break; }
        c._nextOnObject = null;
        _grid.Remove(c);
        if (c._pairCount > 0) _pairsMayEnd = true;
        _bySeq[c._seq] = null;
        _removedPending++;
        t._colliderWatcher?.CollidersChanged(t);
    }

    /// <summary>Brings every collider up to date now (only those whose pose, fields or flags changed are read).</summary>
    public void SyncTransforms()
    {
        Compact();
        SyncChanged();
        _unsynced.Clear();
        if (_grid.WantsGrow) _grid.Grow(_colliders);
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
        if (_grid.WantsGrow) _grid.Grow(_colliders);
    }

    /// <summary>Has the next sync re-read <paramref name="c"/> (a registered collider).</summary>
    internal void MarkChanged(Collider c)
    {
        int seq = c._seq;
        _changedBits[seq >> 6] |= 1UL << (seq & 63);
        int w = seq >> 6;
        if (w < _changedMin) _changedMin = w;
        if (w > _changedMax) _changedMax = w;
    }

    /// <summary>Syncs the marked colliders, oldest first (the order a pass over all of them would take).</summary>
    private void SyncChanged()
    {
        _markRound++;
        int last = _changedMax;
        for (int w = _changedMin; w <= last; w++)
        {
            ulong bits = _changedBits[w];
            if (bits == 0) continue;
            _changedBits[w] = 0;
            // PERF: first touch the word's colliders and transforms in a tight loop of independent
            // reads, so their cache misses overlap, instead of meeting them one by one below.
            float touched = 0f;
            for (ulong rest = bits; rest != 0; rest &= rest - 1)
            {
                var c = _bySeq[(w << 6) + BitOperations.TrailingZeroCount(rest)];
                if (c is null) continue;
                touched += c._shape.Min.X + c._shape.Radius + c._poseScale.X;
                var t = c._transform;
                if (t is not null) touched += t.LocalPosition.X;
            }
            _touchSink = touched;
            while (bits != 0)
            {
                int seq = (w << 6) + BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
                var c = _bySeq[seq];
                if (c is not null) SyncOne(c); // null: removed since it was marked
            }
        }
        _changedMin = int.MaxValue;
        _changedMax = -1;
    }

    /// <summary>Re-reads one collider at once (a character controller after its move).</summary>
    internal void Resync(Collider c) => SyncOne(c);

    private void SyncOne(Collider c)
    {
        if (!c._registered) return;
        bool fieldsChanged = false, active = c._wasActive, trigger = c._trigger;
        int layer = c._layer;
        if (c._stateChanged)
        {
            // Not only a move: re-read the fields (all of them, so the kept ones match the stored shape) and flags.
            c._stateChanged = false;
            fieldsChanged = c.ShapeFieldsChanged();
            active = c.IsActiveAndEnabled;
            layer = c.SceneObject.Layer;
            trigger = c.IsTrigger;
        }
        bool sameFlags = c._synced && active == c._wasActive && layer == c._layer && trigger == c._trigger;
        var t = c._transform!;
        long stamp = t.ChainStamp();
        // PERF: one whose pose, fields and flags are as they were keeps its shape.
        if (sameFlags && !fieldsChanged && stamp == c._poseStamp) return;
        var shape = c.BuildShapeFromTransform(t, stamp);
        if (sameFlags && shape.SameAs(c._shape)) return;
        c._shape = shape;
        c._wasActive = active;
        c._layer = layer;
        c._trigger = trigger;
        c._synced = true;
        StoreDense(c);
        if (c._movedStep != _step)
        {
            c._movedStep = _step;
            c._movedIndex = _movedSinceStep.Count;
            _movedSinceStep.Add(c);
            if (_moverCells.Length < _movedSinceStep.Count) Array.Resize(ref _moverCells, _moverCells.Length * 2);
        }
        _grid.Update(c);
        _moverCells[c._movedIndex] = MoverCells.For(c);
        if (c._pairCount > 0) _pairsMayEnd = true;
    }

    private void Compact()
    {
        if (_removedPending == 0) return;
        _colliders.RemoveAll(c => !c._registered);
        _removedPending = 0;
        if (_nextSeq > 2 * _colliders.Count + 1024) Renumber();
    }

    /// <summary>Gives the live colliders the numbers 0..n−1 in their order, so the dense arrays stay small.</summary>
    private void Renumber()
    {
        Array.Clear(_bySeq);
        Array.Clear(_changedBits);
        _changedMin = int.MaxValue;
        _changedMax = -1;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            c._seq = i;
            _bySeq[i] = c;
            StoreDense(c);
            MarkChanged(c); // the marks were by the old numbers; an unchanged collider costs the sync little
        }
        _nextSeq = _colliders.Count;
        Array.Clear(_rayStamp);
        _grid.Rebuild(_colliders);
        // Pairs of removed colliders would carry stale numbers that new ones may now use.
        int kept = 0;
        var pairs = CollectionsMarshal.AsSpan(_pairs);
        foreach (var (a, b) in pairs)
        {
            if (a._registered && b._registered) pairs[kept++] = (a, b);
            else
            {
                a._pairCount--;
                b._pairCount--;
            }
        }
        _pairs.RemoveRange(kept, _pairs.Count - kept);
        _pairKeys.Clear();
        foreach (var (a, b) in _pairs) _pairKeys.Add(PairKey(a, b));
    }

    private void StoreDense(Collider c)
    {
        if (c._shape.IsBox) _boxes[c._seq] = c._shape;
    }

    private void EnsureSeqCapacity(int count)
    {
        if (count <= _bySeq.Length) return;
        int n = Math.Max(count, _bySeq.Length * 2);
        Array.Resize(ref _bySeq, n);
        Array.Resize(ref _boxes, n);
        Array.Resize(ref _rayStamp, n);
        Array.Resize(ref _changedBits, (n + 63) >> 6);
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
            if (!c._wasActive || !Passes(1 << c._layer, c._trigger, layerMask, hitTriggers)) continue;
            ref readonly var s = ref c._shape;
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
                ? ShapeMath.SphereOverlaps(Owner._boxes[e.Seq], Center, Radius)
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
        var v = new RayVisitor { Origin = ray.Origin, Dir = ray.Direction, Mask = layerMask, Triggers = HitTriggers(triggers), Best = maxDistance };
        foreach (var c in _colliders)
            if (Passes(1 << c._layer, c._trigger, layerMask, v.Triggers)) v.Test(c);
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
        public Vector3 BestNormal;
        public int Stamp, CellX, CellZ;

        public readonly bool Wants(in GridEntry e) => Wanted(e, Mask, Triggers);

        public void Visit(in GridEntry e, in GridShape unused)
        {
            if (e.CellX != CellX || e.CellZ != CellZ || e.Inactive || !Passes(e.LayerBit, e.Trigger, Mask, Triggers)) return;
            ref int stamp = ref Owner._rayStamp[e.Seq];
            if (stamp == Stamp) return; // already tested in an earlier cell of this ray
            stamp = Stamp;
            Test(Owner._bySeq[e.Seq]!);
        }

        public void Test(Collider c)
        {
            if (c == Exclude || !c._wasActive) return;
            if (!ShapeMath.Ray(c._shape, Origin, Dir, out float t, out var n)) return;
            if (t < Best || (t == Best && (BestCollider is null || c._seq < BestCollider._seq)))
            {
                Best = t;
                BestCollider = c;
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
            if (Passes(big[i].LayerBit, big[i].Trigger, layerMask, triggers)) v.Test(_bySeq[big[i].Seq]!);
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
        public Collider Self;
        public int SelfSeq;
        public bool SelfTrigger;

        // PERF: a pair needs a trigger on one side, so a solid mover reads only trigger entries;
        // everything else is dropped on the entry, without reaching the other collider.
        public readonly bool Wants(in GridEntry e) => !e.Inactive & (SelfTrigger | e.Trigger) & (e.Seq != SelfSeq);

        public void Visit(in GridEntry e, in GridShape unused)
        {
            var other = Owner._bySeq[e.Seq]!;
            if (!other._wasActive) return;
            Owner.ConsiderPair(Self, other);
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
            if (!m._registered || !m._wasActive) continue;
            var v = new PairVisitor { Owner = this, Self = m, SelfSeq = m._seq, SelfTrigger = m._trigger };
            ref readonly var s = ref m._shape;
            _grid.Visit(s.Min.X, s.Min.Z, s.Max.X, s.Max.Z, ref v, triggersOnly: !m._trigger);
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

        public static MoverCells For(Collider c) => new()
        {
            X0 = c._cellMinX,
            Z0 = c._cellMinZ,
            X1 = c._cellMaxX,
            Z1 = c._cellMaxZ,
            Walk = c._trigger || c._inBig || !c._inGrid,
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
            if (a._registered && b._registered && a._movedStep != _step && b._movedStep != _step && a._wasActive && b._wasActive)
            {
                pairs[kept++] = (a, b);
                continue;
            }
            _endingKeys.Add(PairKey(a, b));
            a._pairCount--;
            b._pairCount--;
        }
        _pairs.RemoveRange(kept, _pairs.Count - kept);
    }

    private void ConsiderPair(Collider self, Collider other)
    {
        long key = PairKey(self, other);
        bool ending = _endingKeys.Count != 0 && _endingKeys.Contains(key);
        if ((!ending && _pairKeys.Contains(key)) || !ShapeMath.Overlaps(self._shape, other._shape)) return; // already kept or found
        var pair = self._seq < other._seq ? (self, other) : (other, self);
        _pairs.Add(pair);
        self._pairCount++;
        other._pairCount++;
        if (ending) _endingKeys.Remove(key); // touching at the last step too: no new entry
        else
        {
            _pairKeys.Add(key);
            _enters.Add(pair);
        }
    }

    private static long PairKey(Collider a, Collider b) =>
        a._seq < b._seq ? ((long)a._seq << 32) | (uint)b._seq : ((long)b._seq << 32) | (uint)a._seq;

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
