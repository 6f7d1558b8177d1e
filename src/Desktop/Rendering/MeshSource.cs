using System.Numerics;
using BattleSandbox.Engine.Rendering;
using Raylib_cs;

namespace BattleSandbox.Desktop.Rendering;

/// <summary>
/// A mesh's corners, normals and triangle indices copied once to the processor's side, for the batches that
/// place shapes themselves. A mesh without indices lists its triangles corner after corner.
/// </summary>
internal sealed class MeshSource
{
    public Vector3[] Positions = Array.Empty<Vector3>();
    public Vector3[] Normals = Array.Empty<Vector3>();
    public ushort[] Indices = Array.Empty<ushort>();

    public static MeshSource Read(Mesh mesh)
    {
        var source = new MeshSource
        {
            Positions = mesh.VerticesAs<Vector3>().ToArray(),
            Normals = mesh.NormalsAs<Vector3>().ToArray(),
        };
        unsafe
        {
            source.Indices = mesh.Indices == null
                ? Enumerable.Range(0, mesh.VertexCount).Select(i => (ushort)i).ToArray()
                : mesh.IndicesAs<ushort>().ToArray();
        }
        return source;
    }

    /// <summary>The copy of one shape at one detail, read at its first use and kept in <paramref name="cache"/>.</summary>
    public static MeshSource Of(Dictionary<(PrimitiveType, MeshDetail), MeshSource> cache, PrimitiveType shape, MeshDetail detail, Mesh mesh)
    {
        if (!cache.TryGetValue((shape, detail), out var source)) cache[(shape, detail)] = source = Read(mesh);
        return source;
    }
}
