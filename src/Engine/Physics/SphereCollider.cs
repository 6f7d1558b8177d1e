using System.Numerics;
using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Physics;

/// <summary>A sphere; the radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    // Authored (copied on instantiation); setting one has the physics world re-read this collider.
    [Authored] private Vector3 _center;
    [Authored] private float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; MarkChanged(); } }
    public float Radius { get => _radius; set { _radius = value; MarkChanged(); } }

    internal override WorldShape BuildShape(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var c = position + Vector3.Transform(Center * scale, rotation);
        return WorldShape.Rounded(c, c, Radius * MaxComponent(scale));
    }
}
