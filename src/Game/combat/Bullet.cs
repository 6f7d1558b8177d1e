using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Physics;
using BattleSandbox.Engine.Tweens;

namespace BattleSandbox.Game.Combat;

/// <summary>
/// A shot in flight: flies level at its muzzle height toward the hit's target point at 20 units a second
/// and ends at the first thing it touches or at the end of its flight. It carries no collider.
/// </summary>
public abstract class Bullet : Component
{
    public const float Speed = 20f;
    public const float ContactRadius = 0.1f;

    protected DamageInfo _dInfo;
    protected Transform _transform = null!;

    // Ending the flight and touching something can both happen in one frame; a bullet ends once.
    private bool _exploded;

    // PERF: one slot is enough to learn whether anything is touched.
    private readonly Collider[] _touch = new Collider[1];

    public DamageInfo DamageInfo => _dInfo;

    public bool HasExploded => _exploded;

    public virtual void Init(DamageInfo dInfo)
    {
        _transform = Transform;
        _dInfo = dInfo;
        var p = _transform.Position;
        World.Tweens.Move(_transform, new Vector3(dInfo.TargetPos.X, p.Y, dInfo.TargetPos.Z), Speed)
            .SetSpeedBased()
            .SetEase(Ease.Linear)
            .OnComplete(Explode);
    }

    protected override void Update()
    {
        if (_exploded) return;
        if (World.Physics.OverlapSphereNonAlloc(Transform.Position, ContactRadius, _touch) > 0)
        {
            _touch[0] = null!;
            Explode();
        }
    }

    /// <summary>
    /// Ends the bullet: its flight stops without completing, and it is gone at the end of the frame.
    /// Only the first call counts, whichever of the two endings comes first in a frame.
    /// </summary>
    public virtual void Explode()
    {
        if (_exploded) return;
        _exploded = true;
        World.Tweens.Kill(Transform);
        World.Destroy(SceneObject);
    }
}
