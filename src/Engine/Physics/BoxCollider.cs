using System.Numerics;

namespace BattleSandbox.Engine.Physics;

/// <summary>An oriented box, sized in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    // Authored (copied on instantiation); setting one has the physics world re-read this collider.
    private Vector3 _Center;
    private Vector3 _Size = Vector3.One;

    public Vector3 Center { get => _Center; set { _Center = value; MarkChanged(); } }
    public Vector3 Size { get => _Size; set { _Size = value; MarkChanged(); } }

    internal override WorldShape BuildShape(Vector3 position, Quaternion rotation, Vector3 scale) =>
        WorldShape.Box(position + Vector3.Transform(Center * scale, rotation), rotation, Vector3.Abs(Size * scale) * 0.5f);
}
