using System.Numerics;
using BattleSandbox.Engine.Rendering;
using Raylib_cs;

namespace BattleSandbox.Desktop.Rendering;

/// <summary>
/// The lit triangles of one prepared tile of still scenery, each shape's corners placed, lit and coloured once:
/// a frame that finds the tile unchanged copies the shapes in view into its batch as they are. They are not
/// kept in GL buffers of their own on purpose: software GL pays for every corner it is given, so a tile drawn
/// whole (with its shapes off screen) costs more than the placing it saves; copied shape by shape, GL gets
/// exactly the corners of a frame placed afresh. Shapes, boxes, facing quads and flat discs all become
/// triangles, wound like the engine's closed shapes so one draw with hidden faces left out shows them all.
/// </summary>
internal sealed class PreparedMesh
{
    /// <summary>Corners of the polygon that stands for a flat round top: within a pixel of round at the sizes it is drawn.</summary>
    private const int DiscCorners = 20;

    /// <summary>One prepared renderer: its index in the renderer list and its run of corners and indices.</summary>
    public struct Shape
    {
        public int Renderer;
        public int FirstCorner, Corners, FirstIndex, Indices;
    }

    private static readonly Dictionary<(PrimitiveType, MeshDetail), MeshSource> Sources = new();

    // PERF: a tile's arrays are kept and refilled when it is rebuilt; a frame only reads them.
    // Indices count from each shape's first corner, so a shape copies into any batch by one offset.
    public Vector3[] Positions = new Vector3[256];
    public Vector3[] Normals = new Vector3[256];
    public Color[] Colors = new Color[256];
    public ushort[] LocalIndices = new ushort[512];
    public Shape[] Shapes = new Shape[16];
    public int ShapeCount;
    private int _corners, _indexCount;
    private int _shapeCorner, _shapeIndex;
    /// <summary>Whether a triangle whose corners turn counter-clockwise about its outward normal is kept by the culled draw.</summary>
    private int _keptTurn;

    /// <summary>Starts building anew; <paramref name="box"/> is the engine's box, whose outer faces tell the winding kept.</summary>
    public void Begin(Mesh box)
    {
        _keptTurn = KeptTurn(box);
        _corners = _indexCount = ShapeCount = 0;
        _shapeCorner = _shapeIndex = 0;
    }

    /// <summary>Ends the shape of the renderer at <paramref name="renderer"/>: what was added since the last one is its.</summary>
    public void EndShape(int renderer)
    {
        if (_corners == _shapeCorner) return;
        if (ShapeCount == Shapes.Length) Array.Resize(ref Shapes, ShapeCount * 2);
        Shapes[ShapeCount++] = new Shape
        {
            Renderer = renderer, FirstCorner = _shapeCorner, Corners = _corners - _shapeCorner,
            FirstIndex = _shapeIndex, Indices = _indexCount - _shapeIndex,
        };
        (_shapeCorner, _shapeIndex) = (_corners, _indexCount);
    }

    /// <summary>A shape's mesh placed by the row-major <paramref name="model"/>.</summary>
    public void Add(PrimitiveType shape, MeshDetail detail, Mesh mesh, in Matrix4x4 model, Color color)
    {
        var source = MeshSource.Of(Sources, shape, detail, mesh);
        int n = source.Positions.Length, m = source.Indices.Length - source.Indices.Length % 3;
        Make(n, m);
        var indices = LocalIndices.AsSpan(_indexCount, m);
        MeshBatch.Place(source.Positions, source.Normals, source.Indices, model, color, _corners, Positions, Normals, Colors, indices);
        for (int k = 0; k < indices.Length; k++) indices[k] -= (ushort)_shapeCorner; // counted from the shape's first corner
        _corners += n;
        _indexCount += m;
    }

    /// <summary>A flat quad by its corners in turn, lit by <paramref name="normal"/>, seen from that side.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color)
    {
        Make(4, 6);
        int v = _corners;
        Positions[v] = a; Positions[v + 1] = b; Positions[v + 2] = c; Positions[v + 3] = d;
        for (int k = 0; k < 4; k++) { Normals[v + k] = normal; Colors[v + k] = color; }
        Triangle(v, v + 1, v + 2, normal);
        Triangle(v, v + 2, v + 3, normal);
        _corners += 4;
    }

    /// <summary>A flat disc about <paramref name="centre"/> spanned by its half axes, lit by <paramref name="normal"/>.</summary>
    public void AddDisc(Vector3 centre, Vector3 halfX, Vector3 halfZ, Vector3 normal, Color color)
    {
        Make(DiscCorners + 1, 3 * DiscCorners);
        int v = _corners;
        Positions[v] = centre;
        for (int k = 0; k <= DiscCorners; k++)
        {
            if (k > 0)
            {
                float angle = MathF.Tau * (k - 1) / DiscCorners;
                Positions[v + k] = centre + halfX * MathF.Cos(angle) + halfZ * MathF.Sin(angle);
            }
            Normals[v + k] = normal;
            Colors[v + k] = color;
        }
        for (int k = 1; k <= DiscCorners; k++) Triangle(v, v + k, v + k % DiscCorners + 1, normal);
        _corners += DiscCorners + 1;
    }

    private void Make(int corners, int indices)
    {
        if (_corners + corners > Positions.Length)
        {
            int size = Math.Max(_corners + corners, Positions.Length * 2);
            Array.Resize(ref Positions, size);
            Array.Resize(ref Normals, size);
            Array.Resize(ref Colors, size);
        }
        if (_indexCount + indices > LocalIndices.Length) Array.Resize(ref LocalIndices, Math.Max(_indexCount + indices, LocalIndices.Length * 2));
    }

    /// <summary>One triangle, turned so that its face toward <paramref name="normal"/> is the one the culled draw keeps.</summary>
    private void Triangle(int a, int b, int c, Vector3 normal)
    {
        float turn = Vector3.Dot(Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]), normal);
        if (turn * _keptTurn < 0f) (b, c) = (c, b);
        LocalIndices[_indexCount++] = (ushort)(a - _shapeCorner);
        LocalIndices[_indexCount++] = (ushort)(b - _shapeCorner);
        LocalIndices[_indexCount++] = (ushort)(c - _shapeCorner);
    }

    /// <summary>How the engine's box winds its outer faces (their normals point out), which the culled draw keeps.</summary>
    private static int KeptTurn(Mesh box)
    {
        var source = MeshSource.Read(box);
        var (p, n, i) = (source.Positions, source.Normals, source.Indices);
        for (int t = 0; t + 2 < i.Length; t += 3)
        {
            float turn = Vector3.Dot(Vector3.Cross(p[i[t + 1]] - p[i[t]], p[i[t + 2]] - p[i[t]]), n[i[t]] + n[i[t + 1]] + n[i[t + 2]]);
            if (turn != 0f) return turn > 0f ? 1 : -1;
        }
        return 1;
    }
}
