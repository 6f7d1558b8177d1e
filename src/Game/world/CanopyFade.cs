using System.Numerics;
using BattleSandbox.Engine.Rendering;

namespace BattleSandbox.Game.WorldItems;

/// <summary>
/// Fades the crowns that hide a mob: under the crown or just behind it along the camera's view. Mobs
/// report where they stand as they are posed for a drawn frame; the crowns are faded from those spots at
/// the next. Only looks, run for drawn frames only; nothing of the simulation reads it.
/// </summary>
public sealed class CanopyFade : IPresenter
{
    private const float Cell = 4f;

    private readonly Engine.Core.World _world;
    private readonly List<Canopy> _canopies = new();
    // PERF: the spots and a grid over them live in reused arrays; a drawn frame of thousands of mobs allocates nothing.
    private Vector3[] _spots = new Vector3[256];
    private int[] _next = new int[256];
    private int _count;
    private readonly Dictionary<long, int> _heads = new();

    private CanopyFade(Engine.Core.World world)
    {
        _world = world;
        world.Cameras.Renderers.AddPresenter(this);
    }

    public static CanopyFade Of(Engine.Core.World world) => world.Attached(static w => new CanopyFade(w));

    internal void Add(Canopy canopy) => _canopies.Add(canopy);

    internal void Remove(Canopy canopy) => _canopies.Remove(canopy);

    /// <summary>A mob stands here in the frame being drawn.</summary>
    internal void NoteMob(Vector3 position)
    {
        if (_count == _spots.Length)
        {
            Array.Resize(ref _spots, _count * 2);
            Array.Resize(ref _next, _count * 2);
        }
        _spots[_count++] = position;
    }

    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    public void Present()
    {
        _heads.Clear();
        for (int i = 0; i < _count; i++)
        {
            long key = Key((int)MathF.Floor(_spots[i].X / Cell), (int)MathF.Floor(_spots[i].Z / Cell));
            _next[i] = _heads.TryGetValue(key, out int head) ? head : -1;
            _heads[key] = i;
        }
        var forward = _world.Cameras.Main?.Transform.Forward ?? -Vector3.UnitY;
        float dt = _world.Time.UnscaledDeltaTime;
        for (int c = 0; c < _canopies.Count; c++)
        {
            var canopy = _canopies[c];
            if (canopy._Crown is not { } crown || !canopy.IsActiveAndEnabled) continue;
            // From the trunk to where the view through the crown's middle meets the ground.
            var from = canopy.Transform.Position;
            var top = crown.Transform.Position;
            var to = forward.Y < -0.1f ? top + forward * ((top.Y - from.Y) / -forward.Y) : from;
            canopy.Fade(_count > 0 && AnyNear(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z), canopy._Radius), dt);
        }
        _count = 0;
    }

    private bool AnyNear(Vector2 a, Vector2 b, float radius)
    {
        int x0 = (int)MathF.Floor((MathF.Min(a.X, b.X) - radius) / Cell), x1 = (int)MathF.Floor((MathF.Max(a.X, b.X) + radius) / Cell);
        int z0 = (int)MathF.Floor((MathF.Min(a.Y, b.Y) - radius) / Cell), z1 = (int)MathF.Floor((MathF.Max(a.Y, b.Y) + radius) / Cell);
        var ab = b - a;
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!_heads.TryGetValue(Key(x, z), out int i)) continue;
                for (; i >= 0; i = _next[i])
                {
                    var p = new Vector2(_spots[i].X, _spots[i].Z);
                    float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
                    if (Vector2.DistanceSquared(p, a + ab * t) < radius * radius) return true;
                }
            }
        return false;
    }
}
