/*
 * Fills a particle array that is recomputed from index and world time, so no motion accumulates
 * between frames. Awake sizes and registers it, Update refreshes it in place for the renderer to
 * read, and OnDestroy takes it off the registry.
 */
using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Rendering;

namespace BattleSandbox.Desktop.Rendering;

/// <summary>A small ring of rising sparks for the render check scene: shows that particle sources draw.</summary>
public sealed class RenderCheckSparks : Component, IParticleSource
{
    /// <summary>
    /// Read in Awake alone: a later change does nothing, and zero leaves Place nothing to loop
    /// over.
    /// </summary>
    [Authored] public int Count = 24;
    [Authored] public float Radius = 0.8f;
    [Authored] public Color SparkColor = new(1f, 0.7f, 0.25f, 0.9f);

    private ParticleVisual[] _particles = [];

    public bool IsVisible => IsActiveAndEnabled;
    public ReadOnlySpan<ParticleVisual> Particles => _particles;
    public Sprite? ParticleSprite => null;
    public ParticleBlend Blend => ParticleBlend.Additive;

    protected internal override void Awake()
    {
        _particles = new ParticleVisual[Count];
        World.Cameras.Renderers.AddParticles(this);
        Place();
    }

    protected internal override void Update() => Place();

    protected internal override void OnDestroy() => World.Cameras.Renderers.RemoveParticles(this);

    private void Place()
    {
        float t = (float)World.Time.Time;
        var centre = Transform.Position;
        for (int i = 0; i < _particles.Length; i++)
        {
            // A life lasts 1 / 0.35, about 2.9 seconds, with starts spread evenly: spark 12 of 24
            // at t = 1 has phase 0.5 + 0.35 = 0.85 and has risen 1.87.
            float phase = (i / (float)_particles.Length + t * 0.35f) % 1f;
            float angle = i * 2.4f + t;
            var p = centre + new Vector3(MathF.Cos(angle) * Radius * (1f - phase * 0.5f), phase * 2.2f, MathF.Sin(angle) * Radius * (1f - phase * 0.5f));
            // Alpha nears zero as phase nears 1, which hides the jump back to the foot.
            _particles[i] = new ParticleVisual(p, 0.45f * (1f - phase) + 0.1f, SparkColor.WithAlpha(SparkColor.A * (1f - phase)));
        }
    }
}
