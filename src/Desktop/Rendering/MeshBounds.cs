using System.Numerics;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Rendering;

namespace BattleSandbox.Desktop.Rendering;

/// <summary>
/// A mesh renderer's world box from a world matrix already in hand, the same box as its Bounds:
/// the frame works out each shape's matrix once and culls and draws with it, instead of walking the
/// transform hierarchy twice for every part of ten thousand mobs.
/// </summary>
internal static class MeshBounds
{
    public static Bounds Of(in Matrix4x4 m, PrimitiveType mesh)
    {
        var half = mesh == PrimitiveType.Plane ? new Vector3(0.5f, 0f, 0.5f) : new Vector3(0.5f);
        var center = new Vector3(m.M41, m.M42, m.M43);
        var ex = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return new Bounds(center, ex * 2f);
    }
}
