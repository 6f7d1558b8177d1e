using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Physics;

/// <summary>The world's colliders and the queries over them.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;
    private readonly List<Collider> _colliders = new();

    internal PhysicsWorld(World world) => _world = world;

    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void Add(Collider c) => _colliders.Add(c);

    internal void Remove(Collider c) => _colliders.Remove(c);

    /// <summary>One fixed step: trigger contacts.</summary>
    internal void FixedStep() { _ = _world; }
}
