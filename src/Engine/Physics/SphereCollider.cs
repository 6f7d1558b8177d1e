using System.Numerics;

namespace BattleSandbox.Engine.Physics;

/// <summary>A sphere; the radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;

    internal override WorldShape BuildShape(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var c = position + Vector3.Transform(Center * scale, rotation);
        return WorldShape.Rounded(c, c, Radius * MaxComponent(scale));
    }
}
