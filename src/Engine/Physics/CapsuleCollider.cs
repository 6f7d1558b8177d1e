/*
 * Turns an authored capsule into a world-space segment with a radius. Setters mark the collider
 * changed, so the physics world re-reads it at its next sync. BuildShape passes the fields to the
 * static Capsule, which uses only its arguments, so CharacterController can share it with a fixed
 * Y axis.
 */
using System.Numerics;
using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Physics;

/// <summary>A capsule standing along a local axis; <see cref="Height"/> includes both round ends.</summary>
public sealed class CapsuleCollider : Collider
{
    // Authored (copied on instantiation); setting one has the physics world re-read this collider.
    [Authored] private Vector3 _center;
    [Authored] private float _radius = 0.5f;
    [Authored] private float _height = 2f;
    [Authored] private CapsuleAxis _direction = CapsuleAxis.Y;

    public Vector3 Center { get => _center; set { _center = value; MarkChanged(); } }
    public float Radius { get => _radius; set { _radius = value; MarkChanged(); } }
    public float Height { get => _height; set { _height = value; MarkChanged(); } }
    public CapsuleAxis Direction { get => _direction; set { _direction = value; MarkChanged(); } }

    internal override WorldShape BuildShape(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Capsule(position, rotation, scale, Center, Radius, Height, Direction);

    internal static WorldShape Capsule(Vector3 position, Quaternion rotation, Vector3 scale,
        Vector3 center, float radius, float height, CapsuleAxis direction)
    {
        var c = position + Vector3.Transform(center * scale, rotation);
        Vector3 localAxis;
        float axisScale, radiusScale;
        // Length scales along the capsule's axis; the radius takes the larger cross scale, because
        // the shape holds a single radius.
        switch (direction)
        {
            case CapsuleAxis.X: localAxis = Vector3.UnitX; axisScale = scale.X; radiusScale = MathF.Max(scale.Y, scale.Z); break;
            case CapsuleAxis.Z: localAxis = Vector3.UnitZ; axisScale = scale.Z; radiusScale = MathF.Max(scale.X, scale.Y); break;
            default: localAxis = Vector3.UnitY; axisScale = scale.Y; radiusScale = MathF.Max(scale.X, scale.Z); break;
        }
        float r = radius * radiusScale;
        // Distance from centre to each end-sphere centre: default sizes at scale (1, 2, 3) give r
        // = 1.5 and half = 2 - 1.5 = 0.5. Heights under the diameter clamp to 0, leaving a sphere.
        float half = MathF.Max(0f, height * axisScale * 0.5f - r);
        var axis = Vector3.Transform(localAxis, rotation) * half;
        return WorldShape.Rounded(c - axis, c + axis, r);
    }
}
