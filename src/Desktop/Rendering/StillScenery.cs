using System.Numerics;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Rendering;
using Raylib_cs;
using EColor = BattleSandbox.Engine.Maths.Color;

namespace BattleSandbox.Desktop.Rendering;

/// <summary>
/// Still scenery (trees, stones, houses, the rim: opaque shapes that stay put) kept in prepared tiles of the
/// ground. Each frame's walk compares every solid renderer with what it was last frame; one unchanged for
/// <see cref="StillFrames"/> drawn frames joins the tile its model stands in, and the tile's shapes are placed
/// once into GL buffers of their own (<see cref="PreparedMesh"/>), so a frame only draws the tiles in view.
/// A member that moves, changes colour or mesh, hides or goes makes its tile stale at once: the tile is not
/// drawn again until rebuilt, and until then its members take the frame-by-frame path, so nothing shows late
/// and no ghost is left. A shape that changes after it was prepared (a mob that stood, then walks) is not
/// prepared again: it would rebuild its tile over and over. Tiles are small and rebuilt a few hundred shapes a
/// frame, so felling a tree costs a tile, not the world; and a tile made at another zoom or view is rebuilt once
/// the lens settles, so its levels of detail stay right.
/// </summary>
internal sealed class StillScenery
{
    /// <summary>Drawn frames a shape must stay unchanged before it is prepared.</summary>
    public const int StillFrames = 30;
    /// <summary>Side of a tile in world units, and tiles along each side of the grid (things past it go to its edge tiles).</summary>
    public const float TileSide = 16f;
    private const int GridSide = 128;
    /// <summary>
    /// Shapes rebuilt in one frame, about: tiles are picked until their shapes (as last built) reach it, at least one,
    /// so a rebuild stays a small part of a frame.
    /// </summary>
    private const int BuildShapesPerFrame = 1500;
    /// <summary>
    /// Models of more parts than this (a soldier) are never prepared: copied in at ten thousand they cost more than
    /// placing them afresh (measured with the draw benchmark: a still crowd of 10,000 drew 10 ms slower), while trees
    /// and stones of a few parts are what a tile is for.
    /// </summary>
    private const int MaxModelParts = 4;

    private struct Record
    {
        public MeshRenderer? Owner;
        public Matrix4x4 Pose;
        public EColor Color;
        public PrimitiveType Mesh;
        public int Frames;
        public int Tile;
        /// <summary>Changed after it was prepared: drawn frame by frame from then on.</summary>
        public bool Restless;
    }

    private struct TileState
    {
        public bool Stale, Ready, Scheduled;
        public Bounds Bounds;
        public float Ppu;
        public Vector3 Right, Up, Forward;
    }

    // PERF: records and tiles live across frames and only grow; an unchanged frame allocates nothing.
    private Record[] _records = Array.Empty<Record>();
    // PERF: whether each renderer changed this frame, apart from the records, so the pass over models reads a byte each.
    private bool[] _changedNow = Array.Empty<bool>();
    private int _count;
    private readonly bool[] _changed = new bool[GridSide * GridSide];
    private readonly TileState[] _tiles = new TileState[GridSide * GridSide];
    private readonly PreparedMesh?[] _meshes = new PreparedMesh?[GridSide * GridSide];
    private readonly List<int> _occupied = new();
    private readonly bool[] _isOccupied = new bool[GridSide * GridSide];
    private readonly List<int> _scheduled = new();
    private readonly List<int> _building = new();
    private readonly ModelDetail _detail = new();
    private float _ppu, _lastPpu = -1f;
    private Vector3 _right, _up, _forward, _lastRight, _lastUp, _lastForward;

    /// <summary>Shapes in ready tiles (for tests and the benchmark).</summary>
    public int PreparedObjects
    {
        get
        {
            int n = 0;
            foreach (int t in _occupied)
                if (_tiles[t].Ready && _meshes[t] is { } m) n += m.ShapeCount;
            return n;
        }
    }

    /// <summary>Starts a frame of <paramref name="count"/> renderers seen through this lens.</summary>
    public void BeginFrame(int count, float pixelsPerUnit, Vector3 right, Vector3 up, Vector3 forward)
    {
        // Renderers past the end were removed (the registry moves its last one into a gap): their tiles changed.
        for (int i = count; i < _count; i++) Forget(ref _records[i]);
        if (_records.Length < count)
        {
            Array.Resize(ref _records, Math.Max(count, _records.Length * 2));
            Array.Resize(ref _changedNow, _records.Length);
        }
        for (int i = _count; i < count; i++) _records[i] = new Record { Tile = -1 };
        _count = count;
        (_lastPpu, _lastRight, _lastUp, _lastForward) = (_ppu, _right, _up, _forward);
        (_ppu, _right, _up, _forward) = (pixelsPerUnit, right, up, forward);
    }

    /// <summary>
    /// On a walk's thread: whether the renderer at <paramref name="index"/> is still; <paramref name="eligible"/> is
    /// false for what is never prepared (see-through, unlit, flashing, hidden, the ground).
    /// </summary>
    public bool Keeps(int index, MeshRenderer r, in Matrix4x4 world, bool eligible)
    {
        ref var record = ref _records[index];
        _changedNow[index] = false;
        if (!eligible)
        {
            Forget(ref record);
            return false;
        }
        if (!ReferenceEquals(record.Owner, r) || record.Pose != world || record.Color != r.Color || record.Mesh != r.Mesh)
        {
            _changedNow[index] = true;
            bool restless = ReferenceEquals(record.Owner, r) && (record.Restless || record.Tile >= 0);
            Forget(ref record);
            record.Owner = r;
            record.Pose = world;
            record.Color = r.Color;
            record.Mesh = r.Mesh;
            record.Restless = restless;
            return false;
        }
        if (record.Restless) return false;
        if (record.Frames < StillFrames)
        {
            record.Frames++;
            return false;
        }
        return true;
    }

    /// <summary>On a walk's thread: a still renderer's model stands at <paramref name="place"/>; a new member marks its tile changed.</summary>
    public void Place(int index, Vector3 place)
    {
        ref var record = ref _records[index];
        if (record.Tile >= 0) return;
        int tx = Math.Clamp((int)MathF.Floor(place.X / TileSide) + GridSide / 2, 0, GridSide - 1);
        int tz = Math.Clamp((int)MathF.Floor(place.Z / TileSide) + GridSide / 2, 0, GridSide - 1);
        record.Tile = tz * GridSide + tx;
        _changed[record.Tile] = true; // PERF: plain writes from many threads: they only ever set it
    }

    /// <summary>
    /// A model is prepared whole or not at all, and only when it has a few parts: a mob that stands and shoots keeps its legs still while its arms
    /// move, and its still parts alone in a tile would escape the model's level of detail (a tiny model keeps its
    /// two biggest parts). A model's parts follow each other in the renderer list, so a run of one root with a
    /// moving part has its still parts taken out of their tiles and drawn frame by frame from then on.
    /// </summary>
    private void LeaveOutMovingModels(MeshWalk walk)
    {
        var uses = walk.Uses;
        var roots = walk.Roots;
        int start = 0;
        bool still = false, moving = false;
        int parts = 0;
        for (int i = 0; i <= _count; i++)
        {
            var root = i < _count ? roots[i] : null;
            if (i == _count || !ReferenceEquals(root, roots[start]))
            {
                if (still && (moving || parts > MaxModelParts))
                    for (int k = start; k < i; k++)
                        if (uses[k] is MeshWalk.Use.Still or MeshWalk.Use.StillAway)
                        {
                            uses[k] = uses[k] == MeshWalk.Use.Still ? MeshWalk.Use.Solid : MeshWalk.Use.None;
                            ref var record = ref _records[k];
                            var owner = record.Owner;
                            Forget(ref record);
                            (record.Owner, record.Restless) = (owner, true);
                        }
                (start, still, moving, parts) = (i, false, false, 0);
                if (root is null) continue;
            }
            if (root is null) continue;
            var use = uses[i];
            parts++;
            if (use is MeshWalk.Use.Still or MeshWalk.Use.StillAway) still = true;
            else if (use == MeshWalk.Use.Solid && _changedNow[i]) moving = true; // changed this frame (not merely young, nor never prepared)
        }
    }

    private void Forget(ref Record record)
    {
        if (record.Tile >= 0) _changed[record.Tile] = true;
        record = new Record { Tile = -1 };
    }

    /// <summary>
    /// After the walk: changed tiles stop drawing, tiles made for another lens and in view go stale, and a few
    /// stale tiles are picked to be rebuilt this frame (only once the lens holds still, so a zoom does not rebuild every frame).
    /// </summary>
    public void Plan(in ViewCuller culler, MeshWalk walk)
    {
        LeaveOutMovingModels(walk);
        bool settled = _ppu == _lastPpu && _right == _lastRight && _up == _lastUp && _forward == _lastForward;
        _scheduled.Clear();
        int budget = BuildShapesPerFrame;
        for (int t = 0; t < _changed.Length; t++)
        {
            if (!_changed[t]) continue;
            _changed[t] = false;
            _tiles[t].Stale = true;
            _tiles[t].Ready = false;
            if (!_isOccupied[t])
            {
                _isOccupied[t] = true;
                _occupied.Add(t);
            }
        }
        foreach (int t in _occupied)
        {
            ref var tile = ref _tiles[t];
            tile.Scheduled = false;
            if (tile.Ready && (tile.Ppu != _ppu || tile.Right != _right || tile.Up != _up || tile.Forward != _forward) && culler.Sees(tile.Bounds, out _))
            {
                tile.Ready = false;
                tile.Stale = true;
            }
            if (tile.Stale && settled && (budget > 0 || _scheduled.Count == 0))
            {
                tile.Scheduled = true;
                _scheduled.Add(t);
                budget -= Math.Max(1, _meshes[t]?.ShapeCount ?? 0);
            }
        }
        _building.Clear();
    }

    /// <summary>
    /// Whether the prepared tiles take the renderer at <paramref name="index"/> this frame (a member of a tile being
    /// rebuilt is gathered for it, in renderer order); false when the frame's own path must draw it. <paramref name="shows"/>
    /// is whether it covers enough pixels to be drawn at all.
    /// </summary>
    public bool Takes(int index, MeshWalk.Use use, bool shows)
    {
        if (use is not (MeshWalk.Use.Still or MeshWalk.Use.StillAway)) return false;
        ref readonly var tile = ref _tiles[_records[index].Tile];
        if (tile.Scheduled)
        {
            if (shows) _building.Add(index);
            return true;
        }
        return tile.Ready || use == MeshWalk.Use.StillAway;
    }

    /// <summary>Adds a prepared shape to the tile being built.</summary>
    public delegate void Prepare(int index, float pixels, in Matrix4x4 world, PreparedMesh into);

    /// <summary>Builds the scheduled tiles from their gathered members; <paramref name="prepare"/> places one shape as the frame's path would.</summary>
    public void Build(MeshWalk walk, Mesh box, Prepare prepare)
    {
        foreach (int t in _scheduled)
        {
            var mesh = _meshes[t] ??= new PreparedMesh();
            mesh.Begin(box);
            _detail.Begin();
            bool any = false;
            var bounds = default(Bounds);
            foreach (int i in _building)
            {
                if (_records[i].Tile != t) continue;
                ref readonly var box_ = ref walk.Boxes[i];
                if (any) bounds = bounds.Encapsulate(box_);
                else (bounds, any) = (box_, true);
                _detail.AddUnder(walk.Roots[i]!, i, box_, walk.Radii[i], walk.Worlds[i]);
            }
            for (int p = 0; p < _detail.Count; p++)
                if (_detail.Draws(p, _ppu))
                {
                    int index = _detail.IndexAt(p);
                    prepare(index, 2f * _detail.RadiusAt(p) * _ppu, _detail.WorldAt(p), mesh);
                    mesh.EndShape(index);
                }
            ref var tile = ref _tiles[t];
            (tile.Stale, tile.Ready, tile.Bounds) = (false, true, bounds);
            (tile.Ppu, tile.Right, tile.Up, tile.Forward) = (_ppu, _right, _up, _forward);
        }
        _building.Clear();
    }

    /// <summary>Puts the shapes in view of the ready tiles into <paramref name="batch"/>: culled one by one, as the walk found them.</summary>
    /// <param name="shown">When given, also gets the index of every renderer put in.</param>
    public void Draw(in ViewCuller culler, MeshWalk walk, MeshBatch batch, Material material, DrawStats stats, List<int>? shown = null)
    {
        var uses = walk.Uses;
        foreach (int t in _occupied)
        {
            if (!_tiles[t].Ready || _meshes[t] is not { ShapeCount: > 0 } mesh || !culler.Sees(_tiles[t].Bounds, out _)) continue;
            for (int s = 0; s < mesh.ShapeCount; s++)
            {
                ref readonly var shape = ref mesh.Shapes[s];
                if (uses[shape.Renderer] != MeshWalk.Use.Still) continue;
                batch.AddPlaced(mesh, shape, material, stats);
                stats.CountObject();
                shown?.Add(shape.Renderer);
            }
        }
    }
}
