using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Physics;

/// <summary>
/// Hears of the colliders on one object (<see cref="PhysicsWorld.SetWatcher"/>): an index that lays things out
/// by where the physics last saw them learns what to look at again before the next sync.
/// </summary>
public interface IColliderWatcher
{
    /// <summary>A collider on the object may have moved, or its activity, layer, trigger flag or shape changed.</summary>
    void ColliderMoved(Transform transform);

    /// <summary>A collider was added to the object or removed from it.</summary>
    void CollidersChanged(Transform transform);
}
