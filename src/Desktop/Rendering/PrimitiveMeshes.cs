using System.Numerics;
using BattleSandbox.Engine.Rendering;
using Raylib_cs;

namespace BattleSandbox.Desktop.Rendering;

/// <summary>One GPU mesh per primitive, unit sized and centred like the engine's shapes; the round ones drawn by index.</summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    private readonly Dictionary<PrimitiveType, (Mesh Mesh, Matrix4x4 Offset)> _meshes = new();
    // Few-triangle versions for shapes that cover only a few pixels; the same size and centre.
    private readonly Dictionary<PrimitiveType, Mesh> _lowDetail = new();
    // The cylinders' top faces alone, for flat rings whose side is under a pixel.
    private readonly Mesh? _flatTop, _flatTopLow;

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
        _lowDetail[PrimitiveType.Sphere] = MeshWelder.Weld(Raylib.GenMeshSphere(0.5f, 5, 8));
        _lowDetail[PrimitiveType.Capsule] = _lowDetail[PrimitiveType.Sphere];
        _lowDetail[PrimitiveType.Cylinder] = CylinderStacks.Merge(Raylib.GenMeshCylinder(0.5f, 1f, 8));
        _lowDetail[PrimitiveType.Cone] = MeshWelder.Weld(Raylib.GenMeshCone(0.5f, 1f, 8));
        _flatTop = CylinderStacks.Top(Raylib.GenMeshCylinder(0.5f, 1f, 20));
        _flatTopLow = CylinderStacks.Top(Raylib.GenMeshCylinder(0.5f, 1f, 8));
    }

    /// <summary>The mesh of a shape, or its few-triangle version (the same where there is none).</summary>
    public Mesh Detail(PrimitiveType type, MeshDetail detail) => detail switch
    {
        MeshDetail.FlatTop when type == PrimitiveType.Cylinder && _flatTop is { } top => top,
        MeshDetail.FlatTopLow when type == PrimitiveType.Cylinder && _flatTopLow is { } top => top,
        MeshDetail.Low or MeshDetail.FlatTopLow when _lowDetail.TryGetValue(type, out var mesh) => mesh,
        _ => _meshes[type].Mesh,
    };

    public (Mesh Mesh, Matrix4x4 Offset) this[PrimitiveType type] => _meshes[type];

    public void Dispose()
    {
        foreach (var (mesh, _) in _meshes.Values) Raylib.UnloadMesh(mesh);
        _meshes.Clear();
        foreach (var (type, mesh) in _lowDetail)
            if (type != PrimitiveType.Capsule) Raylib.UnloadMesh(mesh); // the capsule shares the sphere's
        _lowDetail.Clear();
        if (_flatTop is { } top) Raylib.UnloadMesh(top);
        if (_flatTopLow is { } topLow) Raylib.UnloadMesh(topLow);
    }
}
