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
    public List<MeshRenderer> _Flames = new();

    /// <summary>Whose burning the flames show; set in the template.</summary>
    public InteractableFire? _Fire;

    /// <summary>The smoke above the flames; it stops with them.</summary>
    public BattleSandbox.Engine.Effects.ParticleEffect? _Smoke;

    private readonly List<Vector3> _baseScales = new();
    private readonly List<Color> _baseColors = new();
    private float _phase;
    private float _outFor;

    protected override void Start()
    {
        foreach (var flame in _Flames)
        {
            _baseScales.Add(flame.Transform.LocalScale);
            _baseColors.Add(flame.Color);
        }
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
        for (int i = 0; i < _Flames.Count && i < _baseScales.Count; i++)
        {
            float a = _phase + i * 1.7f;
            float tall = 1f + 0.16f * MathF.Sin(t * 11f + a) + 0.08f * MathF.Sin(t * 23f + 2f * a);
            float wide = 1f + 0.06f * MathF.Sin(t * 9f + 0.5f * a);
            var s = _baseScales[i];
            var flame = _Flames[i];
            flame.Transform.LocalScale = new Vector3(s.X * wide * life, s.Y * tall * life, s.Z * wide * life);
            flame.Transform.LocalRotation = Mathf.Euler(4f * MathF.Sin(t * 5f + a), 0f, 7f * MathF.Sin(t * 6.3f + a));
            float glow = 0.9f + 0.1f * MathF.Sin(t * 17f + 3f * a);
            var c = _baseColors[i];
            flame.Color = new Color(MathF.Min(1f, c.R * glow * 1.05f), c.G * glow, c.B * glow, c.A);
        }
    }
}
