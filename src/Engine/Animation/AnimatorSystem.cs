using BattleSandbox.Engine.Timing;

namespace BattleSandbox.Engine.Animation;

/// <summary>The list of animators, and the scaled world clock every running animator's clock is read from.</summary>
public sealed class AnimatorSystem
{
    private readonly List<Animator> _animators = new();

    private readonly GameTime _time;

    internal AnimatorSystem(GameTime time) => _time = time;

    /// <summary>Every animator in the world, in creation order.</summary>
    public IReadOnlyList<Animator> Animators => _animators;

    internal void Add(Animator animator) => _animators.Add(animator);

    internal void Remove(Animator animator) => _animators.Remove(animator);

    /// <summary>Scaled seconds since the world started; every running animator's clock is read from it.</summary>
    public double Clock => _time.Time;
}
