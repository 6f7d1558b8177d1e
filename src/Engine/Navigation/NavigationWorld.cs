using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Threading;

namespace BattleSandbox.Engine.Navigation;

/// <summary>
/// The walkable grid and the agents that move over it. The game configures the grid over the
/// ground's bounds; obstacles cut their footprints out of it; agents find paths on it and walk.
/// <para>Keeping chases cheap: a destination in plain sight is a straight line (a grid
/// line-of-sight walk, no search); a goal that moved little since the last search bends the end of
/// the existing path to it; only otherwise does a grid search (A*) run, at most
/// <see cref="MaxSearchesPerFrame"/> per frame. <see cref="SearchCount"/> counts the searches.</para>
/// </summary>
public sealed class NavigationWorld
{
    /// <summary>The walkable area's bit: the grid has one area, and it is area 0 (mask value 1).</summary>
    public const int WalkableAreaMask = 1;
    public const int AllAreas = -1;

    private readonly List<NavAgent> _agents = new();
    private readonly List<NavObstacle> _obstacles = new();
    // PERF: each agent's and obstacle's object and transform side by side with it, so the per-frame
    // passes load all three at once instead of one after the other.
    private readonly List<SceneObject> _agentObjects = new();
    private readonly List<Transform> _agentTransforms = new();
    private readonly List<SceneObject> _obstacleObjects = new();
    private readonly List<Transform> _obstacleTransforms = new();
    private readonly List<NavAgent> _pending = new();
    private readonly GridPathfinder _finder = new();
    private readonly AgentSeparation _separation = new();
    // PERF: path-building scratch, reused by every search.
    private readonly List<int> _cellPath = new();
    private readonly List<Vector3> _points = new();
    private readonly List<Vector3> _scratchCorners = new();
    private readonly List<int> _deferred = new();
    private NavGrid? _grid;
    private bool _obstaclesDirty;
    private int _removedAgents;
    // Each agent's path state, by handle, moved with the agent when the holes are squeezed out.
    private AgentPathState[] _states = new AgentPathState[64];

    // The walk of a frame, by agent index: worked out on the worker threads from the poses at its start,
    // then written to the transforms on the frame's thread in agent order (transforms are not shared).
    private readonly WorkerPool _workers;
    private readonly Action<int, int> _walkChunk;
    private bool[] _walkNow = new bool[64];
    // Agents the walk pass already placed for separation.
    private bool[] _placed = new bool[64];
    private Vector3[] _walkedTo = new Vector3[64];
    private Quaternion[] _turnedTo = new Quaternion[64];
    private byte[] _walkResult = new byte[64];
    private float _walkDeltaTime;
    private const byte StoodStill = 0, Moved = 1, MovedAndTurned = 2;
    // What the checks found, by agent index.
    private readonly Action<int, int> _checkChunk;
    private byte[] _check = new byte[64];
    private float[] _radius = new float[64];
    private Vector3[] _snapTo = new Vector3[64];
    private int _checkVersion;
    private const byte Resting = 0, WalkNow = 1, WalkLater = 2, SnapHere = 3, SearchAgain = 4;
    // PERF: the fewest agents worth handing to another thread. Checking or walking one costs tens of
    // nanoseconds, waking a worker and bringing the agents' memory to its core costs tens of
    // microseconds: 550 chasing agents ran a third slower in two shares than on one thread, and even
    // 4,000 of them were no faster, while a battle of 10,000 mobs gains a millisecond a frame.
    private const int AgentsPerChunk = 1024;

    internal NavigationWorld(WorkerPool workers)
    {
        _workers = workers;
        _walkChunk = WalkChunk;
        _checkChunk = CheckChunk;
    }

    public bool IsConfigured => _grid is not null;

    /// <summary>Cell side of the walkable grid (0 before <see cref="Configure"/>).</summary>
    public float CellSize => _grid?.CellSize ?? 0f;

    public int GridWidth => _grid?.Width ?? 0;
    public int GridDepth => _grid?.Depth ?? 0;

    /// <summary>Height of the walkable surface: the top of the configured bounds.</summary>
    public float SurfaceHeight => _grid?.Height ?? 0f;

    /// <summary>Grid searches run so far (agents' and <see cref="CalculatePath"/>'s).</summary>
    public long SearchCount { get; private set; }

    /// <summary>Destinations served by a straight line, with no search.</summary>
    public long StraightPathCount { get; private set; }

    /// <summary>Destinations served by bending an existing path, with no search.</summary>
    public long ReusedPathCount { get; private set; }

    public int MaxSearchesPerFrame { get; set; } = 100;

    /// <summary>Straight lines and path reuse; off, every destination costs a search (for comparisons).</summary>
    public bool PathShortcuts { get; set; } = true;

    /// <summary>How far a destination or an agent off the walkable grid is moved to reach it.</summary>
    public float SnapRadius { get; set; } = 5f;

    /// <summary>A searched path is reused while the goal stays this close to the searched one (or a quarter of the way left).</summary>
    public float ReuseDistance { get; set; } = 2f;

    /// <summary>
    /// Lays the walkable grid over <paramref name="area"/> (x/z; the surface at its top). A cell is cut
    /// when its centre lies within <paramref name="agentRadius"/> plus half a cell of an obstacle.
    /// </summary>
    public void Configure(Bounds area, float cellSize = 1f, float agentRadius = 0.5f)
    {
        var min = area.Min;
        var size = area.Size;
        _grid = new NavGrid(min.X, min.Z, size.X, size.Z, area.Max.Y, cellSize, agentRadius);
        // PERF: scratch sized for a search across the grid, so searches in a battle do not grow it.
        int across = _grid.Width + _grid.Depth;
        _cellPath.EnsureCapacity(across);
        _finder.Reserve(4 * across);
        foreach (var o in _obstacles)
        {
            o._cells.Clear();
            o._stamped = false;
        }
        CompactAgents();
        foreach (var a in _agents)
        {
            a.ResetPath();
            a.State.MeshStamp = -1;
        }
        _pending.Clear();
        _obstaclesDirty = true;
    }

    public bool IsWalkableCell(int x, int z) => _grid?.Walkable(x, z) ?? false;

    public Vector3 CellCenter(int x, int z) => _grid?.CellCenter(x, z) ?? Vector3.Zero;

    public bool IsWalkable(Vector3 point)
    {
        if (_grid is null) return false;
        EnsureObstacles();
        return _grid.WalkableAt(point);
    }

    /// <summary>True when the ground-plane segment between the points crosses only walkable cells.</summary>
    public bool LineOfSight(Vector3 from, Vector3 to)
    {
        if (_grid is null) return false;
        EnsureObstacles();
        return _grid.LineOfSight(from, to);
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="source"/> within <paramref name="maxDistance"/>
    /// (three-dimensional distance) in the areas of <paramref name="areaMask"/>; false when none.
    /// </summary>
    public bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        if (_grid is null || (areaMask & WalkableAreaMask) == 0) return false;
        EnsureObstacles();
        if (!_grid.Sample(source, maxDistance, out var p, out float d)) return false;
        hit = new NavMeshHit(p, d, true);
        return true;
    }

    /// <summary>
    /// Writes the path's corners, start first, to <paramref name="corners"/>. Returns true when it
    /// reaches the goal; a goal that cannot be reached gives the path to the nearest reachable point.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (_grid is null) return false;
        EnsureObstacles();
        if (!Snap(from, out var start) || !Snap(to, out var goal)) return false;
        corners.Add(start);
        if (PathShortcuts && _grid.LineOfSight(start, goal))
        {
            StraightPathCount++;
            corners.Add(goal);
            return true;
        }
        bool reached = Search(start, goal, _scratchCorners);
        corners.AddRange(_scratchCorners);
        return reached;
    }

    // =====================================================================================
    // Agents
    // =====================================================================================

    internal void AddAgent(NavAgent a)
    {
        a._registered = true;
        a._handle = _agents.Count;
        if (a._handle == _states.Length) Array.Resize(ref _states, 2 * _states.Length);
        _states[a._handle] = a._detached;
        _agents.Add(a);
        _agentObjects.Add(a.SceneObject);
        _agentTransforms.Add(a.Transform);
    }

    // PERF: a removed agent leaves a hole at its handle instead of shifting every later agent down;
    // the holes are squeezed out, keeping order, before the next pass over the agents, so a frame with
    // hundreds of deaths pays one sweep rather than one per death.
    internal void RemoveAgent(NavAgent a)
    {
        a._registered = false;
        int i = a._handle;
        if (i < 0) return;
        // The agent keeps its state while out of the world, as it was when it left.
        a._detached = _states[i];
        _states[i] = default;
        a._handle = -1;
        _agents[i] = null!;
        _agentObjects[i] = null!;
        _agentTransforms[i] = null!;
        _removedAgents++;
    }

    private void CompactAgents()
    {
        if (_removedAgents == 0) return;
        int count = _agents.Count, kept = 0;
        for (int i = 0; i < count; i++)
        {
            var a = _agents[i];
            if (a is null) continue;
            if (kept != i)
            {
                _agents[kept] = a;
                _agentObjects[kept] = _agentObjects[i];
                _agentTransforms[kept] = _agentTransforms[i];
                _states[kept] = _states[i];
                _states[i] = default;
                a._handle = kept;
            }
            kept++;
        }
        _agents.RemoveRange(kept, count - kept);
        _agentObjects.RemoveRange(kept, count - kept);
        _agentTransforms.RemoveRange(kept, count - kept);
        _removedAgents = 0;
    }

    internal ref AgentPathState StateOf(int handle) => ref _states[handle];

    internal bool EnsureOnMesh(NavAgent a) => EnsureOnMesh(a, a.Transform, a.IsActiveAndEnabled);

    private bool EnsureOnMesh(NavAgent a, Transform t, bool active)
    {
        if (_grid is null || !a._registered || !active) return false;
        EnsureObstacles();
        // Not moved and the grid unchanged since it was last found on a walkable cell: still there.
        long stamp = t.ChainStamp();
        if (stamp == a.State.MeshStamp && _grid.Version == a.State.MeshVersion) return true;
        var p = t.Position;
        if (_grid.WalkableAt(p))
        {
            a.State.MeshStamp = stamp;
            a.State.MeshVersion = _grid.Version;
            return true;
        }
        if (!_grid.Sample(new Vector3(p.X, _grid.Height, p.Z), SnapRadius, out var q, out _)) return false;
        t.Position = new Vector3(q.X, p.Y, q.Z);
        return true;
    }

    internal bool RequestPath(NavAgent a, Vector3 target)
    {
        if (_grid is null || !EnsureOnMesh(a) || !Snap(target, out var goal)) return false;
        if (goal == a.State.Destination && (a.State.Pending || a.HasPath)) return true;
        a.State.Destination = goal;
        var pos = a.Transform.Position;
        if (PathShortcuts)
        {
            if (_grid.LineOfSight(pos, goal))
            {
                a._corners.Clear();
                a._corners.Add(goal);
                a.State.Corner = 0;
                a.State.Pending = false;
                a.State.FromSearch = false;
                a.State.PathVersion = _grid.Version;
                StraightPathCount++;
                return true;
            }
            if (!a.State.Pending && a.State.FromSearch && CanReuse(a, pos, goal))
            {
                a._corners[^1] = goal;
                ReusedPathCount++;
                return true;
            }
        }
        a.State.Pending = true;
        if (!a.State.Queued)
        {
            a.State.Queued = true;
            _pending.Add(a);
        }
        return true;
    }

    private bool CanReuse(NavAgent a, Vector3 pos, Vector3 goal)
    {
        int n = a._corners.Count;
        if (a.State.Corner > n - 2) return false; // walking the last leg: the straight-line test already failed
        float allowed = MathF.Max(ReuseDistance, 0.25f * FlatDistance(pos, goal));
        if (FlatDistance(goal, a.State.SearchedGoal) > allowed) return false;
        return _grid!.LineOfSight(a._corners[n - 2], goal);
    }

    /// <summary>One frame: obstacles, path checks and searches, walking, then separation.</summary>
    // PERF: this and the loops over every agent or obstacle it runs are compiled optimised at once. Left
    // to warm up, they ran their first seconds in unoptimised, instrumented code, and twice the frame
    // stalled for 10-15 ms while the thread itself compiled an optimised copy of the whole loop, with all
    // it inlines, to switch to in the middle of it (a 120-frame chase took twice as long as it did
    // before the passes were split).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Step(float deltaTime)
    {
        if (_grid is null) return;
        CompactAgents();
        UpdateObstacles();
        int version = _grid.Version;
        bool walk = deltaTime > 0f;
        // PERF: one pass checks, walks and lays out every agent whose walk cannot depend on this
        // frame's searches; only agents waiting in the search queue walk after the searches. An agent
        // moves only itself, so this is the same as checking all, searching, then walking all.
        var agents = CollectionsMarshal.AsSpan(_agents);
        var objects = CollectionsMarshal.AsSpan(_agentObjects);
        var transforms = CollectionsMarshal.AsSpan(_agentTransforms);
        int count = agents.Length;
        if (walk) _separation.Begin(count);
        EnsureWalkRoom(count);
        _deferred.Clear();
        // PERF: every agent is checked on every thread; what moves an agent or queues a search is left
        // to the loop below, which takes them in agent order.
        _checkVersion = version;
        _walkDeltaTime = walk ? deltaTime : 0f;
        _workers.For(count, _checkChunk, minChunk: AgentsPerChunk);
        float maxRadius = 0f;
        int walkers = 0;
        for (int i = 0; i < count; i++)
        {
            byte check = _check[i];
            _walkNow[i] = false;
            if (check == SnapHere)
            {
                // Found off the grid with walkable ground near: moved there, as EnsureOnMesh does.
                var a = agents[i];
                transforms[i].Position = _snapTo[i];
                if (a.HasPath && !a.State.Pending && a.State.PathVersion != version) Revalidate(a, version);
                check = a.State.Queued ? WalkLater : WalkNow;
            }
            else if (check == SearchAgain)
            {
                Repath(agents[i]);
                check = WalkLater;
            }
            if (!walk) continue;
            maxRadius = MathF.Max(maxRadius, _radius[i]);
            if (check == WalkLater) _deferred.Add(i);
            else if (check == WalkNow)
            {
                _walkNow[i] = true;
                if (!_placed[i]) walkers++;
            }
        }
        // PERF: an agent's walk reads and writes only itself, so agents whose walk cannot depend on this
        // frame's searches walk before them, on every thread; the rest walk after the searches.
        if (walk)
        {
            if (walkers > 0) _workers.For(count, _walkChunk, minChunk: AgentsPerChunk);
            for (int i = 0; i < count; i++)
            {
                if (!_walkNow[i]) continue;
                ApplyWalk(i, transforms[i]);
                if (!_placed[i]) PlaceForSeparation(i, agents[i], transforms[i]);
            }
        }
        RunSearches(MaxSearchesPerFrame);
        if (!walk) return;
        foreach (int i in CollectionsMarshal.AsSpan(_deferred))
        {
            var a = agents[i];
            Walk(i, a, transforms[i], deltaTime);
            ApplyWalk(i, transforms[i]);
            PlaceForSeparation(i, a, transforms[i]);
        }
        Separate(agents, transforms, maxRadius, deltaTime);
    }

    /// <summary>
    /// Agent by agent, what can be settled without moving anyone or touching the search queue: whether it
    /// is still on the grid where it stands, and whether its path is still clear after a grid change.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CheckChunk(int start, int end)
    {
        var agents = CollectionsMarshal.AsSpan(_agents);
        var objects = CollectionsMarshal.AsSpan(_agentObjects);
        var transforms = CollectionsMarshal.AsSpan(_agentTransforms);
        var g = _grid!;
        int version = _checkVersion;
        float dt = _walkDeltaTime;
        for (int i = start; i < end; i++)
        {
            var a = agents[i];
            var t = transforms[i];
            // PERF: the state is read from the array at the agent's index, not through the agent.
            ref var s = ref _states[i];
            _placed[i] = false;
            bool active = a.Enabled && a.Exists() && objects[i].ActiveInHierarchy; // IsActiveAndEnabled
            _radius[i] = a.Radius;
            byte check = !active ? Resting : s.Queued ? WalkLater : WalkNow;
            if (!a._registered || !active) StandStill(a);
            else
            {
                // As EnsureOnMesh, short of moving an agent found off the grid.
                long stamp = t.ChainStamp();
                bool onGrid = true;
                if (stamp != s.MeshStamp || g.Version != s.MeshVersion)
                {
                    var p = t.Position;
                    if (!g.WalkableAt(p))
                    {
                        if (!OffTheGrid(i, ref s, a, p, stamp))
                        {
                            _check[i] = SnapHere;
                            continue;
                        }
                        onGrid = false;
                    }
                    else
                    {
                        s.MeshStamp = stamp;
                        s.MeshVersion = g.Version;
                    }
                }
                if (onGrid && s.Corner < a._corners.Count && !s.Pending && s.PathVersion != version)
                {
                    if (PathStillClear(a, t.Position)) s.PathVersion = version;
                    else check = SearchAgain;
                }
            }
            _check[i] = check;
            // PERF: an agent the loop in agent order will leave alone (nothing to snap, nothing to search)
            // walks here, while its memory is at hand, instead of in a second pass over every agent. Its
            // walk reads only itself; a root transform's pose is its own, whatever other agents do first.
            if (check == WalkNow && dt > 0f && t.Parent is null) WalkAndPlace(i, a, t, dt);
        }
    }

    /// <summary>
    /// True when no walkable point is near: the agent stays off the grid, still. Otherwise the point it is
    /// to be moved to is kept for the frame's thread.
    /// PERF: an agent off the grid (an army standing beyond the ground's edge) is looked around once per pose.
    /// </summary>
    private bool OffTheGrid(int i, ref AgentPathState s, NavAgent a, Vector3 p, long stamp)
    {
        var g = _grid!;
        if (stamp == s.OffMeshStamp && g.Version == s.OffMeshVersion && SnapRadius == s.OffMeshReach)
        {
            StandStill(a);
            return true;
        }
        if (g.Sample(new Vector3(p.X, g.Height, p.Z), SnapRadius, out var q, out _))
        {
            _snapTo[i] = new Vector3(q.X, p.Y, q.Z);
            return false;
        }
        s.OffMeshStamp = stamp;
        s.OffMeshVersion = g.Version;
        s.OffMeshReach = SnapRadius;
        a.Velocity = Vector3.Zero;
        return true;
    }

    private void EnsureWalkRoom(int count)
    {
        if (_walkNow.Length >= count) return;
        int n = Math.Max(count, _walkNow.Length * 2);
        _check = new byte[n];
        _snapTo = new Vector3[n];
        _radius = new float[n];
        _walkNow = new bool[n];
        _placed = new bool[n];
        _walkedTo = new Vector3[n];
        _turnedTo = new Quaternion[n];
        _walkResult = new byte[n];
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WalkChunk(int start, int end)
    {
        var agents = CollectionsMarshal.AsSpan(_agents);
        var transforms = CollectionsMarshal.AsSpan(_agentTransforms);
        float dt = _walkDeltaTime;
        for (int i = start; i < end; i++)
        {
            // Placed already: walked during the checks.
            if (!_walkNow[i] || _placed[i]) continue;
            var t = transforms[i];
            if (t.Parent is null) WalkAndPlace(i, agents[i], t, dt);
            else Walk(i, agents[i], t, dt);
        }
    }

    /// <summary>
    /// Walks agent <paramref name="i"/> (a root transform) and places it for separation where the walk
    /// leaves it. PERF: a root transform's position after <see cref="ApplyWalk"/> is exactly the walked-to
    /// point (or where it stands), so this runs on every thread; the loop in agent order then only
    /// writes the moves.
    /// </summary>
    private void WalkAndPlace(int i, NavAgent a, Transform t, float dt)
    {
        Walk(i, a, t, dt);
        float r = _radius[i];
        if (r > 0f)
        {
            var p = _walkResult[i] == StoodStill ? t.Position : _walkedTo[i];
            _separation.Set(i, new Vector2(p.X, p.Z), r);
        }
        _placed[i] = true;
    }

    private void ApplyWalk(int i, Transform t)
    {
        byte result = _walkResult[i];
        if (result == StoodStill) return;
        t.Position = _walkedTo[i];
        if (result == MovedAndTurned) t.Rotation = _turnedTo[i];
    }

    private void PlaceForSeparation(int i, NavAgent a, Transform t)
    {
        float r = a.Radius;
        if (r <= 0f) return;
        var p = t.Position;
        _separation.Set(i, new Vector2(p.X, p.Z), r);
    }

    /// <summary>After the grid changed: keep the path if every leg is still clear, else search again.</summary>
    private void Revalidate(NavAgent a, int version)
    {
        if (PathStillClear(a, a.Transform.Position))
        {
            a.State.PathVersion = version;
            return;
        }
        Repath(a);
    }

    private bool PathStillClear(NavAgent a, Vector3 from)
    {
        bool clear = true;
        for (int i = a.State.Corner; i < a._corners.Count && clear; i++)
        {
            clear = _grid!.LineOfSight(from, a._corners[i]);
            from = a._corners[i];
        }
        return clear;
    }

    /// <summary>The path is blocked: search again (for the nearest walkable point, if the goal itself was cut).</summary>
    private void Repath(NavAgent a)
    {
        if (!_grid!.WalkableAt(a.State.Destination) && Snap(a.State.Destination, out var moved)) a.State.Destination = moved;
        a.State.Pending = true;
        if (!a.State.Queued)
        {
            a.State.Queued = true;
            _pending.Add(a);
        }
    }

    private void RunSearches(int budget)
    {
        int done = 0, i = 0;
        for (; i < _pending.Count && done < budget; i++)
        {
            var a = _pending[i];
            a.State.Queued = false;
            if (!a.State.Pending || !a._registered || !a.IsActiveAndEnabled) continue;
            if (!EnsureOnMesh(a))
            {
                a.ResetPath();
                continue;
            }
            Search(a.Transform.Position, a.State.Destination, a._corners);
            a.State.Corner = 0;
            a.State.Pending = false;
            a.State.FromSearch = true;
            a.State.SearchedGoal = a.State.Destination;
            a.State.PathVersion = _grid!.Version;
            done++;
        }
        _pending.RemoveRange(0, i);
    }

    /// <summary>A* between two walkable points, then the cell path pulled taut into corners (start excluded).</summary>
    private bool Search(Vector3 start, Vector3 goal, List<Vector3> corners)
    {
        var g = _grid!;
        int s = g.Index(g.CellX(start.X), g.CellZ(start.Z));
        int e = g.Index(g.CellX(goal.X), g.CellZ(goal.Z));
        bool reached = _finder.Find(g, s, e, _cellPath);
        SearchCount++;

        // Points every consecutive pair of which is in sight of each other: the start, the centres
        // of the cells where the path turns, the goal.
        _points.Clear();
        _points.Add(new Vector3(start.X, g.Height, start.Z));
        _points.Add(g.CellCenter(_cellPath[0]));
        for (int i = 1; i < _cellPath.Count - 1; i++)
        {
            int prev = _cellPath[i - 1], cur = _cellPath[i], next = _cellPath[i + 1];
            if (cur - prev != next - cur) _points.Add(g.CellCenter(cur));
        }
        if (_cellPath.Count > 1) _points.Add(g.CellCenter(_cellPath[^1]));
        if (reached) _points.Add(goal);

        corners.Clear();
        int anchor = 0;
        while (anchor < _points.Count - 1)
        {
            int k = anchor + 1;
            while (k + 1 < _points.Count && g.LineOfSight(_points[anchor], _points[k + 1])) k++;
            corners.Add(_points[k]);
            anchor = k;
        }
        if (corners.Count == 0) corners.Add(_points[0]);
        return reached;
    }

    /// <summary>
    /// Works out agent <paramref name="i"/>'s step along its path into the walk arrays (its transform is
    /// left alone until <see cref="ApplyWalk"/>); reads and writes nothing of any other agent.
    /// </summary>
    private void Walk(int i, NavAgent a, Transform t, float dt)
    {
        _walkResult[i] = StoodStill;
        // PERF: the state is read from the array at the agent's index, not through the agent and its world.
        ref var s = ref _states[i];
        var corners = a._corners;
        if (a.IsStopped || s.Corner >= corners.Count)
        {
            StandStill(a);
            return;
        }
        var p = t.Position;
        float remaining = a.PathLength(p, s.Corner);
        float brake = remaining - a.StoppingDistance;
        if (brake <= 1e-3f)
        {
            s.Corner = corners.Count;
            s.RemainingAtEnd = MathF.Max(0f, remaining);
            a.Velocity = Vector3.Zero;
            return;
        }
        float target = a.Speed;
        if (a.AutoBraking) target = MathF.Min(target, MathF.Sqrt(2f * MathF.Max(a.Acceleration, 1e-3f) * brake));
        float current = MathF.Sqrt(a.Velocity.X * a.Velocity.X + a.Velocity.Z * a.Velocity.Z);
        float speed = a.Acceleration > 0f ? Mathf.MoveTowards(current, target, a.Acceleration * dt) : target;
        float left = MathF.Min(speed * dt, brake);

        float x = p.X, z = p.Z, dirX = 0f, dirZ = 0f;
        while (left > 0f && s.Corner < corners.Count)
        {
            var c = corners[s.Corner];
            float dx = c.X - x, dz = c.Z - z;
            float len = MathF.Sqrt(dx * dx + dz * dz);
            if (len > 1e-6f) { dirX = dx / len; dirZ = dz / len; }
            if (len <= left)
            {
                x = c.X;
                z = c.Z;
                left -= len;
                s.Corner++;
            }
            else
            {
                x += dirX * left;
                z += dirZ * left;
                left = 0f;
            }
        }
        if (brake - speed * dt <= 1e-3f || s.Corner >= corners.Count)
        {
            s.RemainingAtEnd = s.Corner >= corners.Count ? 0f : a.StoppingDistance;
            s.Corner = corners.Count;
        }
        a.Velocity = new Vector3((x - p.X) / dt, 0f, (z - p.Z) / dt);
        _walkedTo[i] = new Vector3(x, p.Y, z);
        _walkResult[i] = Moved;
        if (a.UpdateRotation && (dirX != 0f || dirZ != 0f))
        {
            _turnedTo[i] = Turn(t.Rotation, new Vector3(dirX, 0f, dirZ), a.AngularSpeed * Mathf.Deg2Rad * dt);
            _walkResult[i] = MovedAndTurned;
        }
    }

    /// <summary>
    /// Zeroes the agent's velocity. PERF: most agents of a large army stand still frame after frame; a
    /// velocity already zero (bit for bit) is left unwritten, so their memory is only read.
    /// </summary>
    private static void StandStill(NavAgent a)
    {
        var v = a.Velocity;
        if ((BitConverter.SingleToUInt32Bits(v.X) | BitConverter.SingleToUInt32Bits(v.Y) | BitConverter.SingleToUInt32Bits(v.Z)) != 0)
            a.Velocity = Vector3.Zero;
    }

    private static Quaternion Turn(Quaternion have, Vector3 facing, float maxRadians)
    {
        var want = Mathf.LookRotation(facing);
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(have, want)));
        float angle = 2f * MathF.Acos(dot);
        return angle <= maxRadians || angle < 1e-5f ? want : Quaternion.Slerp(have, want, maxRadians / angle);
    }

    private void Separate(Span<NavAgent> agents, Span<Transform> transforms, float maxRadius, float dt)
    {
        _separation.Solve(maxRadius, _workers);
        // Only agents that overlap someone can be pushed; they come in agent order.
        int pushed = _separation.PushedCount;
        for (int k = 0; k < pushed; k++)
        {
            int i = _separation.PushedEntry(k);
            var a = agents[i];
            if (a.IsStopped) continue;
            var push = _separation.Push(i);
            float len = push.Length();
            if (len < 1e-5f) continue;
            // Pushes are gentle: at most the agent's own speed, never onto a cut cell.
            float cap = MathF.Max(a.Speed, 1f) * dt;
            if (len > cap) push *= cap / len;
            var t = transforms[i];
            var p = t.Position;
            var next = new Vector3(p.X + push.X, p.Y, p.Z + push.Y);
            if (_grid!.WalkableAt(next)) t.Position = next;
        }
    }

    // =====================================================================================
    // Obstacles
    // =====================================================================================

    internal void AddObstacle(NavObstacle o)
    {
        o._registered = true;
        _obstacles.Add(o);
        _obstacleObjects.Add(o.SceneObject);
        _obstacleTransforms.Add(o.Transform);
        _obstaclesDirty = true;
    }

    internal void RemoveObstacle(NavObstacle o)
    {
        o._registered = false;
        int i = _obstacles.IndexOf(o);
        if (i >= 0)
        {
            _obstacles.RemoveAt(i);
            _obstacleObjects.RemoveAt(i);
            _obstacleTransforms.RemoveAt(i);
        }
        if (o._stamped) _grid?.Stamp(o._cells, -1);
        o._cells.Clear();
        o._stamped = false;
    }

    private void EnsureObstacles()
    {
        if (!_obstaclesDirty) return;
        UpdateObstacles();
    }

    /// <summary>Re-cuts every obstacle whose footprint or activity changed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void UpdateObstacles()
    {
        _obstaclesDirty = false;
        if (_grid is null) return;
        var obstacles = CollectionsMarshal.AsSpan(_obstacles);
        var objects = CollectionsMarshal.AsSpan(_obstacleObjects);
        var transforms = CollectionsMarshal.AsSpan(_obstacleTransforms);
        for (int i = 0; i < obstacles.Length; i++)
        {
            var o = obstacles[i];
            bool active = o.Enabled && o.Exists() && objects[i].ActiveInHierarchy; // IsActiveAndEnabled
            if (!active)
            {
                if (o._stamped) Unstamp(o);
                continue;
            }
            // Trees and stones never move: an unchanged pose stamp and shape keep the cut as it is.
            if (o._stamped && o.FootprintUnchanged(transforms[i])) continue;
            var fp = o.CurrentFootprint();
            if (o._stamped && fp == o._footprint) continue;
            if (o._stamped) Unstamp(o);
            Cut(o, fp);
        }
    }

    private void Unstamp(NavObstacle o)
    {
        _grid!.Stamp(o._cells, -1);
        o._cells.Clear();
        o._stamped = false;
    }

    private void Cut(NavObstacle o, NavObstacle.Footprint fp)
    {
        var g = _grid!;
        float reach = g.AgentRadius + g.CellSize * 0.5f;
        float ex, ez;
        if (fp.Circle)
        {
            ex = ez = fp.Radius + reach;
        }
        else
        {
            ex = MathF.Abs(fp.AxisXx) * fp.HalfX + MathF.Abs(fp.AxisZx) * fp.HalfZ + reach;
            ez = MathF.Abs(fp.AxisXz) * fp.HalfX + MathF.Abs(fp.AxisZz) * fp.HalfZ + reach;
        }
        int x0 = Math.Max(0, g.CellX(fp.X - ex)), x1 = Math.Min(g.Width - 1, g.CellX(fp.X + ex));
        int z0 = Math.Max(0, g.CellZ(fp.Z - ez)), z1 = Math.Min(g.Depth - 1, g.CellZ(fp.Z + ez));
        o._cells.Clear();
        for (int cz = z0; cz <= z1; cz++)
            for (int cx = x0; cx <= x1; cx++)
            {
                var c = g.CellCenter(cx, cz);
                float rx = c.X - fp.X, rz = c.Z - fp.Z;
                float d;
                if (fp.Circle) d = MathF.Sqrt(rx * rx + rz * rz) - fp.Radius;
                else
                {
                    float qx = MathF.Max(MathF.Abs(rx * fp.AxisXx + rz * fp.AxisXz) - fp.HalfX, 0f);
                    float qz = MathF.Max(MathF.Abs(rx * fp.AxisZx + rz * fp.AxisZz) - fp.HalfZ, 0f);
                    d = MathF.Sqrt(qx * qx + qz * qz);
                }
                if (d < reach) o._cells.Add(g.Index(cx, cz));
            }
        g.Stamp(o._cells, +1);
        o._footprint = fp;
        o._stamped = true;
    }

    // =====================================================================================

    /// <summary>A point laid on the walkable surface: where it is, or the nearest walkable point within the snap radius.</summary>
    private bool Snap(Vector3 p, out Vector3 on)
    {
        var g = _grid!;
        if (g.WalkableAt(p))
        {
            on = new Vector3(p.X, g.Height, p.Z);
            return true;
        }
        if (g.Sample(new Vector3(p.X, g.Height, p.Z), SnapRadius, out on, out _)) return true;
        on = default;
        return false;
    }

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
