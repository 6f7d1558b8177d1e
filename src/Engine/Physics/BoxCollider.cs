using System.Numerics;
using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Physics;

/// <summary>An oriented box, sized in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    // Authored (copied on instantiation); setting one has the physics world re-read this collider.
    [Authored] private Vector3 _center;
    [Authored] private Vector3 _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; MarkChanged(); } }
    public Vector3 Size { get => _size; set { _size = value; MarkChanged(); } }

    internal override WorldShape BuildShape(Vector3 position, Quaternion rotation, Vector3 scale) =>
        WorldShape.Box(position + Vector3.Transform(Center * scale, rotation), rotation, Vector3.Abs(Size * scale) * 0.5f);
}
