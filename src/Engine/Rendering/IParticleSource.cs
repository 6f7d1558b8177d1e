namespace BattleSandbox.Engine.Rendering;

/// <summary>
/// What the backend needs of a particle effect to draw it. An effect component implements this
/// and registers itself with <see cref="RendererRegistry.AddParticles"/> when it enters the world
/// (and removes itself when it leaves); the backend then draws its live particles every frame.
/// </summary>
public interface IParticleSource
{
    /// <summary>False skips the effect (inactive, stopped and empty).</summary>
    bool IsVisible { get; }

    /// <summary>The live particles of this frame; the span is read during drawing only.</summary>
    ReadOnlySpan<ParticleVisual> Particles { get; }

    /// <summary>The picture of one particle; null draws a soft round spot.</summary>
    Sprite? ParticleSprite { get; }

    ParticleBlend Blend { get; }
}
