using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Rendering;

namespace BattleSandbox.Game.WorldItems;

/// <summary>
/// Makes a pool read as water: its surface breathes between two blues and rings of light spread from the
/// middle and fade; once it has dried up it shrinks away over its fade. Only looks; no random numbers drawn.
/// </summary>
public sealed class WaterShimmer : Component
{
    public const float RipplePeriod = 2.4f;

    [Authored] internal MeshRenderer? _Pool;

    /// <summary>Thin rings over the pool, spread one after another; set in the template.</summary>
    [Authored] internal List<MeshRenderer> _Ripples = new();

    [Authored] internal InteractableWater? _Water;

    [Authored] internal Color _Deep = new(0.16f, 0.45f, 0.78f, 0.92f);
    [Authored] internal Color _Light = new(0.3f, 0.62f, 0.92f, 0.92f);

    private Vector3 _poolScale;
    private float _phase;
    private float _dryFor;

    protected override void Start()
    {
        if (_Pool is not null) _poolScale = _Pool.Transform.LocalScale;
        var p = Transform.Position;
        _phase = MathF.Abs(MathF.Sin(p.X * 39.3468f + p.Z * 11.135f) * 24634.6345f) % 1f;
    }

    protected override void Update()
    {
        float t = (float)(World.Time.Time % 3600.0);
        if (_Water is { IsDry: true }) _dryFor += World.Time.DeltaTime;
        float life = 1f - Math.Clamp(_dryFor / InteractableWater.FadeTime, 0f, 1f);
        if (_Pool is not null)
        {
            _Pool.Color = Color.Lerp(_Deep, _Light, 0.5f + 0.5f * MathF.Sin(t * 1.7f + _phase * 6.28f));
            _Pool.Transform.LocalScale = new Vector3(_poolScale.X * life, _poolScale.Y, _poolScale.Z * life);
        }
        for (int i = 0; i < _Ripples.Count; i++)
        {
            // Each ring grows from the middle to the rim and fades as it goes.
            float p = (t / RipplePeriod + _phase + i / (float)_Ripples.Count) % 1f;
            var ring = _Ripples[i];
            float size = (0.2f + 0.75f * p) * _poolScale.X * life;
            ring.Transform.LocalScale = new Vector3(size, ring.Transform.LocalScale.Y, size);
            ring.Color = ring.Color.WithAlpha(0.45f * (1f - p) * p * 4f * life);
        }
    }
}
