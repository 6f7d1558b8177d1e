using System.Numerics;
using System.Runtime.InteropServices;

namespace BattleSandbox.Engine.Physics;

/// <summary>The core segment and radius of a sphere or capsule, beside its <see cref="GridEntry"/> (unused for boxes).</summary>
[StructLayout(LayoutKind.Sequential, Size = 32)]
internal struct GridShape
{
    public Vector3 P0, Axis;
    public float InvAxisLength2;
    public float Radius;

    public static GridShape For(in WorldShape s) => new()
    {
        P0 = s.P0,
        Axis = s.P1 - s.P0,
        InvAxisLength2 = s.P1 == s.P0 ? 0f : 1f / (s.P1 - s.P0).LengthSquared(),
        Radius = s.Radius,
    };

    /// <summary>
    /// Whether a sphere touches this sphere or capsule. Scalar and branch-free: the nearest point of
    /// the core segment is found with a clamped projection (a sphere has a zero axis).
    /// </summary>
    public readonly bool Touches(Vector3 center, float radius)
    {
        float ox = center.X - P0.X, oy = center.Y - P0.Y, oz = center.Z - P0.Z;
        float t = (ox * Axis.X + oy * Axis.Y + oz * Axis.Z) * InvAxisLength2;
        t = float.MinNative(1f, float.MaxNative(0f, t));
        float dx = ox - Axis.X * t, dy = oy - Axis.Y * t, dz = oz - Axis.Z * t;
        float reach = radius + Radius;
        return dx * dx + dy * dy + dz * dz <= reach * reach;
    }
}
