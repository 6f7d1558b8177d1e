using System.Numerics;
using BattleSandbox.Engine.Rendering;

namespace BattleSandbox.Game.Combat;

/// <summary>
/// What a player needs to read a fight, kept per world for the drawing: which mobs were hurt and when,
/// and the last shots and deaths. It only records; nothing in the simulation reads it, and it draws no
/// random numbers, so a seeded battle plays the same with or without it.
/// </summary>
public sealed class CombatFeedback : IPresenter
{
    /// <summary>A hurt mob's bar shows this long after its last hit, the last part fading.</summary>
    public const float BarSeconds = 2f;
    public const float BarFadeSeconds = 0.4f;
    /// <summary>The body flashes white this long after a hit.</summary>
    public const float FlashSeconds = 0.12f;
    /// <summary>A shot's muzzle flash and tracer show this long.</summary>
    public const float ShotSeconds = 0.08f;
    /// <summary>A death's puff lasts this long.</summary>
    public const float PuffSeconds = 0.6f;

    /// <summary>One recent shot: from the muzzle toward the target.</summary>
    public readonly record struct Shot(Vector3 From, Vector3 To, double Time);

    /// <summary>One recent death, where the body stood.</summary>
    public readonly record struct Death(Vector3 Position, double Time);

    // PERF: fixed rings, written in place; a battle fires thousands of shots a second and none of them allocates.
    private readonly Shot[] _shots = new Shot[512];
    private readonly Death[] _deaths = new Death[128];
    private int _shotCount, _shotNext, _deathCount, _deathNext;
    private readonly List<HealthMob> _hurt = new();
    private double _lastTidy;
    private readonly Engine.Core.World _world;

    private CombatFeedback(Engine.Core.World world)
    {
        _world = world;
        // The flashes are only looks: posed for drawn frames, never in a run without a window.
        world.Cameras.Renderers.AddPresenter(this);
    }

    public static CombatFeedback Of(Engine.Core.World world) => world.Attached(static w => new CombatFeedback(w));

    private double Now => _world.Time.Time;

    /// <summary>Mobs hurt within the last <see cref="BarSeconds"/> (and maybe a few older ones not yet tidied).</summary>
    public IReadOnlyList<HealthMob> Hurt => _hurt;

    public int ShotCount => _shotCount;

    /// <summary>The i-th kept shot, oldest first.</summary>
    public Shot ShotAt(int i) => _shots[(_shotNext - _shotCount + i + _shots.Length) % _shots.Length];

    public int DeathCount => _deathCount;

    public Death DeathAt(int i) => _deaths[(_deathNext - _deathCount + i + _deaths.Length) % _deaths.Length];

    internal void NoteHit(HealthMob mob)
    {
        // Drawn frames tidy the list; without a window it is tidied here, every couple of seconds,
        // so a long battle never keeps the mobs it has lost.
        if (Now - _lastTidy >= BarSeconds) Tidy();
        mob.LastHitTime = Now;
        if (mob.HurtListed) return;
        mob.HurtListed = true;
        _hurt.Add(mob);
    }

    internal void NoteShot(Vector3 from, Vector3 to)
    {
        _shots[_shotNext] = new Shot(from, to, Now);
        _shotNext = (_shotNext + 1) % _shots.Length;
        if (_shotCount < _shots.Length) _shotCount++;
    }

    internal void NoteDeath(Vector3 position)
    {
        _deaths[_deathNext] = new Death(position, Now);
        _deathNext = (_deathNext + 1) % _deaths.Length;
        if (_deathCount < _deaths.Length) _deathCount++;
    }

    /// <summary>How strongly a mob's health bar shows now: 1 after a hit, fading to 0 at <see cref="BarSeconds"/>.</summary>
    public float BarAlpha(HealthMob mob)
    {
        double since = Now - mob.LastHitTime;
        if (!mob.SceneObject.Exists() || since < 0 || since >= BarSeconds) return 0f;
        return (float)Math.Clamp((BarSeconds - since) / BarFadeSeconds, 0.0, 1.0);
    }

    public bool IsBarShown(HealthMob mob) => BarAlpha(mob) > 0f;

    /// <summary>How white a mob's body is now: 1 at the hit, gone after <see cref="FlashSeconds"/>.</summary>
    public float FlashAmount(HealthMob mob)
    {
        double since = Now - mob.LastHitTime;
        return since < 0 || since >= FlashSeconds ? 0f : (float)(1.0 - since / FlashSeconds);
    }

    /// <summary>Washes each freshly hit body toward white for the frame about to be drawn.</summary>
    public void Present()
    {
        Tidy();
        for (int i = 0; i < _hurt.Count; i++) _hurt[i].Flash(FlashAmount(_hurt[i]));
    }

    /// <summary>Drops the mobs whose bars are over or that are gone.</summary>
    public void Tidy()
    {
        _lastTidy = Now;
        int kept = 0;
        for (int i = 0; i < _hurt.Count; i++)
        {
            var mob = _hurt[i];
            if (mob.SceneObject.Exists() && Now - mob.LastHitTime < BarSeconds) _hurt[kept++] = mob;
            else
            {
                mob.HurtListed = false;
                mob.Flash(0f);
            }
        }
        _hurt.RemoveRange(kept, _hurt.Count - kept);
    }
}
