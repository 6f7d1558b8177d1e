using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;

namespace BattleSandbox.Engine.Physics;

/// <summary>
/// The world's colliders and the queries over them.
/// <para>Defaults the game relies on: a query without a mask uses <see cref="Layers.DefaultRaycastMask"/>
/// (every layer but "IgnoreRaycast"); <see cref="Layers.AllLayers"/> includes "IgnoreRaycast";
/// queries find triggers unless told not to (<see cref="QueriesHitTriggers"/>). Inactive or
/// disabled colliders, and colliders of destroyed objects, are never found.</para>
/// <para>Result order: overlap queries return colliders in the order they entered the world (oldest
/// first), whatever their positions, so equal runs give equal lists. A collider whose surface lies
/// exactly on the query radius is included. A ray returns the nearest hit; of two at the same
/// distance the older collider wins; a ray that starts inside a collider does not hit that collider.</para>
/// <para>Poses are read from the transforms once per frame (at the first query of the frame), before
/// each fixed step, and for colliders added since; call <see cref="SyncTransforms"/> after moving a
/// collider if a query in the same frame must see the move.</para>
/// </summary>
public sealed class PhysicsWorld
{
    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _unsynced = new();
    private readonly List<Collider> _movedSinceStep = new();
    private readonly SpatialHashGrid _grid = new(8f);
    private long _syncedFrame = -1;
    private int _nextSeq;
    private int _removedPending;

    // PERF: query scratch, reused so per-frame queries allocate nothing.
    private int[] _keys = new int[64];
    private Collider[] _found = new Collider[64];

    // Trigger contacts: the overlapping pairs of the last fixed step (trigger + anything).
    private List<(Collider A, Collider B)> _pairs = new();
    private List<(Collider A, Collider B)> _nextPairs = new();
    private HashSet<long> _pairKeys = new();
    private HashSet<long> _nextPairKeys = new();
    private readonly List<(Collider A, Collider B)> _enters = new();

    internal PhysicsWorld(World world) => _world = world;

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

    /// <summary>Side of a grid cell on the ground plane. Queries are cheapest when it is near their radius.</summary>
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
        c._registered = true;
        c._synced = false;
        c._moved = false;
        _colliders.Add(c);
        _unsynced.Add(c);
    }

    internal void Remove(Collider c)
    {
        if (!c._registered) return;
        c._registered = false;
        _grid.Remove(c);
        _removedPending++;
    }

    /// <summary>Reads every collider's pose from its transform now.</summary>
    public void SyncTransforms()
    {
        Compact();
        foreach (var c in _colliders) SyncOne(c);
        _unsynced.Clear();
        _syncedFrame = _world.Time.FrameCount;
    }

    internal void EnsureSynced()
    {
        if (AutoSyncTransforms || _syncedFrame != _world.Time.FrameCount)
        {
            SyncTransforms();
            return;
        }
        if (_unsynced.Count == 0) return;
        foreach (var c in _unsynced) SyncOne(c);
        _unsynced.Clear();
    }

    /// <summary>Re-reads one collider at once (a character controller after its move).</summary>
    internal void Resync(Collider c) => SyncOne(c);

    private void SyncOne(Collider c)
    {
        if (!c._registered) return;
        var shape = c.BuildShapeFromTransform();
        bool active = c.IsActiveAndEnabled;
        if (c._synced && active == c._wasActive && shape.SameAs(c._shape)) return;
        c._shape = shape;
        c._wasActive = active;
        c._synced = true;
        if (!c._moved)
        {
            c._moved = true;
            _movedSinceStep.Add(c);
        }
        if (c._inGrid) _grid.Update(c);
        else _grid.Insert(c);
    }

    private void Compact()
    {
        if (_removedPending == 0) return;
        _colliders.RemoveAll(c => !c._registered);
        _removedPending = 0;
    }

    private bool HitTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    private static bool Passes(Collider c, int layerMask, bool triggers) =>
        (layerMask & (1 << c.SceneObject.Layer)) != 0 && (triggers || !c.IsTrigger) && c.IsActiveAndEnabled;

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
        for (int i = 0; i < n; i++) results.Add(_found[i]);
        Array.Clear(_found, 0, n);
        return n;
    }

    private struct SphereVisitor : IColliderVisitor
    {
        public PhysicsWorld Owner;
        public Vector3 Center;
        public float Radius;
        public int Mask;
        public bool Triggers;
        public int Count;

        public void Visit(Collider c)
        {
            ref readonly var s = ref c._shape;
            if (s.Min.X > Center.X + Radius || s.Max.X < Center.X - Radius ||
                s.Min.Z > Center.Z + Radius || s.Max.Z < Center.Z - Radius ||
                s.Min.Y > Center.Y + Radius || s.Max.Y < Center.Y - Radius) return;
            if (!Passes(c, Mask, Triggers) || !ShapeMath.SphereOverlaps(s, Center, Radius)) return;
            Owner.AddFound(Count++, c);
        }
    }

    private int CollectSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers)
    {
        if (!(radius >= 0f) || !float.IsFinite(center.X + center.Y + center.Z)) return 0;
        EnsureSynced();
        var v = new SphereVisitor { Owner = this, Center = center, Radius = radius, Mask = layerMask, Triggers = HitTriggers(triggers) };
        _grid.Visit(center.X - radius, center.Z - radius, center.X + radius, center.Z + radius, ref v);
        if (v.Count > 1) Array.Sort(_keys, _found, 0, v.Count);
        return v.Count;
    }

    private void AddFound(int index, Collider c)
    {
        if (index == _found.Length)
        {
            Array.Resize(ref _found, index * 2);
            Array.Resize(ref _keys, index * 2);
        }
        _found[index] = c;
        _keys[index] = c._seq;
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
        var camera = _world.Cameras.Main;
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

    private struct RayVisitor : IColliderVisitor
    {
        public Vector3 Origin, Dir;
        public int Mask;
        public bool Triggers;
        public Collider? Exclude;
        public float Best;
        public Collider? BestCollider;
        public Vector3 BestNormal;

        public void Visit(Collider c)
        {
            if (c == Exclude || !Passes(c, Mask, Triggers)) return;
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
        var v = new RayVisitor { Origin = origin, Dir = dir, Mask = layerMask, Triggers = triggers, Exclude = exclude, Best = maxDistance };
        int stamp = _grid.NextStamp();
        var big = _grid.Big;
        for (int i = 0; i < big.Count; i++) v.Visit(big[i]);
        if (_grid.HasSmall) WalkRay(ref v, stamp);
        if (v.BestCollider is null) return false;
        hit = new RaycastHit(origin + dir * v.Best, v.BestNormal, v.Best, v.BestCollider);
        return true;
    }

    /// <summary>Walks the cells under the ray (x/z), nearest first, until a hit is nearer than the next cell.</summary>
    private void WalkRay(ref RayVisitor v, int stamp)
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
            SpatialHashGrid.VisitBucket(_grid.BucketAt(cx, cz), stamp, ref v);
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

        public void Visit(Collider other)
        {
            if (other == Self || !other._wasActive || !(Self.IsTrigger || other.IsTrigger)) return;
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
        _nextPairs.Clear();
        _nextPairKeys.Clear();
        _enters.Clear();
        foreach (var (a, b) in _pairs)
        {
            if (!a._registered || !b._registered || a._moved || b._moved || !a._wasActive || !b._wasActive) continue;
            _nextPairs.Add((a, b));
            _nextPairKeys.Add(PairKey(a, b));
        }
        foreach (var m in _movedSinceStep)
        {
            if (!m._registered || !m._wasActive) continue;
            var v = new PairVisitor { Owner = this, Self = m };
            ref readonly var s = ref m._shape;
            _grid.Visit(s.Min.X, s.Min.Z, s.Max.X, s.Max.Z, ref v);
        }
        foreach (var m in _movedSinceStep) m._moved = false;
        _movedSinceStep.Clear();
        (_pairs, _nextPairs) = (_nextPairs, _pairs);
        (_pairKeys, _nextPairKeys) = (_nextPairKeys, _pairKeys);

        foreach (var (a, b) in _enters)
        {
            SendTriggerEnter(a, b);
            SendTriggerEnter(b, a);
        }
        _enters.Clear();
    }

    private void ConsiderPair(Collider self, Collider other)
    {
        long key = PairKey(self, other);
        if (_nextPairKeys.Contains(key) || !ShapeMath.Overlaps(self._shape, other._shape)) return;
        var pair = self._seq < other._seq ? (self, other) : (other, self);
        _nextPairs.Add(pair);
        _nextPairKeys.Add(key);
        if (!_pairKeys.Contains(key)) _enters.Add(pair);
    }

    private static long PairKey(Collider a, Collider b) =>
        a._seq < b._seq ? ((long)a._seq << 32) | (uint)b._seq : ((long)b._seq << 32) | (uint)a._seq;

    private static void SendTriggerEnter(Collider self, Collider other)
    {
        var list = self.SceneObject.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Awoken && c.IsActiveAndEnabled && c.Hooks.TriggerEnter) c.OnTriggerEnter(other);
        }
    }
}
