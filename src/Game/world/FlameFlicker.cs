using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Rendering;

namespace BattleSandbox.Game.WorldItems;

/// <summary>
/// Makes a fire's flame shapes dance: each stretches, sways and pulses in brightness on its own beat,
/// and once the fire is out they shrink away over its fade. Only looks; no random numbers are drawn, so
/// a seeded world plays the same with or without fires on screen.
/// </summary>
public sealed class FlameFlicker : Component
{
    /// <summary>The flame shapes, biggest first; set in the template.</summary>
    [Authored] internal List<MeshRenderer> _Flames = new();

    /// <summary>Whose burning the flames show; set in the template.</summary>
    [Authored] internal InteractableFire? _Fire;

    /// <summary>The warm light on the ground; it pulses with the flames and dies with them.</summary>
    [Authored] internal SpriteRenderer? _Glow;

    /// <summary>The smoke above the flames; it stops with them.</summary>
    [Authored] internal BattleSandbox.Engine.Effects.ParticleEffect? _Smoke;

    /// <summary>
    /// The shapes' rest scales and colours and the glow's alpha, taken from the template by <see cref="KeepRestPose"/>.
    /// Authored, so a fire that spreads by copying its live, flickering self starts from the rest pose, not
    /// from whatever its parent's flames looked like at that moment.
    /// </summary>
    [Authored] internal List<Vector3> _RestScales = new();
    [Authored] internal List<Color> _RestColors = new();
    [Authored] internal float _RestGlowAlpha;

    private float _phase;
    private float _outFor;

    /// <summary>Content calls this once the template's shapes are in place.</summary>
    public void KeepRestPose()
    {
        _RestScales.Clear();
        _RestColors.Clear();
        foreach (var flame in _Flames)
        {
            _RestScales.Add(flame.Transform.LocalScale);
            _RestColors.Add(flame.Color);
        }
        _RestGlowAlpha = _Glow?.Color.A ?? 0f;
    }

    protected override void Start()
    {
        // Neighbouring fires must not beat in step: the beat comes from where the fire stands.
        var p = Transform.Position;
        _phase = MathF.Abs(MathF.Sin(p.X * 12.9898f + p.Z * 78.233f) * 43758.5453f) % (2f * MathF.PI);
    }

    protected override void Update()
    {
        float t = (float)(World.Time.Time % 3600.0);
        if (_Fire is { IsBurning: false })
        {
            if (_outFor == 0f) _Smoke?.Stop();
            _outFor += World.Time.DeltaTime;
        }
        float life = 1f - Math.Clamp(_outFor / InteractableFire.FadeTime, 0f, 1f);
        if (_Glow is not null) _Glow.Color = _Glow.Color.WithAlpha(_RestGlowAlpha * life * (0.8f + 0.2f * MathF.Sin(t * 13f + _phase)));
        for (int i = 0; i < _Flames.Count && i < _RestScales.Count && i < _RestColors.Count; i++)
        {
            float a = _phase + i * 1.7f;
            float tall = 1f + 0.16f * MathF.Sin(t * 11f + a) + 0.08f * MathF.Sin(t * 23f + 2f * a);
            float wide = 1f + 0.06f * MathF.Sin(t * 9f + 0.5f * a);
            var s = _RestScales[i];
            var flame = _Flames[i];
            flame.Transform.LocalScale = new Vector3(s.X * wide * life, s.Y * tall * life, s.Z * wide * life);
            flame.Transform.LocalRotation = Mathf.Euler(4f * MathF.Sin(t * 5f + a), 0f, 7f * MathF.Sin(t * 6.3f + a));
            float glow = 0.9f + 0.1f * MathF.Sin(t * 17f + 3f * a);
            var c = _RestColors[i];
            flame.Color = new Color(MathF.Min(1f, c.R * glow * 1.05f), c.G * glow, c.B * glow, c.A);
        }
    }
}
