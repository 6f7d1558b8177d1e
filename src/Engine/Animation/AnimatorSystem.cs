using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Animation;

/// <summary>Advances the animators' state clocks, for the renderer's poses.</summary>
public sealed class AnimatorSystem
{
    private readonly World _world;

    internal AnimatorSystem(World world) => _world = world;

    internal void Step(float deltaTime) { _ = _world; _ = deltaTime; }
}
