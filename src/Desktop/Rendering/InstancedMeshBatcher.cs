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
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;
    }

    // PERF: groups and their transform buffers live across frames and only grow; a frame allocates nothing.
    // By shape, detail and lighting, a slot each (a few dozen): a hundred thousand adds a frame look up no hash table.
    private static readonly int Shapes = Enum.GetValues<PrimitiveType>().Length;
    private static readonly int Details = Enum.GetValues<MeshDetail>().Length;
    private readonly Group?[] _groups = new Group?[Shapes * Details * 2];
    private readonly List<Group> _used = new();

    /// <summary>Adds one shape; <paramref name="model"/> is the row-major world matrix.</summary>
    public void Add(PrimitiveType mesh, MeshDetail detail, Matrix4x4 model, Color color, bool unlit)
    {
        int slot = ((int)mesh * Details + (int)detail) * 2 + (unlit ? 1 : 0);
        var group = _groups[slot] ??= new Group { Mesh = mesh, Detail = detail, Unlit = unlit };
        if (group.Count == 0) _used.Add(group);
        if (group.Count == group.Transforms.Length) Array.Resize(ref group.Transforms, group.Count * 2);
        // The bottom row of a placement is always 0, 0, 0, 1: it carries the colour to the shader instead.
        model.M14 = color.R / 255f;
        model.M24 = color.G / 255f;
        model.M34 = color.B / 255f;
        model.M44 = color.A / 255f;
        group.Transforms[group.Count++] = Matrix4x4.Transpose(model); // raylib takes column-major matrices
    }

    /// <summary>Draws every group gathered since the last flush and empties them.</summary>
    public void Flush(PrimitiveMeshes meshes, Material material, Shader shader, int unlitLoc, DrawStats stats)
    {
        foreach (var group in _used)
        {
            unsafe
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White; // each instance brings its own
            }
            Raylib.SetShaderValue(shader, unlitLoc, group.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
            Raylib.DrawMeshInstanced(meshes.Detail(group.Mesh, group.Detail), material, group.Transforms, group.Count);
            stats.CountDrawCall();
            group.Count = 0;
        }
        _used.Clear();
    }
}
