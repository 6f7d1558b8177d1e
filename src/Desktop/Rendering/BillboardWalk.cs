using System.Numerics;
using BattleSandbox.Engine.Rendering;
using BattleSandbox.Engine.Threading;

namespace BattleSandbox.Desktop.Rendering;

/// <summary>
/// A frame's pass over every billboard (thousands of puffs of mist), shared by the world's worker
/// threads like <see cref="MeshWalk"/>: whether each shows in view, and its depth along the view. Each index
/// writes only its own slot; the renderer reads them in list order.
/// </summary>
internal sealed class BillboardWalk
{
    // PERF: the slots live across frames and only grow; a frame allocates nothing.
    public bool[] Shows = Array.Empty<bool>();
    public float[] Depths = Array.Empty<float>();

    private IReadOnlyList<BillboardRenderer> _boards = Array.Empty<BillboardRenderer>();
    private ViewCuller _culler;
    private Vector3 _camera, _view;
    private readonly Action<int, int> _walk;

    public BillboardWalk() => _walk = Walk;

    public void Run(WorkerPool? workers, IReadOnlyList<BillboardRenderer> boards, in ViewCuller culler, Vector3 camera, Vector3 view)
    {
        int n = boards.Count;
        if (Shows.Length < n)
        {
            Array.Resize(ref Shows, Math.Max(n, Shows.Length * 2));
            Array.Resize(ref Depths, Shows.Length);
        }
        (_boards, _culler, _camera, _view) = (boards, culler, camera, view);
        if (workers is null) Walk(0, n);
        else workers.For(n, _walk, minChunk: 1024);
        _boards = Array.Empty<BillboardRenderer>();
    }

    private void Walk(int start, int end)
    {
        var boards = _boards;
        for (int i = start; i < end; i++)
        {
            var b = boards[i];
            Shows[i] = b.IsActiveAndEnabled && b.Color.A > 0f && _culler.Sees(b.Bounds, out _);
            if (Shows[i]) Depths[i] = Vector3.Dot(b.Transform.Position - _camera, _view);
        }
    }
}
