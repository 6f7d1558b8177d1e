using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Navigation;

/// <summary>The walkable grid and the agents that move over it.</summary>
public sealed class NavigationWorld
{
    private readonly World _world;

    internal NavigationWorld(World world) => _world = world;

    internal void Step(float deltaTime) { _ = _world; _ = deltaTime; }
}
