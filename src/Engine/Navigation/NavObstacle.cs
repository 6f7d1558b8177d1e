using System.Numerics;
using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Navigation;

/// <summary>
/// Cuts its footprint out of the walkable grid (houses, stones). The cut follows the object when it
/// moves, turns, is deactivated or destroyed.
/// </summary>
public sealed class NavObstacle : Component
{
    [Authored] public NavObstacleShape Shape = NavObstacleShape.Box;

    /// <summary>Offset of the footprint from the object, in local space.</summary>
    [Authored] public Vector3 Center;

    /// <summary>Box footprint in local space (x and z are used).</summary>
    [Authored] public Vector3 Size = Vector3.One;

    /// <summary>Circle footprint radius, scaled by the larger of the x and z scales.</summary>
    [Authored] public float Radius = 0.5f;

    // ---- runtime, owned by NavigationWorld ----
    internal readonly List<int> _cells = new();
    internal bool _stamped;
    internal Footprint _footprint;
    internal bool _registered;
    // What the kept footprint was computed from: the pose stamp of the chain and the authored fields.
    private long _poseStamp = -1;
    private NavObstacleShape _seenShape;
    private Vector3 _seenCenter, _seenSize;
    private float _seenRadius;

    internal readonly record struct Footprint(float X, float Z, float AxisXx, float AxisXz, float AxisZx, float AxisZz, float HalfX, float HalfZ, float Radius, bool Circle);

    /// <summary>True when neither the pose nor the shape fields changed since the last <see cref="CurrentFootprint"/>.</summary>
    internal bool FootprintUnchanged(Transform transform) =>
        transform.ChainStamp() == _poseStamp && Shape == _seenShape && Center == _seenCenter && Size == _seenSize
        && Radius.Equals(_seenRadius);

    internal Footprint CurrentFootprint()
    {
        _poseStamp = Transform.ChainStamp();
        _seenShape = Shape;
        _seenCenter = Center;
        _seenSize = Size;
        _seenRadius = Radius;
        var t = Transform;
        var scale = Vector3.Abs(t.LossyScale);
        var rot = t.Rotation;
        var c = t.Position + Vector3.Transform(Center * scale, rot);
        if (Shape == NavObstacleShape.Circle)
            return new Footprint(c.X, c.Z, 1f, 0f, 0f, 1f, 0f, 0f, Radius * MathF.Max(scale.X, scale.Z), true);
        var (xx, xz) = Flat(Vector3.Transform(Vector3.UnitX, rot), 1f, 0f);
        var (zx, zz) = Flat(Vector3.Transform(Vector3.UnitZ, rot), -xz, xx);
        return new Footprint(c.X, c.Z, xx, xz, zx, zz, MathF.Abs(Size.X) * scale.X * 0.5f, MathF.Abs(Size.Z) * scale.Z * 0.5f, 0f, false);
    }

    /// <summary>A direction laid on the ground plane; the fallback when it stands straight up.</summary>
    private static (float X, float Z) Flat(Vector3 v, float fallbackX, float fallbackZ)
    {
        float len = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        return len > 1e-5f ? (v.X / len, v.Z / len) : (fallbackX, fallbackZ);
    }

    internal override void OnEnterWorld() => World.Navigation.AddObstacle(this);

    internal override void OnLeaveWorld() => World.Navigation.RemoveObstacle(this);
}
