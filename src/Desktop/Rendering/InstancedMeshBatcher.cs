using System.Numerics;
using BattleSandbox.Engine.Rendering;
using Raylib_cs;

namespace BattleSandbox.Desktop.Rendering;

/// <summary>
/// Gathers a frame's shapes by mesh and lighting, and draws each group with one instanced call, every
/// instance in its own colour: the draw calls of a frame follow the kinds of shape on screen, not the
/// number of objects nor their colours.
/// </summary>
internal sealed class InstancedMeshBatcher
{
    private sealed class Group
    {
        public PrimitiveType Mesh;
        public MeshDetail Detail;
        public bool Unlit;
        /// <summary>Placed by matrices that mirror (a negative scale): their triangles wind the other way round.</summary>
        public bool Mirrored;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;
    }

    // PERF: groups and their transform buffers live across frames and only grow; a frame allocates nothing.
    // By shape, detail, lighting and mirroring, a slot each (a few dozen): a hundred thousand adds a frame look up no hash table.
    private static readonly int Shapes = Enum.GetValues<PrimitiveType>().Length;
    private static readonly int Details = Enum.GetValues<MeshDetail>().Length;
    private readonly Group?[] _groups = new Group?[Shapes * Details * 4];

    // The scene's projection mirrors x, so a closed mesh's outer faces reach the screen wound clockwise:
    // the faces GL calls front are the hidden inner ones.
    private const int CullFront = 0, CullBack = 1;
    private readonly List<Group> _used = new();

    /// <summary>Adds one shape; <paramref name="model"/> is the row-major world matrix.</summary>
    public void Add(PrimitiveType mesh, MeshDetail detail, Matrix4x4 model, Color color, bool unlit)
    {
        bool mirrored = model.GetDeterminant() < 0f;
        int slot = (((int)mesh * Details + (int)detail) * 2 + (unlit ? 1 : 0)) * 2 + (mirrored ? 1 : 0);
        var group = _groups[slot] ??= new Group { Mesh = mesh, Detail = detail, Unlit = unlit, Mirrored = mirrored };
        if (group.Count == 0) _used.Add(group);
        if (group.Count == group.Transforms.Length) Array.Resize(ref group.Transforms, group.Count * 2);
        // The bottom row of a placement is always 0, 0, 0, 1: it carries the colour to the shader instead.
        model.M14 = color.R / 255f;
        model.M24 = color.G / 255f;
        model.M34 = color.B / 255f;
        model.M44 = color.A / 255f;
        group.Transforms[group.Count++] = Matrix4x4.Transpose(model); // raylib takes column-major matrices
    }

    /// <summary>
    /// Draws every group gathered since the last flush and empties them. Opaque shapes may pass
    /// <paramref name="cullHidden"/>: the far side of a closed mesh is then not drawn at all (software GL
    /// would shade its triangles only for the depth test to throw them away); see-through ones show it.
    /// </summary>
    public void Flush(PrimitiveMeshes meshes, Material material, Shader shader, int unlitLoc, DrawStats stats, bool cullHidden = false)
    {
        foreach (var group in _used)
        {
            // A lone top face (a flat ring) and a facing quad have no far side: they keep both faces.
            if (cullHidden && group.Detail is not (MeshDetail.FlatTop or MeshDetail.FlatTopLow or MeshDetail.Facing) && group.Mesh != PrimitiveType.Plane)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(group.Mirrored ? CullBack : CullFront);
            }
            unsafe
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White; // each instance brings its own
            }
            Raylib.SetShaderValue(shader, unlitLoc, group.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
            Raylib.DrawMeshInstanced(meshes.Detail(group.Mesh, group.Detail), material, group.Transforms, group.Count);
            stats.CountDrawCall();
            group.Count = 0;
            if (cullHidden)
            {
                Rlgl.DisableBackfaceCulling();
                Rlgl.SetCullFace(CullBack);
            }
        }
        _used.Clear();
    }
}
