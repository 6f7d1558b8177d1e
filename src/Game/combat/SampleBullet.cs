using BattleSandbox.Engine.Physics;

namespace BattleSandbox.Game.Combat;

/// <summary>The bullet that hurts: every health of another team touched where it ends takes the hit.</summary>
public sealed class SampleBullet : Bullet
{
    // PERF: room made with the bullet, not at its first explosion, when a whole volley lands together.
    private readonly List<Collider> _found = new(4);

    public override void Explode()
    {
        if (HasExploded) return;
        World.Physics.OverlapSphere(Transform.Position, ContactRadius, _found);
        foreach (var collider in _found)
            if (collider.SceneObject.GetComponent<HealthController>() is { } health && health.MobType != _dInfo.MobType)
                health.TakeDamage(_dInfo);
        _found.Clear();
        base.Explode();
    }
}
