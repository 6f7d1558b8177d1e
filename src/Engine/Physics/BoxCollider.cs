using System.Numerics;

namespace BattleSandbox.Engine.Physics;

/// <summary>An oriented box, sized in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    private Vector3 _keptCenter, _keptSize = new(float.NaN);

    internal override bool ShapeFieldsChanged()
    {
        bool changed = !Center.Equals(_keptCenter) || !Size.Equals(_keptSize);
        _keptCenter = Center;
        _keptSize = Size;
        return changed;
    }

    internal override WorldShape BuildShape(Vector3 position, Quaternion rotation, Vector3 scale) =>
        WorldShape.Box(position + Vector3.Transform(Center * scale, rotation), rotation, Vector3.Abs(Size * scale) * 0.5f);
}
