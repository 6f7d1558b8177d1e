using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Game.Combat;

namespace BattleSandbox.Game.Mobs;

/// <summary>
/// The frame's target searches, made ahead on every thread as soon as the frame's layout is built: one per
/// mob that searches, from where it stands then. A mob's own search takes its answer when nothing that could
/// change it has happened since: the mob has not moved, nothing was destroyed, and no entry that changed
/// since (moved, died or came back, changed team or colliders, appeared) stood, then or now, as near as the
/// answer. Otherwise the search is made again in its turn, so every answer is the one a search made in
/// order would give, whatever the number of threads.
/// </summary>
internal sealed class SearchesAhead
{
    // A little slack on distances, so rounding never keeps an answer that a change could have moved.
    private const float RelativeSlack = 1e-4f, Slack = 1e-3f;

    private readonly TargetIndex _index;
    private readonly World _world;
    private readonly Action<int, int> _searchChunk;

    // The mobs that search (in no order: each answer is kept under the searcher's own handle).
    private Mob[] _mobs = new Mob[64];
    private Transform[] _transforms = new Transform[64];
    private HealthController[] _owns = new HealthController[64];
    private int _count;

    // By the searcher's own handle in the index: the search made ahead (PERF: one record, one cache line).
    private struct Made
    {
        public long Round;
        public Vector3 Center;
        public float Radius;
        public int Team;
        public int Answer;
        public float Reach; // the answer's distance, or the radius when there is none
    }

    private Made[] _made = new Made[64];
    private long[] _lastSearched = new long[64]; // the frame of each searcher's last search: who is likely to search again

    // Entries changed since the searches were made, each once, with where the searches saw them.
    private int[] _changed = new int[64];
    private Vector3[] _changedFrom = new Vector3[64];
    private long[] _changedIn = new long[64]; // by handle: the round in which it was listed
    private int _changedCount;
    private long[] _hurtIn = new long[64]; // by handle: the last round in which its health changed

    private long _frame = -1;
    private long _round; // one per set of searches made ahead
    private bool _triggers;

    public SearchesAhead(TargetIndex index, World world)
    {
        _index = index;
        _world = world;
        _searchChunk = SearchChunk;
    }

    public void Add(Mob mob, Transform transform, HealthController own)
    {
        if (_count == _mobs.Length)
        {
            // Every searcher has an entry in the index: the first frame's searchers join one by one, so the
            // arrays take the index's size at once rather than doubling up to it (PERF: frame 0 allocates less).
            int size = Math.Max(_count * 2, _index.Count);
            Array.Resize(ref _mobs, size);
            Array.Resize(ref _transforms, size);
            Array.Resize(ref _owns, size);
        }
        mob.SearchAheadSlot = _count;
        _mobs[_count] = mob;
        _transforms[_count] = transform;
        _owns[_count++] = own;
    }

    public void Remove(Mob mob)
    {
        int k = mob.SearchAheadSlot;
        if ((uint)k >= (uint)_count || !ReferenceEquals(_mobs[k], mob)) return;
        int last = --_count;
        _mobs[k] = _mobs[last];
        _transforms[k] = _transforms[last];
        _owns[k] = _owns[last];
        _mobs[k].SearchAheadSlot = k;
        _mobs[last] = null!;
        _transforms[last] = null!;
        _owns[last] = null!;
        mob.SearchAheadSlot = -1;
    }

    /// <summary>Right after the frame's layout: every searcher's search, shared among the world's threads.</summary>
    public void MakeAll(int handles)
    {
        _frame = _world.Time.FrameCount;
        _round++;
        _changedCount = 0;
        _triggers = _world.Physics.QueriesHitTriggers;
        if (_made.Length < handles) Array.Resize(ref _made, Math.Max(handles, _made.Length * 2));
        _world.Workers.For(_count, _searchChunk, minChunk: 256);
    }

    private void SearchChunk(int start, int end)
    {
        for (int k = start; k < end; k++)
        {
            var mob = _mobs[k];
            if (mob.IsPlayerControlled || !mob.IsActiveAndEnabled) continue;
            var own = _owns[k];
            int me = own.TargetSlot;
            // PERF: a mob that did not search last frame (attacking, fleeing, dead) is not likely to now.
            if ((uint)me >= (uint)_made.Length || (uint)me >= (uint)_lastSearched.Length || _lastSearched[me] < _frame - 1) continue;
            var center = _transforms[k].Position;
            float radius = 2f * mob.DetectionRadius;
            _index.Find(center, radius, own, null, -1, out int slot);
            _made[me] = new Made
            {
                Round = _round,
                Center = center,
                Radius = radius,
                Team = (int)own.MobType,
                Answer = slot,
                Reach = slot >= 0 ? Vector3.Distance(center, _index.PositionOf(slot)) : radius,
            };
            // A stay is worked out only for a mob whose own moves the index hears of (its turn trusts that).
            if (slot < 0 && _index.HearsMovesOf(me)) mob.PlanStay(_frame, me, own);
        }
    }

    /// <summary>A health value changed: a stay worked out ahead for its owner no longer holds.</summary>
    public void Hurt(int handle)
    {
        if (_frame != _world.Time.FrameCount || handle < 0) return;
        if (handle >= _hurtIn.Length) Array.Resize(ref _hurtIn, Math.Max(Math.Max(handle + 1, _index.Capacity), _hurtIn.Length * 2));
        _hurtIn[handle] = _round;
    }

    /// <summary>
    /// Whether a mob's stay worked out ahead still holds at its turn: its search made ahead found nothing and
    /// would be taken now (as <see cref="TryTake"/> would take it), and neither the mob's own entry nor its
    /// health changed since (a move, a team change, a death or a hit lists it). Counts as the mob's search.
    /// </summary>
    public bool PlannedStayHolds(int me, float radius)
    {
        if ((uint)me >= (uint)_made.Length || _frame != _world.Time.FrameCount || !_world.IsStepping) return false;
        if ((uint)me < (uint)_lastSearched.Length) _lastSearched[me] = _frame;
        ref readonly var made = ref _made[me];
        if (made.Round != _round || made.Radius != radius || made.Answer >= 0) return false;
        // The mob itself: where it stands and its team are those of the search while its entry is not listed.
        if ((uint)me < (uint)_changedIn.Length && _changedIn[me] == _round) return false;
        if ((uint)me < (uint)_hurtIn.Length && _hurtIn[me] == _round) return false;
        if (_triggers != _world.Physics.QueriesHitTriggers) return false;
        if (_world.DestroysPending && _index.HasSharedObjects) return false;
        return NothingChangedWithin(made.Center, made.Reach);
    }

    /// <summary>Something that a search reads changed: searches near where it stood, or stands, are made again.</summary>
    public void Changed(int handle)
    {
        if (_frame != _world.Time.FrameCount || handle < 0) return;
        if (handle >= _changedIn.Length) Array.Resize(ref _changedIn, Math.Max(Math.Max(handle + 1, _index.Capacity), _changedIn.Length * 2));
        if (_changedIn[handle] == _round) return;
        _changedIn[handle] = _round;
        if (_changedCount == _changed.Length)
        {
            Array.Resize(ref _changed, _changedCount * 2);
            Array.Resize(ref _changedFrom, _changedCount * 2);
        }
        _changed[_changedCount] = handle;
        _changedFrom[_changedCount++] = _index.PositionOf(handle);
    }

    /// <summary>The answer made ahead for this very search, when it still holds.</summary>
    public bool TryTake(Vector3 center, float radius, HealthController own, out int slot)
    {
        slot = -1;
        int me = own.TargetSlot;
        if (me >= 0 && _world.IsStepping)
        {
            if (me >= _lastSearched.Length) Array.Resize(ref _lastSearched, Math.Max(Math.Max(me + 1, _index.Capacity), _lastSearched.Length * 2));
            _lastSearched[me] = _world.Time.FrameCount;
        }
        if ((uint)me >= (uint)_made.Length || _frame != _world.Time.FrameCount || !_world.IsStepping) return false;
        ref readonly var made = ref _made[me];
        if (made.Round != _round || made.Center != center || made.Radius != radius || made.Team != (int)own.MobType) return false;
        if (_triggers != _world.Physics.QueriesHitTriggers) return false;
        // A destroy takes a candidate away; it changes the answer only when it takes the answer itself (or,
        // on an object with two health components, lets the second one be found).
        if (_world.DestroysPending && (_index.HasSharedObjects || (made.Answer >= 0 && !_index.StillThere(made.Answer)))) return false;
        if (!NothingChangedWithin(center, made.Reach, me)) return false;
        slot = made.Answer;
        return true;
    }

    // No entry listed since the searches were made stood, then or now, as near as the answer.
    private bool NothingChangedWithin(Vector3 center, float answerReach, int me = -1)
    {
        float reach = answerReach * (1f + RelativeSlack) + Slack;
        float reachSq = reach * reach;
        for (int i = 0; i < _changedCount; i++)
        {
            if (_changed[i] == me) continue; // the searcher is never its own answer; where it stands is checked apart
            if (Vector3.DistanceSquared(center, _changedFrom[i]) <= reachSq) return false;
            if (_index.LivePosition(_changed[i]) is { } now && Vector3.DistanceSquared(center, now) <= reachSq) return false;
        }
        return true;
    }
}
