using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Animation;

/// <summary>The animators' clock on scaled time, for the renderer's poses, and the list of animators.</summary>
public sealed class AnimatorSystem
{
    private readonly List<Animator> _animators = new();

    internal AnimatorSystem(World world) { _ = world; }

    /// <summary>Every animator in the world, in creation order.</summary>
    public IReadOnlyList<Animator> Animators => _animators;

    internal void Add(Animator animator) => _animators.Add(animator);

    internal void Remove(Animator animator) => _animators.Remove(animator);

    /// <summary>Scaled seconds stepped so far; every running animator's clock is read from it.</summary>
    public double Clock { get; private set; }

    internal void Step(float deltaTime)
    {
        if (deltaTime > 0f) Clock += deltaTime;
    }
}
