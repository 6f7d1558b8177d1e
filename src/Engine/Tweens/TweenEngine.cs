using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Tweens;

/// <summary>Runs every live tween on the world's scaled time.</summary>
public sealed class TweenEngine
{
    private readonly World _world;

    internal TweenEngine(World world) => _world = world;

    internal void Step(float deltaTime) { _ = _world; _ = deltaTime; }
}
