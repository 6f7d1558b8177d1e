using BattleSandbox.Engine.Maths;

namespace BattleSandbox.Engine.Effects;

/// <summary>Steps every particle effect on scaled time; the renderer draws what <see cref="Effects"/> holds.</summary>
public sealed class EffectsSystem
{
    private readonly List<ParticleEffect> _effects = new();

    internal EffectsSystem(SeededRandom random) => Random = random;

    /// <summary>Every particle effect in the world, in creation order.</summary>
    public IReadOnlyList<ParticleEffect> Effects => _effects;

    internal SeededRandom Random { get; }

    internal void Add(ParticleEffect effect) => _effects.Add(effect);

    internal void Remove(ParticleEffect effect) => _effects.Remove(effect);

    internal void Step(float deltaTime)
    {
        if (deltaTime <= 0f) return;
        foreach (var e in _effects)
            if (e.IsActiveAndEnabled) e.Simulate(deltaTime, Random);
    }
}
