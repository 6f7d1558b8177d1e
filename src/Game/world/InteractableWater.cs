using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Effects;
using BattleSandbox.Engine.Physics;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.WorldItems;

/// <summary>
/// A pool of water: twice a second it douses the fires close by and touches nothing else. It lasts until
/// fire has dried it out, then fades for two seconds.
/// </summary>
public sealed class InteractableWater : InteractableItem
{
    public const float ScanRadius = 1.5f;
    public const float ScanPeriod = 0.5f;
    public const float DouseDamage = 1f;
    public const float FadeTime = 2f;

    /// <summary>The shimmer on the surface; stopped when the pool dries up.</summary>
    [Authored] internal ParticleEffect? _ParticleSystem;

    private HealthController? _selfHealth;

    // PERF: the query fills this list instead of a new array, twice a second per pool.
    private readonly List<Collider> _found = new();

    public bool IsDry => _selfHealth is { IsDead: true };

    public override void Init(SpawnItemSO spawnItemSO)
    {
        base.Init(spawnItemSO);
        _selfHealth = GetComponent<HealthController>();
        _selfHealth?.DieEvent.AddListener(OnDie);
        InvokeRepeating(nameof(Scan), ScanPeriod, ScanPeriod);
    }

    private void Scan()
    {
        var pos = Transform.Position;
        World.Physics.OverlapSphere(pos, ScanRadius, _found);
        for (int i = 0; i < _found.Count; i++)
        {
            var obj = _found[i].SceneObject;
            if (obj.Exists() && obj.GetComponent<HealthFire>() is { } fire)
                fire.TakeDamage(new DamageInfo(DouseDamage, SceneObject, pos, MobType.Neutral));
        }
        _found.Clear();
    }

    private void OnDie(DamageInfo dInfo)
    {
        _ = dInfo;
        _ParticleSystem?.Stop();
        World.Destroy(SceneObject, FadeTime);
        CancelInvoke();
    }
}
