/*
 * Checks how a ParticleEffect emits, ages, moves and ends its particles when the world is stepped
 * at a fixed sixtieth of a second. NewEffect adds an effect to the shared world and configures it
 * before the first step, and Run then advances time by whole frames. Expected counts follow from
 * rate, burst, cycle length and lifetime, so tests that count births use long lifetimes to keep
 * deaths out of the sum. Two tests deal with randomness: equal seeds must give equal particles,
 * and the world's own random numbers must stay untouched.
 */
using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Effects;
using BattleSandbox.Engine.Maths;

namespace BattleSandbox.Engine.Tests.Effects;

public class ParticleEffectTests
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// The last test creates a second generator from this same seed, so the two numbers must be
    /// changed together.
    /// </summary>
    private readonly World _world = new(new WorldOptions { Seed = 7 });

    private void Run(float seconds)
    {
        // Rounds to the nearest whole frame, since the division can land just below an integer and
        // a plain cast would lose a frame. For example, 0.55 seconds gives 33 steps.
        for (int i = 0, n = (int)MathF.Round(seconds / Frame); i < n; i++) _world.Step(Frame);
    }

    private ParticleEffect NewEffect(Action<ParticleEffect> setup)
    {
        var e = _world.CreateObject("fx").AddComponent<ParticleEffect>();
        setup(e);
        return e;
    }

    [Fact]
    public void A_burst_appears_at_once_and_a_one_shot_effect_ends_when_its_particles_die()
    {
        var e = NewEffect(e => { e.BurstCount = 20; e.EmissionRate = 0f; e.Looping = false; e.Lifetime = 0.5f; e.Duration = 0.2f; });
        _world.Step(Frame);
        Assert.Equal(20, e.ParticleCount);
        Assert.True(e.IsPlaying);

        // Takes the effect to 34 frames, past both the 0.2 second cycle and the 30 frames its
        // particles live.
        Run(0.55f);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
        Assert.False(e.IsAlive);
    }

    /// <summary>
    /// Expected counts are the rate times the emitting time: 30 × 2 = 60 when looping, but 10 × 1 =
    /// 10 and 100 × 0.5 = 50 when a single cycle ends emission before the run does.
    /// </summary>
    [Theory]
    [InlineData(30f, 1f, true, 2f, 60)]    // looping: keeps emitting for the whole run
    [InlineData(10f, 1f, false, 2f, 10)]   // one cycle of one second, then no more
    [InlineData(100f, 0.5f, false, 1f, 50)]
    public void The_emission_rate_gives_particles_per_second_within_the_cycle(float rate, float duration, bool looping, float run, int expected)
    {
        // The long lifetime and high cap keep every emitted particle in the count. The check below
        // allows one either way for a birth that falls on the edge of a frame.
        var e = NewEffect(e => { e.EmissionRate = rate; e.Duration = duration; e.Looping = looping; e.Lifetime = 100f; e.MaxParticles = 10000; });
        Run(run);
        Assert.InRange(e.ParticleCount, expected - 1, expected + 1);
    }

    [Fact]
    public void A_looping_effect_bursts_again_at_each_cycle()
    {
        var e = NewEffect(e => { e.BurstCount = 5; e.EmissionRate = 0f; e.Duration = 0.5f; e.Lifetime = 100f; });
        Run(0.25f);
        Assert.Equal(5, e.ParticleCount);
        // Now at 0.75 seconds: bursts came at 0 and 0.5, and the next is due at 1.0, so there are
        // two lots of 5.
        Run(0.5f);
        Assert.Equal(10, e.ParticleCount);
    }

    [Fact]
    public void Stop_ends_emission_and_lets_the_particles_in_the_air_live_out()
    {
        var e = NewEffect(e => { e.EmissionRate = 60f; e.Lifetime = 0.5f; });
        // 18 frames at 60 per second give about one particle a frame, and none has yet reached its
        // half second.
        Run(0.3f);
        int before = e.ParticleCount;
        Assert.True(before > 10);

        e.Stop();
        Assert.False(e.IsPlaying);
        Assert.True(e.IsAlive);
        _world.Step(Frame);
        Assert.True(e.ParticleCount is > 0 and <= 20);
        // One frame has passed since Stop, so these 30 take even the youngest particle beyond its
        // lifetime.
        Run(0.5f);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsAlive);

        e.Play();
        Run(0.3f);
        Assert.True(e.ParticleCount > 10);
        // Clearing empties the effect within the call; the count is read without another step.
        e.Stop(clear: true);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void Without_play_on_awake_nothing_happens_until_play()
    {
        var e = NewEffect(e => { e.PlayOnAwake = false; e.EmissionRate = 60f; });
        Run(0.5f);
        Assert.False(e.IsPlaying);
        Assert.Equal(0, e.ParticleCount);

        var quiet = _world.CreateObject("quiet");
        var template = new SceneObject("QuietFx");
        // Set on the template, so the copy must carry the setting over and stay quiet from its
        // first frame.
        template.AddComponent<ParticleEffect>().PlayOnAwake = false;
        var copy = _world.Instantiate(template, new Vector3(1, 0, 0), parent: quiet.Transform).GetComponent<ParticleEffect>()!;
        Run(0.5f);
        Assert.False(copy.IsPlaying);
        Assert.Equal(0, copy.ParticleCount);
        copy.Play();
        Run(0.5f);
        Assert.True(copy.ParticleCount > 0);
    }

    [Fact]
    public void Colour_and_size_follow_the_age_of_each_particle()
    {
        var e = NewEffect(e =>
        {
            e.BurstCount = 1; e.EmissionRate = 0f; e.Lifetime = 1f; e.Looping = false;
            e.StartColor = new Color(1f, 0f, 0f, 1f); e.EndColor = new Color(0f, 0f, 1f, 0f);
            e.StartSize = 1f; e.EndSize = 0f;
        });
        _world.Step(Frame); // born
        Run(0.5f);
        var p = e.Particles[0];
        // Compared to one decimal only, because the age depends on how the birth frame is counted.
        // The checks that follow use the particle's actual age and can be stricter.
        Assert.Equal(0.5f, p.NormalizedAge, 1);
        Assert.Equal(1f - p.NormalizedAge, p.Size, 3);
        Assert.Equal(1f - p.NormalizedAge, p.Color.R, 3);
        Assert.Equal(p.NormalizedAge, p.Color.B, 3);
    }

    [Fact]
    public void Particles_leave_along_the_rotated_direction_within_the_spread_and_fall_with_gravity()
    {
        var e = NewEffect(e =>
        {
            e.BurstCount = 200; e.EmissionRate = 0f; e.Lifetime = 10f; e.MaxParticles = 500;
            e.Direction = Vector3.UnitY; e.Spread = 20f; e.StartSpeed = 3f; e.Gravity = new Vector3(0f, -4f, 0f);
        });
        e.Transform.Position = new Vector3(5f, 1f, 0f);
        e.Transform.LocalRotation = Mathf.Euler(0f, 0f, 90f); // local up now points along world -x
        var axis = e.Transform.TransformDirection(Vector3.UnitY);
        _world.Step(Frame); // born this frame, not yet moved

        // A dot product of unit vectors is the cosine of the angle between them, so a value of at
        // least cos 20°, about 0.94, means 20 degrees or less from the axis.
        float cos20 = MathF.Cos(20f * Mathf.Deg2Rad);
        foreach (var p in e.Particles)
        {
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), axis) >= cos20 - 1e-3f);
        }
        float meanY = e.Particles.Average(p => p.Velocity.Y);
        Run(1f);
        // One second of gravity at -4 lowers the mean vertical speed by about 4; 3.5 leaves room
        // for frame counting.
        Assert.True(e.Particles.Average(p => p.Velocity.Y) < meanY - 3.5f);
        Assert.True(e.Particles.All(p => p.Position.X < 5f));
    }

    [Fact]
    public void The_particle_cap_holds()
    {
        var e = NewEffect(e => { e.EmissionRate = 1000f; e.Lifetime = 10f; e.MaxParticles = 40; });
        // Without the cap there would be about 1000 particles, as none dies within the second.
        Run(1f);
        Assert.Equal(40, e.ParticleCount);
    }

    [Fact]
    public void Paused_time_freezes_the_particles()
    {
        var e = NewEffect(e => { e.EmissionRate = 30f; e.Lifetime = 1f; e.StartSpeed = 1f; });
        Run(0.5f);
        var before = e.Particles.Select(p => p.Position).ToArray();
        _world.Time.TimeScale = 0f;
        // The world is still stepped 60 times, but scaled time stands still. Comparing whole
        // arrays also shows that none was born or died.
        Run(1f);
        Assert.Equal(before, e.Particles.Select(p => p.Position).ToArray());
    }

    [Fact]
    public void A_copy_of_an_effect_template_plays_where_it_is_made_and_dies_with_its_object()
    {
        var template = new SceneObject("MobDamage");
        var fx = template.AddComponent<ParticleEffect>();
        // With a start speed of zero the particles stay where they were born, so their positions
        // show where the copy emits.
        fx.BurstCount = 8; fx.EmissionRate = 0f; fx.Spread = 180f; fx.StartSpeed = 0f; fx.Looping = false;

        var copy = _world.Instantiate(template, new Vector3(3f, 0.5f, -2f)).GetComponent<ParticleEffect>()!;
        _world.Step(Frame);
        Assert.Equal(8, copy.ParticleCount);
        Assert.All(copy.Particles, p => Assert.Equal(new Vector3(3f, 0.5f, -2f), p.Position));
        Assert.Equal(0, fx.ParticleCount); // templates never run

        // Destruction is due after 2 seconds; the 2.1 seconds run next go a few frames beyond
        // that.
        _world.Destroy(copy.SceneObject, 2f);
        Run(2.1f);
        Assert.DoesNotContain(copy, _world.Effects.Effects);
    }

    [Fact]
    public void The_same_seed_replays_the_same_particles()
    {
        // Builds a new world on each call, so the seed is what makes the two samples agree.
        static Vector3[] Sample()
        {
            var world = new World(new WorldOptions { Seed = 99 });
            var e = world.CreateObject("fx").AddComponent<ParticleEffect>();
            e.EmissionRate = 50f; e.Spread = 90f; e.ShapeRadius = 0.5f; e.SpeedVariation = 0.5f;
            for (int i = 0; i < 30; i++) world.Step(Frame);
            return e.Particles.Select(p => p.Position).ToArray();
        }
        Assert.Equal(Sample(), Sample());
    }

    [Fact]
    public void Particles_leave_the_worlds_seeded_numbers_alone()
    {
        var e = NewEffect(e => { e.EmissionRate = 200f; e.BurstCount = 50; e.Spread = 90f; e.ShapeRadius = 0.5f; e.SpeedVariation = 0.5f; e.MaxParticles = 1000; });
        Run(0.5f);
        Assert.True(e.ParticleCount > 50);
        var untouched = new SeededRandom(7);
        // The world's next four numbers must be the first four of a new generator with its seed,
        // which holds only if neither emission nor setup has drawn from it.
        for (int i = 0; i < 4; i++) Assert.Equal(untouched.NextUInt(), _world.Random.NextUInt());
    }
}
