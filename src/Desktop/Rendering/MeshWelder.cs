using System.Numerics;
using Raylib_cs;

namespace BattleSandbox.Desktop.Rendering;

/// <summary>
/// raylib generates its shapes as plain triangle lists, every corner its own vertex: a sphere's 864
/// triangles come as 2,592 vertices, each run through the vertex shader for every instance. Corners that
/// agree in position, normal and texture coordinate are one vertex here, drawn by index: the same
/// triangles with the same values, so the same pixels, for a fraction of the vertex work (software GL
/// shades every vertex on the processor).
/// </summary>
internal static class MeshWelder
{
    /// <summary>One corner of a triangle as a mesh stores it.</summary>
    public readonly record struct Corner(Vector3 Position, Vector3 Normal, Vector2 Uv);

    /// <summary>An indexed copy of <paramref name="source"/>, uploaded; the source is unloaded. A mesh already indexed comes back as it is.</summary>
    public static Mesh Weld(Mesh source)
    {
        var corners = Corners(source);
        if (corners is null) return source;
        var mesh = Build(corners);
        if (mesh is not { } built) return source;
        Raylib.UnloadMesh(source);
        return built;
    }

    /// <summary>The corners of an unindexed mesh, three a triangle; null when it is indexed or lacks normals.</summary>
    public static unsafe Corner[]? Corners(Mesh source)
    {
        if (source.Indices != null || source.Vertices == null || source.Normals == null) return null;
        var corners = new Corner[source.VertexCount];
        for (int i = 0; i < corners.Length; i++)
            corners[i] = new Corner(
                new Vector3(source.Vertices[3 * i], source.Vertices[3 * i + 1], source.Vertices[3 * i + 2]),
                new Vector3(source.Normals[3 * i], source.Normals[3 * i + 1], source.Normals[3 * i + 2]),
                source.TexCoords == null ? Vector2.Zero : new Vector2(source.TexCoords[2 * i], source.TexCoords[2 * i + 1]));
        return corners;
    }

    /// <summary>An uploaded indexed mesh of these triangles (three corners each), equal corners shared; null past 16-bit indices.</summary>
    public static Mesh? Build(IReadOnlyList<Corner> corners)
    {
        var slots = new Dictionary<Corner, int>();
        var unique = new List<Corner>();
        var indices = new int[corners.Count];
        for (int i = 0; i < corners.Count; i++)
        {
            if (!slots.TryGetValue(corners[i], out int slot))
            {
                slot = unique.Count;
                slots[corners[i]] = slot;
                unique.Add(corners[i]);
            }
            indices[i] = slot;
        }
        if (unique.Count > ushort.MaxValue) return null;

        var mesh = new Mesh(unique.Count, corners.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        for (int v = 0; v < unique.Count; v++) (positions[v], normals[v], uvs[v]) = (unique[v].Position, unique[v].Normal, unique[v].Uv);
        var index = mesh.IndicesAs<ushort>();
        for (int i = 0; i < indices.Length; i++) index[i] = (ushort)indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
