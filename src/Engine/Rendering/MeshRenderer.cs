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

    // The drawing side's copy of the world matrix and the pose stamp it was worked out at (main thread only).
    private Matrix4x4 _drawnWorld;
    private long _drawnStamp = -1;

    /// <summary>
    /// The world matrix for drawing, worked out again only when this object or a parent has moved since
    /// (the pose stamps say so); <paramref name="parentWorld"/> gives the parent's matrix when it must be.
    /// PERF: still scenery and standing crowds cost a walk up the parents a frame, not a chain of matrices.
    /// </summary>
    internal Matrix4x4 DrawnWorld<TParent>(ref TParent parentWorld) where TParent : struct, IParentMatrix
    {
        var t = Transform;
        long stamp = t.ChainStamp();
        if (stamp == _drawnStamp && stamp != 0) return _drawnWorld;
        _drawnWorld = t.Parent is { } parent ? t.LocalMatrix * parentWorld.Of(parent) : t.LocalMatrix;
        _drawnStamp = stamp;
        return _drawnWorld;
    }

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
