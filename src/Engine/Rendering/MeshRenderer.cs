using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;

namespace BattleSandbox.Engine.Rendering;

/// <summary>Draws a primitive shape in a colour, sized by its object's transform, lit by the sun.</summary>
public sealed class MeshRenderer : Renderer
{
    [Authored] public PrimitiveType Mesh = PrimitiveType.Box;
    [Authored] public Color Color = Color.White;

    /// <summary>Casts a soft round shadow on the ground under it.</summary>
    [Authored] public bool BlobShadow;

    /// <summary>Ignores the light (flashes, glows); drawn in its plain colour.</summary>
    [Authored] public bool Unlit;

    /// <summary>How far the colour is washed to white for this frame (a hit flash); only how it looks.</summary>
    public float Flash { get; set; }

    /// <summary>World-space bounds of the shape (the rotated unit box, axis-aligned).</summary>
    public override Bounds Bounds
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            var half = Mesh == PrimitiveType.Plane ? new Vector3(0.5f, 0f, 0.5f) : new Vector3(0.5f);
            var center = Vector3.Transform(Vector3.Zero, m);
            var ex = new Vector3(
                MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
                MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
                MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
            return new Bounds(center, ex * 2f);
        }
    }
}
