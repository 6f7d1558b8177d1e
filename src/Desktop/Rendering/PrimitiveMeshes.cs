using System.Numerics;
using BattleSandbox.Engine.Rendering;
using Raylib_cs;

namespace BattleSandbox.Desktop.Rendering;

/// <summary>One GPU mesh per primitive, unit sized and centred like the engine's shapes; the round ones drawn by index.</summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    private readonly Dictionary<PrimitiveType, (Mesh Mesh, Matrix4x4 Offset)> _meshes = new();
    // Fewer-triangle versions for shapes that cover fewer pixels, by detail; the same size and centre.
    private readonly Dictionary<(PrimitiveType, MeshDetail), Mesh> _detail = new();
    // The cylinders' top faces alone, for flat rings whose side is under a pixel.
    private readonly Mesh? _flatTop, _flatTopLow;
    // A unit square in x and y facing +z, for the shapes of a few pixels drawn facing the camera.
    private readonly Mesh _facing;

    public PrimitiveMeshes()
    {
        // raylib's cylinder and cone stand on y = 0; shift them so they are centred like the others.
        var lift = Matrix4x4.CreateTranslation(0, -0.5f, 0);
        _meshes[PrimitiveType.Box] = (Raylib.GenMeshCube(1, 1, 1), Matrix4x4.Identity);
        _meshes[PrimitiveType.Sphere] = (MeshWelder.Weld(Raylib.GenMeshSphere(0.5f, 18, 24)), Matrix4x4.Identity);
        _meshes[PrimitiveType.Cylinder] = (CylinderStacks.Merge(Raylib.GenMeshCylinder(0.5f, 1f, 20)), lift);
        _meshes[PrimitiveType.Cone] = (MeshWelder.Weld(Raylib.GenMeshCone(0.5f, 1f, 20)), lift);
        _meshes[PrimitiveType.Capsule] = (MeshWelder.Weld(Raylib.GenMeshSphere(0.5f, 18, 24)), Matrix4x4.Identity);
        _meshes[PrimitiveType.Plane] = (Raylib.GenMeshPlane(1, 1, 1, 1), Matrix4x4.Identity);
        // Slices (and a sphere's rings) by detail: each keeps the outline within about half a pixel of round at the widest it is drawn.
        foreach (var (detail, rings, slices) in new[] { (MeshDetail.Middle, 8, 12), (MeshDetail.Low, 5, 8), (MeshDetail.Tiny, 4, 6) })
        {
            Keep(PrimitiveType.Sphere, detail, RoundMeshes.Sphere(rings, slices));
            Keep(PrimitiveType.Cylinder, detail, RoundMeshes.Cylinder(slices));
            Keep(PrimitiveType.Cone, detail, RoundMeshes.Cone(slices));
        }
        _facing = MeshWelder.Build(RoundMeshes.Square()) ?? Raylib.GenMeshPlane(1, 1, 1, 1);
        _flatTop = CylinderStacks.Top(Raylib.GenMeshCylinder(0.5f, 1f, 20));
        _flatTopLow = CylinderStacks.Top(Raylib.GenMeshCylinder(0.5f, 1f, 8));
    }

    /// <summary>The mesh of a shape, or its few-triangle version (the same where there is none).</summary>
    public Mesh Detail(PrimitiveType type, MeshDetail detail) => detail switch
    {
        MeshDetail.Facing => _facing,
        MeshDetail.FlatTop when type == PrimitiveType.Cylinder && _flatTop is { } top => top,
        MeshDetail.FlatTopLow when type == PrimitiveType.Cylinder && _flatTopLow is { } top => top,
        MeshDetail.FlatTopLow when _detail.TryGetValue((type, MeshDetail.Low), out var mesh) => mesh,
        MeshDetail.FlatTop or MeshDetail.FlatTopLow => _meshes[type].Mesh,
        _ when _detail.TryGetValue((type == PrimitiveType.Capsule ? PrimitiveType.Sphere : type, detail), out var mesh) => mesh,
        _ => _meshes[type].Mesh,
    };

    private void Keep(PrimitiveType type, MeshDetail detail, List<MeshWelder.Corner> corners)
    {
        if (MeshWelder.Build(corners) is { } mesh) _detail[(type, detail)] = mesh;
    }

    public (Mesh Mesh, Matrix4x4 Offset) this[PrimitiveType type] => _meshes[type];

    public void Dispose()
    {
        foreach (var (mesh, _) in _meshes.Values) Raylib.UnloadMesh(mesh);
        _meshes.Clear();
        foreach (var mesh in _detail.Values) Raylib.UnloadMesh(mesh);
        _detail.Clear();
        Raylib.UnloadMesh(_facing);
        if (_flatTop is { } top) Raylib.UnloadMesh(top);
        if (_flatTopLow is { } topLow) Raylib.UnloadMesh(topLow);
    }
}
