using System.Numerics;
using BattleSandbox.Engine.Rendering;

namespace BattleSandbox.Desktop.Rendering;

/// <summary>
/// A capsule keeps round ends however it is stretched: a cylinder between two squashed spheres whose
/// height equals the capsule's width. Splits one into the unit shapes that draw it.
/// </summary>
internal static class CapsuleShape
{
    /// <summary>Writes up to three (shape, model matrix) parts for a capsule of <paramref name="world"/>; returns how many.</summary>
    public static int Parts(Matrix4x4 world, Matrix4x4 cylinderLift, Span<(PrimitiveType Shape, Matrix4x4 Model)> parts)
    {
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sy = new Vector3(world.M21, world.M22, world.M23).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        if (sy <= 1e-6f) return 0;
        float d = MathF.Max(sx, sz) / sy; // cap height in local units
        if (d >= 1f)
        {
            parts[0] = (PrimitiveType.Sphere, world);
            return 1;
        }
        parts[0] = (PrimitiveType.Cylinder, cylinderLift * Matrix4x4.CreateScale(1f, 1f - d, 1f) * world);
        float c = 0.5f - d * 0.5f;
        parts[1] = (PrimitiveType.Sphere, Matrix4x4.CreateScale(1f, d, 1f) * Matrix4x4.CreateTranslation(0f, c, 0f) * world);
        parts[2] = (PrimitiveType.Sphere, Matrix4x4.CreateScale(1f, d, 1f) * Matrix4x4.CreateTranslation(0f, -c, 0f) * world);
        return 3;
    }
}
