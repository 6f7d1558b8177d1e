using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Rendering;
using BattleSandbox.Engine.Threading;
using Transform = BattleSandbox.Engine.Core.Transform;

namespace BattleSandbox.Desktop.Rendering;

/// <summary>
/// A frame's one pass over every mesh renderer, shared by the world's worker threads: whether each is
/// drawn and how (solid, see-through or the ground), whether it casts a blob shadow in view, and its world
/// matrix, box, bounding radius and model root. Ten thousand mobs are a hundred thousand shapes, and
/// reading each one's state is mostly waiting on memory, which many cores do side by side. Each index
/// writes only its own slots; the renderer then reads them in list order, so the picture does not depend
/// on the threads.
/// </summary>
internal sealed class MeshWalk
{
    public enum Use : byte { None, Solid, SeeThrough, Ground }

    // PERF: the slots live across frames and only grow; a frame allocates nothing.
    public Use[] Uses = Array.Empty<Use>();
    public bool[] Shadows = Array.Empty<bool>();
    public Matrix4x4[] Worlds = Array.Empty<Matrix4x4>();
    public Bounds[] Boxes = Array.Empty<Bounds>();
    public float[] Radii = Array.Empty<float>();
    public Transform?[] Roots = Array.Empty<Transform?>();

    private IReadOnlyList<MeshRenderer> _meshes = Array.Empty<MeshRenderer>();
    private ViewCuller _culler;
    private readonly Action<int, int> _walk;

    public MeshWalk() => _walk = Walk;

    public void Run(WorkerPool? workers, IReadOnlyList<MeshRenderer> meshes, in ViewCuller culler)
    {
        int n = meshes.Count;
        if (Uses.Length < n)
        {
            int size = Math.Max(n, Uses.Length * 2);
            Array.Resize(ref Uses, size);
            Array.Resize(ref Shadows, size);
            Array.Resize(ref Worlds, size);
            Array.Resize(ref Boxes, size);
            Array.Resize(ref Radii, size);
            Array.Resize(ref Roots, size);
        }
        _meshes = meshes;
        _culler = culler;
        if (workers is null) Walk(0, n);
        else workers.For(n, _walk, minChunk: 1024);
        _meshes = Array.Empty<MeshRenderer>();
    }

    private void Walk(int start, int end)
    {
        var meshes = _meshes;
        for (int i = start; i < end; i++)
        {
            var r = meshes[i];
            Uses[i] = Use.None;
            Shadows[i] = false;
            Roots[i] = null; // nothing of a past frame is held on to
            bool shows = r.Color.A > 0f;
            if (!(shows || r.BlobShadow) || !r.IsActiveAndEnabled) continue;
            var world = r.Transform.LocalToWorldMatrix;
            var bounds = MeshBounds.Of(world, r.Mesh);
            if (!_culler.Sees(bounds, out float radius)) continue;
            Shadows[i] = r.BlobShadow;
            Boxes[i] = bounds;
            if (!shows) continue;
            Worlds[i] = world;
            Radii[i] = radius;
            if (r.Color.A < 0.999f) Uses[i] = Use.SeeThrough;
            else if (r.Mesh == PrimitiveType.Plane && r.SceneObject.CompareTag(Tags.Ground)) Uses[i] = Use.Ground;
            else
            {
                Uses[i] = Use.Solid;
                var root = r.Transform;
                while (root.Parent is { } parent) root = parent;
                Roots[i] = root;
            }
        }
    }
}
