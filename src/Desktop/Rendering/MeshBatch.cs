using System.Numerics;
using BattleSandbox.Engine.Rendering;
using Raylib_cs;

namespace BattleSandbox.Desktop.Rendering;

/// <summary>
/// Small shapes of few corners (boxes, the low and tiny round meshes: trees and stones from afar) placed
/// on the processor into one vertex buffer and drawn with one call. Software GL runs an instanced draw
/// instance by instance, each with its own cost however few its corners, so a thousand boxes cost more
/// instanced than as one buffer of their 24,000 corners. Corners are placed and lit alike (normals turned
/// by the placement's cofactors, as the instanced shader does), so the picture is the same. Buffers are
/// kept across frames and each is drawn at most once a frame, so GL never waits to refill one in use.
/// </summary>
internal sealed class MeshBatch : IDisposable
{
    /// <summary>Corners in one buffer at most: what 16-bit indices reach.</summary>
    private const int MaxCorners = 65536;
    private const int MinCorners = 4096;
    /// <summary>raylib's slot of a mesh's index buffer.</summary>
    private const int IndexBuffer = 6;

    private sealed class Buffer
    {
        public Mesh Mesh;
        public int Corners, Indices;
        public bool Used;
    }

    // PERF: the sources, corner arrays and GL buffers live across frames and only grow; a frame allocates nothing.
    private readonly Dictionary<(PrimitiveType, MeshDetail), MeshSource> _sources = new();
    private Vector3[] _positions = new Vector3[MinCorners];
    private Vector3[] _normals = new Vector3[MinCorners];
    private Color[] _colors = new Color[MinCorners];
    private ushort[] _indices = new ushort[MinCorners * 2];
    private int _corners, _indexCount;
    private readonly List<Buffer> _buffers = new();

    /// <summary>Starts a frame: every buffer may be filled again.</summary>
    public void BeginFrame()
    {
        foreach (var buffer in _buffers) buffer.Used = false;
    }

    /// <summary>
    /// Adds <paramref name="mesh"/> (of <paramref name="shape"/> at <paramref name="detail"/>) placed by the row-major
    /// <paramref name="model"/>, in <paramref name="color"/>. A mirroring placement has its triangles turned back, so
    /// every triangle of the batch winds alike and its hidden faces can be left out in one go.
    /// </summary>
    public void Add(PrimitiveType shape, MeshDetail detail, Mesh mesh, in Matrix4x4 model, Color color, Material material, DrawStats stats, bool cullHidden)
    {
        var source = MeshSource.Of(_sources, shape, detail, mesh);
        int n = source.Positions.Length, m = source.Indices.Length - source.Indices.Length % 3;
        if (_corners + n > MaxCorners) Flush(material, stats, cullHidden);
        if (_corners + n > _positions.Length)
        {
            int size = Math.Min(MaxCorners, Math.Max(_corners + n, _positions.Length * 2));
            Array.Resize(ref _positions, size);
            Array.Resize(ref _normals, size);
            Array.Resize(ref _colors, size);
        }
        if (_indexCount + m > _indices.Length) Array.Resize(ref _indices, Math.Max(_indexCount + m, _indices.Length * 2));

        Place(source.Positions, source.Normals, source.Indices, model, color, _corners, _positions, _normals, _colors, _indices.AsSpan(_indexCount));
        _corners += n;
        _indexCount += m;
    }

    /// <summary>A prepared shape's corners, placed and lit already, as they are (its indices count from its first corner).</summary>
    public void AddPlaced(PreparedMesh tile, in PreparedMesh.Shape shape, Material material, DrawStats stats)
    {
        int n = shape.Corners, m = shape.Indices;
        if (_corners + n > MaxCorners) Flush(material, stats, cullHidden: true);
        if (_corners + n > _positions.Length)
        {
            int size = Math.Min(MaxCorners, Math.Max(_corners + n, _positions.Length * 2));
            Array.Resize(ref _positions, size);
            Array.Resize(ref _normals, size);
            Array.Resize(ref _colors, size);
        }
        if (_indexCount + m > _indices.Length) Array.Resize(ref _indices, Math.Max(_indexCount + m, _indices.Length * 2));
        tile.Positions.AsSpan(shape.FirstCorner, n).CopyTo(_positions.AsSpan(_corners));
        tile.Normals.AsSpan(shape.FirstCorner, n).CopyTo(_normals.AsSpan(_corners));
        tile.Colors.AsSpan(shape.FirstCorner, n).CopyTo(_colors.AsSpan(_corners));
        var from = tile.LocalIndices.AsSpan(shape.FirstIndex, m);
        var to = _indices.AsSpan(_indexCount, m);
        for (int k = 0; k < m; k++) to[k] = (ushort)(_corners + from[k]);
        _corners += n;
        _indexCount += m;
    }

    /// <summary>
    /// Writes a source's corners placed by the row-major <paramref name="model"/> from corner <paramref name="first"/> on,
    /// and its triangles' indices (turned back under a mirroring placement) into <paramref name="outIndices"/>.
    /// </summary>
    internal static void Place(Vector3[] positions, Vector3[] normals, ushort[] indices, in Matrix4x4 model, Color color, int first,
        Vector3[] outPositions, Vector3[] outNormals, Color[] outColors, Span<ushort> outIndices)
    {
        var a = new Vector3(model.M11, model.M12, model.M13);
        var b = new Vector3(model.M21, model.M22, model.M23);
        var c = new Vector3(model.M31, model.M32, model.M33);
        // Normals turn by the cofactors of the placement (the inverse transpose times its determinant, whose
        // size the normalising removes and whose sign, under a mirroring placement, is taken back out).
        Vector3 bc = Vector3.Cross(b, c), ca = Vector3.Cross(c, a), ab = Vector3.Cross(a, b);
        bool mirrored = Vector3.Dot(a, bc) < 0f;
        if (mirrored) (bc, ca, ab) = (-bc, -ca, -ab);
        for (int i = 0; i < positions.Length; i++)
        {
            outPositions[first + i] = Vector3.Transform(positions[i], model);
            var normal = normals[i];
            outNormals[first + i] = Vector3.Normalize(normal.X * bc + normal.Y * ca + normal.Z * ab);
            outColors[first + i] = color;
        }
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            outIndices[t] = (ushort)(first + indices[t]);
            outIndices[t + 1] = (ushort)(first + indices[mirrored ? t + 2 : t + 1]);
            outIndices[t + 2] = (ushort)(first + indices[mirrored ? t + 1 : t + 2]);
        }
    }

    /// <summary>
    /// Draws what was added since the last flush with <paramref name="material"/>, in order, and empties the batch;
    /// <paramref name="cullHidden"/> leaves out the far faces (closed opaque shapes, as the instanced draws do).
    /// </summary>
    public void Flush(Material material, DrawStats stats, bool cullHidden)
    {
        if (_corners == 0) return;
        var buffer = TakeBuffer(_corners, _indexCount);
        var mesh = buffer.Mesh;
        Raylib.UpdateMeshBuffer(mesh, 0, new ReadOnlySpan<Vector3>(_positions, 0, _corners), 0);
        Raylib.UpdateMeshBuffer(mesh, 2, new ReadOnlySpan<Vector3>(_normals, 0, _corners), 0);
        Raylib.UpdateMeshBuffer(mesh, 3, new ReadOnlySpan<Color>(_colors, 0, _corners), 0);
        Raylib.UpdateMeshBuffer(mesh, IndexBuffer, new ReadOnlySpan<ushort>(_indices, 0, _indexCount), 0);
        mesh.TriangleCount = _indexCount / 3; // draws only the filled front of the buffer
        Rlgl.DrawRenderBatchActive();
        if (cullHidden)
        {
            // The scene's projection mirrors x: outer faces reach the screen wound the way GL calls back.
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(0);
        }
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        if (cullHidden)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Rlgl.SetCullFace(1);
        }
        stats.CountDrawCall();
        _corners = 0;
        _indexCount = 0;
    }

    /// <summary>A buffer not yet drawn this frame that holds this many corners and indices; a new one when none does.</summary>
    private Buffer TakeBuffer(int corners, int indices)
    {
        foreach (var b in _buffers)
        {
            if (b.Used || b.Corners < corners || b.Indices < indices) continue;
            b.Used = true;
            return b;
        }
        int size = MinCorners;
        while (size < corners) size *= 2;
        int indexSize = Math.Max(indices, size * 2);
        var buffer = new Buffer { Mesh = Create(size, indexSize), Corners = size, Indices = indexSize / 3 * 3, Used = true };
        _buffers.Add(buffer);
        return buffer;
    }

    private static Mesh Create(int corners, int indices)
    {
        var mesh = new Mesh(corners, indices / 3);
        mesh.AllocVertices();
        mesh.AllocTexCoords(); // unread, but raylib binds what the shader asks for
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var buffer in _buffers) Raylib.UnloadMesh(buffer.Mesh);
        _buffers.Clear();
    }
}
