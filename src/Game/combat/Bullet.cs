using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Physics;

namespace BattleSandbox.Game.Combat;

/// <summary>
/// A shot in flight: flies level at its muzzle height toward the hit's target point at 20 units a second,
/// in a straight line at constant speed, and ends at the first thing it touches or at the end of its flight.
/// It carries no collider.
/// <para>It moves itself as a linear, speed-based move tween begun at the shot would: the first step in the
/// shot's own frame, then each frame the contact check, the step and the end of the flight; so a bullet taken
/// from the pool allocates nothing.</para>
/// </summary>
public abstract class Bullet : Component
{
    public const float Speed = 20f;
    public const float ContactRadius = 0.1f;

    protected DamageInfo _dInfo;
    protected Transform _transform = null!;

    // Ending the flight and touching something can both happen in one frame; a bullet ends once per flight.
    private bool _exploded;
    private Vector3 _from, _to;
    private float _length, _flown;
    private long _launchFrame;
    private double _launchedAt;
    private BulletPool? _pool;
    private SceneObject? _template;

    // PERF: one slot is enough to learn whether anything is touched.
    private readonly Collider[] _touch = new Collider[1];

    public DamageInfo DamageInfo => _dInfo;

    public bool HasExploded => _exploded;

    /// <summary>World time of this flight's start; a pooled bullet flies many times.</summary>
    public double LaunchedAt => _launchedAt;

    internal void PooledAs(BulletPool pool, SceneObject template)
    {
        _pool = pool;
        _template = template;
    }

    /// <summary>Arms and launches the bullet toward (<c>TargetPos.x</c>, its own height, <c>TargetPos.z</c>).</summary>
    public virtual void Init(DamageInfo dInfo)
    {
        _transform = Transform;
        _dInfo = dInfo;
        _exploded = false;
        _from = _transform.Position;
        _to = new Vector3(dInfo.TargetPos.X, _from.Y, dInfo.TargetPos.Z);
        _length = Vector3.Distance(_from, _to);
        _flown = 0f;
        _launchFrame = World.Time.FrameCount;
        _launchedAt = World.Time.Time;
        // A tween begun now moves in this frame already; the contact check first looks the next frame.
        Fly();
    }

    protected override void Update()
    {
        if (_exploded || _launchFrame == World.Time.FrameCount) return;
        if (World.Physics.OverlapSphereNonAlloc(_transform.Position, ContactRadius, _touch) > 0)
        {
            _touch[0] = null!;
            Explode();
            return;
        }
        Fly();
    }

    /// <summary>One frame's step of the flight; the flight's end is where the bullet explodes.</summary>
    private void Fly()
    {
        _flown += Speed * World.Time.DeltaTime;
        if (_flown >= _length)
        {
            _transform.Position = _to;
            Explode();
            return;
        }
        _transform.Position = Vector3.Lerp(_from, _to, _flown / _length);
    }

    /// <summary>
    /// Ends the flight: it stops (tweens on it are killed without completing) and the bullet is gone, put
    /// away for the next shot. Only the first call of a flight counts.
    /// </summary>
    public virtual void Explode()
    {
        if (_exploded) return;
        _exploded = true;
        World.Tweens.Kill(Transform);
        if (_pool is not null && _template is not null)
        {
            // A put-away bullet must not keep its shooter (long dead, perhaps) alive until its next flight.
            _dInfo = default;
            _pool.Park(this, _template);
        }
        else World.Destroy(SceneObject);
    }
}
