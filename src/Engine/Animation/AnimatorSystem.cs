using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Animation;

/// <summary>Advances the animators' clocks on scaled time, for the renderer's poses.</summary>
public sealed class AnimatorSystem
{
    private readonly List<Animator> _animators = new();

    internal AnimatorSystem(World world) { _ = world; }

    /// <summary>Every animator in the world, in creation order.</summary>
    public IReadOnlyList<Animator> Animators => _animators;

    internal void Add(Animator animator) => _animators.Add(animator);

    internal void Remove(Animator animator) => _animators.Remove(animator);

    internal void Step(float deltaTime)
    {
        if (deltaTime <= 0f) return;
        foreach (var a in _animators)
            if (a.IsActiveAndEnabled) a.Advance(deltaTime);
    }
}
