using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace BattleSandbox.Engine.Physics;

/// <summary>The core segment and radius of a sphere or capsule, beside its <see cref="GridEntry"/> (unused for boxes).</summary>
[StructLayout(LayoutKind.Sequential, Size = 32)]
internal struct GridShape
{
    public Vector3 P0, Axis;
    public float InvAxisLength2;
    public float Radius;

    // PERF: put together in one vector register: filled field by field, the copy out read the 32 bytes back
    // as one load over eight smaller stores, the last waiting on the division, and stalled every sync of a mover.
    public static GridShape For(in WorldShape s)
    {
        var axis = s.P1 - s.P0;
        float inverse = s.P1 == s.P0 ? 0f : 1f / axis.LengthSquared();
        var packed = Vector256.Create(s.P0.X, s.P0.Y, s.P0.Z, axis.X, axis.Y, axis.Z, inverse, s.Radius);
        return Unsafe.As<Vector256<float>, GridShape>(ref packed);
    }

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
