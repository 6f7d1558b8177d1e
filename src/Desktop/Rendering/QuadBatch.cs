using System.Numerics;
using Raylib_cs;

namespace BattleSandbox.Desktop.Rendering;

/// <summary>
/// Quads whose corners are worked out on the processor (shapes of a few pixels facing the camera, blob
/// shadows on the ground), gathered into one vertex buffer and drawn with one call. Software GL runs an
/// instanced draw instance by instance, with a cost for each however few its corners; one buffer of ten
/// thousand quads it shades in wide runs. Buffers are kept across frames and each is drawn at most once a
/// frame, so GL never waits to refill one still in use.
/// </summary>
internal sealed class QuadBatch : IDisposable
{
    /// <summary>Quads in one buffer at most: 65,536 corners, what 16-bit indices reach.</summary>
    public const int MaxQuads = 16384;
    private const int MinQuads = 256;

    private sealed class Buffer
    {
        public Mesh Mesh;
        public int Capacity;
    }

    // PERF: the corner arrays and the GL buffers live across frames and only grow; a frame allocates nothing.
    private Vector3[] _positions = new Vector3[4 * MinQuads];
    private Vector3[] _normals = new Vector3[4 * MinQuads];
    private Vector2[] _uvs = new Vector2[4 * MinQuads];
    private Color[] _colors = new Color[4 * MinQuads];
    private int _count;
    private readonly List<Buffer> _buffers = new();
    private readonly bool[] _usedThisFrame = new bool[64];
    private int _firstFree;

    public int Count => _count;

    /// <summary>Starts a frame: every buffer may be filled again.</summary>
    public void BeginFrame()
    {
        Array.Clear(_usedThisFrame);
        _firstFree = 0;
    }

    /// <summary>Adds a quad by its corners bottom-left, bottom-right, top-right, top-left (texture 0,1 .. 0,0), one normal and colour.</summary>
    public void Add(Vector3 bl, Vector3 br, Vector3 tr, Vector3 tl, Vector3 normal, Color color, DrawStats stats, Material material)
    {
        if (_count == MaxQuads) Flush(material, stats);
        int v = 4 * _count;
        if (v + 4 > _positions.Length)
        {
            int size = Math.Min(4 * MaxQuads, _positions.Length * 2);
            Array.Resize(ref _positions, size);
            Array.Resize(ref _normals, size);
            Array.Resize(ref _uvs, size);
            Array.Resize(ref _colors, size);
        }
        _positions[v] = bl; _positions[v + 1] = br; _positions[v + 2] = tr; _positions[v + 3] = tl;
        _normals[v] = _normals[v + 1] = _normals[v + 2] = _normals[v + 3] = normal;
        _uvs[v] = new Vector2(0f, 1f); _uvs[v + 1] = new Vector2(1f, 1f); _uvs[v + 2] = new Vector2(1f, 0f); _uvs[v + 3] = new Vector2(0f, 0f);
        _colors[v] = _colors[v + 1] = _colors[v + 2] = _colors[v + 3] = color;
        _count++;
    }

    /// <summary>Draws the quads gathered so far with <paramref name="material"/>, in the order they came, and empties the batch.</summary>
    public void Flush(Material material, DrawStats stats)
    {
        if (_count == 0) return;
        var buffer = TakeBuffer(_count);
        int corners = 4 * _count;
        var mesh = buffer.Mesh;
        Raylib.UpdateMeshBuffer(mesh, 0, new ReadOnlySpan<Vector3>(_positions, 0, corners), 0);
        Raylib.UpdateMeshBuffer(mesh, 1, new ReadOnlySpan<Vector2>(_uvs, 0, corners), 0);
        Raylib.UpdateMeshBuffer(mesh, 2, new ReadOnlySpan<Vector3>(_normals, 0, corners), 0);
        Raylib.UpdateMeshBuffer(mesh, 3, new ReadOnlySpan<Color>(_colors, 0, corners), 0);
        mesh.TriangleCount = 2 * _count; // draws only the filled front of the buffer
        Rlgl.DrawRenderBatchActive();
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        stats.CountDrawCall();
        _count = 0;
    }

    /// <summary>A buffer not yet drawn this frame that holds <paramref name="quads"/>; a new one when none does.</summary>
    private Buffer TakeBuffer(int quads)
    {
        for (int i = _firstFree; i < _buffers.Count && i < _usedThisFrame.Length; i++)
        {
            if (_usedThisFrame[i] || _buffers[i].Capacity < quads) continue;
            _usedThisFrame[i] = true;
            if (i == _firstFree) _firstFree++;
            return _buffers[i];
        }
        int capacity = MinQuads;
        while (capacity < quads) capacity *= 2;
        var buffer = new Buffer { Mesh = Create(capacity), Capacity = capacity };
        if (_buffers.Count < _usedThisFrame.Length)
        {
            _buffers.Add(buffer);
            _usedThisFrame[_buffers.Count - 1] = true;
        }
        else
        {
            // Past the pool's size (a frame of very many batches): the oldest buffer gives way.
            Raylib.UnloadMesh(_buffers[0].Mesh);
            _buffers.RemoveAt(0);
            _buffers.Add(buffer);
            Array.Clear(_usedThisFrame);
            _usedThisFrame[_buffers.Count - 1] = true;
            _firstFree = 0;
        }
        return buffer;
    }

    private static Mesh Create(int quads)
    {
        var mesh = new Mesh(4 * quads, 2 * quads);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        var index = mesh.IndicesAs<ushort>();
        for (int q = 0; q < quads; q++)
        {
            int v = 4 * q, i = 6 * q;
            index[i] = (ushort)v; index[i + 1] = (ushort)(v + 1); index[i + 2] = (ushort)(v + 2);
            index[i + 3] = (ushort)v; index[i + 4] = (ushort)(v + 2); index[i + 5] = (ushort)(v + 3);
        }
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var buffer in _buffers) Raylib.UnloadMesh(buffer.Mesh);
        _buffers.Clear();
    }
}
