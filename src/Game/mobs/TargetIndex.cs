using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Physics;
using BattleSandbox.Engine.Spatial;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Mobs;

/// <summary>
/// Every health component of one world as entries of the engine's <see cref="SpatialIndex{TItem}"/>: its team is the
/// entry's group, its object's age the order, and it is enabled while its health is above 0. The mobs' target
/// search asks the index for the nearest entry of another team that passes the overlap query's own checks; its
/// answer is the overlap-and-scan answer (<see cref="TargetSearch.Plain"/>), ties included.
/// <para>The index is laid out at the first search of each frame from every position, right after the physics
/// has read its poses for the frame, and for every search made between frames. What changes later in the frame
/// (appears, changes team or comes back to life; is moved, switched on or off, or gains or loses a collider:
/// the physics tells each object's health through <see cref="IColliderWatcher"/>) is pending in the index and
/// read at its live position by every search. Whether a collider touches the search's sphere is asked as the
/// physics would answer a query (as of its last sync), so the answer is the overlap-and-scan answer at that
/// very moment.</para>
/// </summary>
public sealed class TargetIndex
{
    public const float CellSize = 8f;

    // What the game keeps in each entry of the index.
    private struct Entry
    {
        public HealthController? Health;
        public Transform Transform;
        public Collider[] Colliders;
        public Collider? OnlyCollider; // the one collider when there is exactly one (PERF: no array read)
        public bool FirstOnObject; // no health component came before it on its object: it stays the one the query reads
    }

    private readonly Engine.Core.World _world;
    private readonly SpatialIndex<Entry> _index = new(CellSize);
    private readonly List<int> _moved = new(); // entries whose colliders the physics saw change since the layout, not yet looked at
    private long _builtFrame = -1;
    private readonly SearchesAhead _ahead;
    private int _sharedObjects; // entries that are not the first health component of their object

    private readonly Action<int, int> _readPositions;

    private TargetIndex(Engine.Core.World world)
    {
        _world = world;
        _ahead = new SearchesAhead(this, world);
        _readPositions = ReadPositions;
    }

    public static TargetIndex Of(Engine.Core.World world) => world.Attached(static w => new TargetIndex(w));

    public int Count => _index.Count;

    /// <summary>One past the highest handle the index has given out.</summary>
    internal int Capacity => _index.Capacity;

    // =====================================================================================
    // Membership
    // =====================================================================================

    internal int Add(HealthController health)
    {
        var obj = health.SceneObject;
        var entry = new Entry
        {
            Health = health,
            Transform = health.Transform,
            FirstOnObject = ReferenceEquals(obj.GetComponent<HealthController>(), health),
        };
        ReadColliders(ref entry);
        if (!entry.FirstOnObject) _sharedObjects++;
        int handle = _index.Add(health.Transform.Position, (int)health.MobType, obj.Id, entry, enabled: health.Health > 0f);
        _ahead.Changed(handle);
        return handle;
    }

    private static void ReadColliders(ref Entry e)
    {
        e.Colliders = e.Health!.SceneObject.GetComponents<Collider>().ToArray();
        e.OnlyCollider = e.Colliders.Length == 1 ? e.Colliders[0] : null;
    }

    /// <summary>A collider of the item's object may have moved or changed. PERF: only noted; looked at by the next search.</summary>
    internal void Moved(int handle)
    {
        _moved.Add(handle);
        _ahead.Changed(handle);
    }

    /// <summary>A collider was added to the item's object or removed from it: its list is read again.</summary>
    internal void CollidersChanged(int handle)
    {
        if (!_index.Contains(handle)) return;
        ReadColliders(ref _index.ItemOf(handle));
        _ahead.Changed(handle);
        _index.MarkPending(handle);
    }

    internal void Remove(int handle)
    {
        if (!_index.Contains(handle)) return;
        _ahead.Changed(handle);
        if (!_index.ItemOf(handle).FirstOnObject) _sharedObjects--;
        _index.Remove(handle);
    }

    internal void TeamChanged(int handle, MobType team)
    {
        if (!_index.Contains(handle)) return;
        _ahead.Changed(handle);
        _index.SetGroup(handle, (int)team);
    }

    /// <summary>
    /// Health went above 0 or fell to 0 or below. A dead item leaves the layout at the next one (a felled tree
    /// or a body must not cost every search near it); one that lives again is pending until then.
    /// </summary>
    internal void AliveChanged(int handle, bool alive)
    {
        if (!_index.Contains(handle)) return;
        _ahead.Changed(handle);
        _index.SetEnabled(handle, alive);
    }

    // =====================================================================================
    // The search
    // =====================================================================================

    /// <summary>
    /// Brings the index up to what the physics sees now: the frame's first call (and every call between frames)
    /// lays it out afresh, later ones take what was reported moved; pending entries are read where they stand.
    /// After this, <see cref="Find"/> reads.
    /// </summary>
    public void Prepare()
    {
        // Inside a frame once; outside frames (tests, tools) every time, as anything may have been moved.
        long frame = _world.Time.FrameCount;
        if (frame != _builtFrame || !_world.IsStepping)
        {
            _builtFrame = frame;
            // The physics reads every changed pose now and starts a new round, so whatever changes after this
            // read is reported to the watchers.
            _world.Physics.SyncTransforms();
            _moved.Clear();
            // PERF: every owner's position read on all threads, then laid out from what was read.
            _world.Workers.For(_index.Capacity, _readPositions, minChunk: 4096);
            _index.Rebuild();
            // On one thread searching ahead would only add the checks; every search is then made in its turn.
            if (_world.IsStepping && _world.Workers.ThreadCount > 1) _ahead.MakeAll(_index.Capacity);
            return;
        }
        if (_moved.Count > 0)
        {
            foreach (int handle in _moved)
                if (_index.Contains(handle)) _index.MarkPending(handle);
            _moved.Clear();
        }
        if (_index.PendingCount > 0)
        {
            var positions = new Positions();
            _index.RefreshPending(ref positions);
        }
    }

    private void ReadPositions(int start, int end)
    {
        var positions = new Positions();
        _index.ReadPositions(start, end, ref positions);
    }

    // PERF: each transform is read once per layout, and pending ones once per search.
    private readonly struct Positions : IPositionSource<Entry>
    {
        public Vector3 PositionOf(int handle, in Entry entry) => entry.Transform.Position;
    }

    /// <summary>
    /// The health component nearest <paramref name="center"/> (strictly within <paramref name="radius"/>) that is
    /// alive, not <paramref name="own"/>, of another team than <paramref name="own"/>'s, and whose object has a
    /// collider the radius touches. Of equal distances the older object (the overlap query's order) wins.
    /// </summary>
    public HealthController? Nearest(Vector3 center, float radius, HealthController own, HealthController? hint = null) =>
        Nearest(center, radius, own, hint, hint?.TargetSlot ?? -1, out _);

    /// <summary>
    /// <see cref="Nearest(Vector3, float, HealthController, HealthController?)"/> with the hint's slot as the last
    /// call gave it in <paramref name="slot"/> (-1 for none). PERF: the hint component itself is never read.
    /// </summary>
    public HealthController? Nearest(Vector3 center, float radius, HealthController own, HealthController? hint, int hintSlot, out int slot)
    {
        // PERF: a search answered ahead reads nothing of the index, so it leaves the pending entries to the next
        // search that does (every search through the index brings them up to date first).
        bool fresh = _builtFrame != _world.Time.FrameCount || !_world.IsStepping;
        if (fresh) Prepare();
        if (_ahead.TryTake(center, radius, own, out slot)) return slot < 0 ? null : _index.ItemOf(slot).Health;
        if (!fresh) Prepare();
        return Find(center, radius, own, hint, hintSlot, out slot);
    }

    /// <summary>Mobs that search every frame have their searches made ahead, on every thread (see <see cref="SearchesAhead"/>).</summary>
    internal void SearchAhead(Mob mob, Transform transform, HealthController own) => _ahead.Add(mob, transform, own);

    internal void StopSearchingAhead(Mob mob) => _ahead.Remove(mob);

    /// <summary>The item's health value changed (any change, not only life and death).</summary>
    internal void HealthChanged(int handle) => _ahead.Hurt(handle);

    /// <summary>Whether a mob's stay worked out ahead with its search still holds (see <see cref="SearchesAhead.PlannedStayHolds"/>).</summary>
    internal bool PlannedStayHolds(int handle, float radius) => _ahead.PlannedStayHolds(handle, radius);

    internal Vector3 PositionOf(int handle) => _index.PositionOf(handle);

    /// <summary>Where the entry's object stands now; null once it has left the index.</summary>
    internal Vector3? LivePosition(int handle) => _index.Contains(handle) ? _index.ItemOf(handle).Transform.Position : null;

    internal bool HasSharedObjects => _sharedObjects > 0;

    /// <summary>Whether every move of the entry's object from the layout on reaches the index: it has a collider and this health is its watcher.</summary>
    internal bool HearsMovesOf(int handle)
    {
        ref var e = ref _index.ItemOf(handle);
        return e.Colliders.Length > 0 && e.Health is { } health && ReferenceEquals(_world.Physics.WatcherOf(e.Transform), health);
    }

    internal bool StillThere(int handle) => _index.Contains(handle) && _index.ItemOf(handle).Health is { } h && h.Exists();

    /// <summary>
    /// The search over the index as <see cref="Prepare"/> left it. It writes nothing while nothing in the world
    /// changes (the physics has nothing left to sync), so such searches may run side by side.
    /// </summary>
    public HealthController? Find(Vector3 center, float radius, HealthController own, HealthController? hint, int hintSlot, out int slot)
    {
        // The last answer, when it still qualifies, bounds the walk from the start.
        int hintHandle = hint is not null && _index.Contains(hintSlot) && ReferenceEquals(_index.ItemOf(hintSlot).Health, hint) ? hintSlot : -1;
        var filter = new Qualifies(_world.DestroysPending, own, center, radius, _world.Physics.QueriesHitTriggers);
        slot = _index.Nearest(center, radius, GroupMask.AllBut((int)own.MobType), hintHandle, ref filter);
        return slot < 0 ? null : _index.ItemOf(slot).Health;
    }

    /// <summary>
    /// The rest of the overlap scan's test, for an entry the index already knows alive and of another team:
    /// not the searcher, still there, the health the query would read, and a collider the sphere touches.
    /// </summary>
    private readonly struct Qualifies(bool destroysPending, HealthController own, Vector3 center, float radius, bool triggers) : INearestFilter<Entry>
    {
        public bool Accepts(int handle, in Entry e)
        {
            var h = e.Health;
            if (h is null || ReferenceEquals(h, own)) return false;
            // PERF: while nothing was destroyed since the last teardown every entry exists; no read of the component.
            if (destroysPending && !h.Exists()) return false;
            // The query reads the first health component of an object; components are only ever appended.
            if (!e.FirstOnObject && !ReferenceEquals(h.SceneObject.GetComponent<HealthController>(), h)) return false;
            if (e.OnlyCollider is { } only) return Touches(only);
            foreach (var c in e.Colliders)
                if (Touches(c)) return true;
            return false;
        }

        // As the overlap query sees the collider: its activity and shape as of the physics' last sync.
        private bool Touches(Collider c) => c.IsFoundByOverlap(center, radius, triggers);
    }
}
