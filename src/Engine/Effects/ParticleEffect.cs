using BattleSandbox.Engine.Rendering;
using System.Numerics;
using System.Runtime.InteropServices;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;

namespace BattleSandbox.Engine.Effects;

/// <summary>
/// A particle emitter: the look is data (colours, sizes, speeds, rates) that content sets; the
/// engine runs a cheap simulation of the live particles in world space and the renderer draws
/// <see cref="Particles"/>. It plays when it comes to life unless told otherwise.
/// </summary>
public sealed class ParticleEffect : Component, IParticleSource
{
    [Authored] public Color StartColor = Color.White;
    [Authored] public Color EndColor = Color.White.WithAlpha(0f);

    /// <summary>Particles per second while emitting.</summary>
    [Authored] public float EmissionRate = 10f;

    /// <summary>Particles emitted at once when the effect starts (and at each new cycle of a looping one).</summary>
    [Authored] public int BurstCount;

    /// <summary>Seconds a particle lives.</summary>
    [Authored] public float Lifetime = 1f;

    /// <summary>0..1: how much shorter than <see cref="Lifetime"/> a particle may live.</summary>
    [Authored] public float LifetimeVariation;

    [Authored] public float StartSpeed = 1f;

    /// <summary>0..1: how much slower than <see cref="StartSpeed"/> a particle may start.</summary>
    [Authored] public float SpeedVariation;

    [Authored] public float StartSize = 0.2f;
    [Authored] public float EndSize = 0.05f;

    /// <summary>Emission direction in the object's local frame.</summary>
    [Authored] public Vector3 Direction = Vector3.UnitY;

    /// <summary>Half-angle in degrees of the cone around <see cref="Direction"/>; 180 emits every way.</summary>
    [Authored] public float Spread = 25f;

    /// <summary>Particles start within this radius of the object's position.</summary>
    [Authored] public float ShapeRadius;

    /// <summary>Acceleration on every particle (world units per second squared; negative y falls).</summary>
    [Authored] public Vector3 Gravity;

    [Authored] public bool Looping = true;

    /// <summary>Seconds one cycle emits; a non-looping effect stops emitting after it.</summary>
    [Authored] public float Duration = 1f;

    [Authored] public bool PlayOnAwake = true;

    /// <summary>Cap on live particles, so a runaway rate cannot eat the frame.</summary>
    [Authored] public int MaxParticles = 256;

    // PERF: particles are structs in one list, updated in place; nothing is allocated per frame once it has grown.
    private readonly List<Particle> _particles = new();
    private bool _playing;
    private bool _emitting;
    private bool _burstPending;
    private bool _autoPlayPending;
    private float _cycleTime;
    private float _emitCarry;

    /// <summary>The live particles, for the renderer (read-only; world space). Loop by index: a foreach over the interface allocates.</summary>
    public IReadOnlyList<Particle> Particles => _particles;

    public int ParticleCount => _particles.Count;

    /// <summary>Playing: started (or about to, on awake) and not stopped, until a non-looping effect's last particle dies.</summary>
    public bool IsPlaying => _playing || (_autoPlayPending && PlayOnAwake);

    /// <summary>Still making new particles.</summary>
    public bool IsEmitting => _playing && _emitting;

    /// <summary>Playing or with particles still in the air.</summary>
    public bool IsAlive => IsPlaying || _particles.Count > 0;

    /// <summary>Starts emitting from the top of a cycle; does nothing while already playing.</summary>
    public void Play()
    {
        _autoPlayPending = false;
        if (_playing) return;
        _playing = true;
        _emitting = true;
        _burstPending = true;
        _cycleTime = 0f;
        _emitCarry = 0f;
        // PERF: room for what a cycle keeps alive up front, so a new effect's list grows once, not by doubling.
        _particles.EnsureCapacity(ExpectedParticles());
    }

    /// <summary>
    /// Makes room now for what one cycle keeps alive, as <see cref="Play"/> would at its first start: a pool that
    /// makes its copies ahead of time (at a scene's load) keeps their first play from allocating.
    /// </summary>
    public void ReserveParticles() => _particles.EnsureCapacity(ExpectedParticles());

    // Live particles at most: each burst still in the air plus a lifetime of steady emission, within the cap.
    private int ExpectedParticles()
    {
        double life = Math.Clamp((double)Lifetime, 0.0, 3600.0);
        double bursts = Looping ? Math.Ceiling(life / Math.Max(Duration, 1e-3f)) : 1.0;
        double n = Math.Max(0, BurstCount) * Math.Max(1.0, bursts) + Math.Ceiling(Math.Clamp((double)EmissionRate, 0.0, 1e6) * life);
        return n > 0 ? (int)Math.Min(n, Math.Max(0, MaxParticles)) : 0; // also NaN from odd settings
    }

    /// <summary>Stops emitting; the particles in the air live out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _autoPlayPending = false;
        _playing = false;
        _emitting = false;
        _burstPending = false;
        if (clear) _particles.Clear();
    }

    public void Clear() => _particles.Clear();

    /// <summary>Emits particles now, at the object's current position.</summary>
    public void Emit(int count) => Emit(count, World.Effects.Random);

    // The first step decides, so code that adds the component and then sets its fields is heard.
    protected internal override void Awake() => _autoPlayPending = true;

    /// <summary>Fire and sparks add light; smoke, water and fog cover what is behind them.</summary>
    [Authored] public ParticleBlend Blend = ParticleBlend.Alpha;

    /// <summary>The picture of one particle; null draws a soft round spot.</summary>
    [Authored] public Sprite? Sprite;

    // PERF: the renderer reads this buffer, refilled at most once per frame.
    private ParticleVisual[] _visuals = Array.Empty<ParticleVisual>();
    private long _visualsFrame = -1;

    bool IParticleSource.IsVisible => SceneObject.ActiveInHierarchy && _particles.Count > 0;

    ReadOnlySpan<ParticleVisual> IParticleSource.Particles
    {
        get
        {
            long frame = World.Time.FrameCount;
            if (_visualsFrame != frame)
            {
                _visualsFrame = frame;
                if (_visuals.Length < _particles.Count) _visuals = new ParticleVisual[Math.Max(_particles.Count, _visuals.Length * 2)];
                for (int i = 0; i < _particles.Count; i++)
                {
                    var p = _particles[i];
                    _visuals[i] = new ParticleVisual(p.Position, p.Size, p.Color);
                }
            }
            return _visuals.AsSpan(0, _particles.Count);
        }
    }

    Sprite? IParticleSource.ParticleSprite => Sprite;

    ParticleBlend IParticleSource.Blend => Blend;

    internal override void OnEnterWorld()
    {
        World.Effects.Add(this);
        World.Cameras.Renderers.AddParticles(this);
    }

    internal override void OnLeaveWorld()
    {
        World.Effects.Remove(this);
        World.Cameras.Renderers.RemoveParticles(this);
    }

    internal void Simulate(float dt, SeededRandom random)
    {
        if (_autoPlayPending)
        {
            _autoPlayPending = false;
            if (PlayOnAwake) Play();
        }
        Age(dt);
        if (!_playing) return;

        if (_burstPending)
        {
            _burstPending = false;
            Emit(BurstCount, random);
        }
        if (_emitting)
        {
            float cycle = MathF.Max(Duration, 1e-3f);
            float emitFor = dt;
            _cycleTime += dt;
            if (_cycleTime >= cycle)
            {
                if (Looping)
                {
                    _cycleTime %= cycle;
                    _burstPending = true;
                }
                else
                {
                    emitFor = MathF.Max(0f, dt - (_cycleTime - cycle));
                    _emitting = false;
                }
            }
            _emitCarry += MathF.Max(0f, EmissionRate) * emitFor;
            int n = (int)_emitCarry;
            _emitCarry -= n;
            Emit(n, random);
        }
        if (!_emitting && !_burstPending && _particles.Count == 0) _playing = false;
    }

    private void Age(float dt)
    {
        var span = CollectionsMarshal.AsSpan(_particles);
        int kept = 0;
        for (int i = 0; i < span.Length; i++)
        {
            var p = span[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            float t = p.Age / p.Lifetime;
            p.Color = Color.Lerp(StartColor, EndColor, t);
            p.Size = StartSize + (EndSize - StartSize) * t;
            span[kept++] = p;
        }
        if (kept < span.Length) _particles.RemoveRange(kept, span.Length - kept);
    }

    private void Emit(int count, SeededRandom random)
    {
        count = Math.Min(count, MaxParticles - _particles.Count);
        if (count <= 0) return;
        var origin = Transform.Position;
        var axis = Mathf.NormalizedOrZero(Transform.TransformDirection(Direction));
        if (axis == Vector3.Zero) axis = Vector3.UnitY;
        float cosSpread = MathF.Cos(Math.Clamp(Spread, 0f, 180f) * Mathf.Deg2Rad);
        for (int i = 0; i < count; i++)
        {
            var pos = ShapeRadius > 0f ? origin + random.InsideUnitSphere() * ShapeRadius : origin;
            float speed = StartSpeed * (1f - Math.Clamp(SpeedVariation, 0f, 1f) * random.Value);
            float life = MathF.Max(1e-3f, Lifetime * (1f - Math.Clamp(LifetimeVariation, 0f, 1f) * random.Value));
            _particles.Add(new Particle
            {
                Position = pos,
                Velocity = InCone(axis, cosSpread, random) * speed,
                Color = StartColor,
                Size = StartSize,
                Lifetime = life,
            });
        }
    }

    /// <summary>A direction uniformly spread over the cap of the cone around <paramref name="axis"/>.</summary>
    private static Vector3 InCone(Vector3 axis, float cosSpread, SeededRandom random)
    {
        float cosT = 1f - random.Value * (1f - cosSpread);
        float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
        float phi = random.Value * 2f * MathF.PI;
        var helper = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var b1 = Vector3.Normalize(Vector3.Cross(axis, helper));
        var b2 = Vector3.Cross(axis, b1);
        return axis * cosT + (b1 * MathF.Cos(phi) + b2 * MathF.Sin(phi)) * sinT;
    }
}
