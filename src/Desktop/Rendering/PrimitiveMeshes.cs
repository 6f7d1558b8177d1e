using System.Numerics;
using BattleSandbox.Engine.Rendering;
using Raylib_cs;

namespace BattleSandbox.Desktop.Rendering;

/// <summary>One GPU mesh per primitive, unit sized and centred like the engine's shapes.</summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    private readonly Dictionary<PrimitiveType, (Mesh Mesh, Matrix4x4 Offset)> _meshes = new();

    public PrimitiveMeshes()
    {
        // raylib's cylinder and cone stand on y = 0; shift them so they are centred like the others.
        var lift = Matrix4x4.CreateTranslation(0, -0.5f, 0);
        _meshes[PrimitiveType.Box] = (Raylib.GenMeshCube(1, 1, 1), Matrix4x4.Identity);
        _meshes[PrimitiveType.Sphere] = (Raylib.GenMeshSphere(0.5f, 18, 24), Matrix4x4.Identity);
        _meshes[PrimitiveType.Cylinder] = (Raylib.GenMeshCylinder(0.5f, 1f, 20), lift);
        _meshes[PrimitiveType.Cone] = (Raylib.GenMeshCone(0.5f, 1f, 20), lift);
        _meshes[PrimitiveType.Capsule] = (Raylib.GenMeshSphere(0.5f, 18, 24), Matrix4x4.Identity);
        _meshes[PrimitiveType.Plane] = (Raylib.GenMeshPlane(1, 1, 1, 1), Matrix4x4.Identity);
    }

    public (Mesh Mesh, Matrix4x4 Offset) this[PrimitiveType type] => _meshes[type];

    public void Dispose()
    {
        foreach (var (mesh, _) in _meshes.Values) Raylib.UnloadMesh(mesh);
        _meshes.Clear();
    }
}
