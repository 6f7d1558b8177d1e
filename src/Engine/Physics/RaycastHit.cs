using System.Numerics;
using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Physics;

/// <summary>Where a ray met a collider. The default value is the empty hit: zeros and no collider.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider? Collider)
{
    public Transform? Transform => Collider?.Transform;
}
