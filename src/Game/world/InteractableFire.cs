using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Effects;
using BattleSandbox.Engine.Physics;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.WorldItems;

/// <summary>
/// A fire: twice a second it burns every damageable thing close by but other fires, and sets alight the
/// listed items it has burned below 90 by lighting a copy of itself where they stand. It goes out after
/// a minute, or when water wears its health down, then fades for two seconds.
/// </summary>
public sealed class InteractableFire : InteractableItem
{
    public const float ScanRadius = 1.5f;
    public const float ScanPeriod = 0.5f;
    public const float BurnDamage = 0.5f;
    /// <summary>A listed item whose health is below this catches fire.</summary>
    public const float CatchHealth = 90f;
    public const float BurnTime = 60f;
    public const float FadeTime = 2f;

    /// <summary>The entries that catch fire from this one; set in the template.</summary>
    [Authored] internal List<SpawnItemSO> _BurnedItems = new();

    /// <summary>The flames; stopped when the fire goes out.</summary>
    [Authored] internal ParticleEffect? _ParticleSystem;

    private HealthController? _selfHealth;
    private bool _burning;

    // PERF: every fire scans twice a second; the query fills this list instead of a new array.
    private readonly List<Collider> _found = new();

    /// <summary>Lit and not yet out by water or by time.</summary>
    public bool IsBurning => _burning;

    public override void Init(SpawnItemSO spawnItemSO)
    {
        base.Init(spawnItemSO);
        _selfHealth = GetComponent<HealthController>();
        _selfHealth?.DieEvent.AddListener(OnDie);
        InvokeRepeating(nameof(Scan), ScanPeriod, ScanPeriod);
        Invoke(nameof(OnDieAfterTime), BurnTime);
        _burning = true;
    }

    private void Scan()
    {
        var pos = Transform.Position;
        World.Physics.OverlapSphere(pos, ScanRadius, _found);
        for (int i = 0; i < _found.Count; i++)
        {
            var obj = _found[i].SceneObject;
            if (!obj.Exists() || obj.GetComponent<HealthController>() is not { } health) continue;
            if (health is not HealthFire) health.TakeDamage(new DamageInfo(BurnDamage, SceneObject, pos, MobType.Neutral));
            if (obj.GetComponent<SpawnItem>() is { ItemSO: { } entry } && _BurnedItems.Contains(entry)
                && health.Health < CatchHealth && obj.GetComponent<BurnedFire>() is null)
            {
                obj.AddComponent<BurnedFire>();
                SpreadTo(obj.Transform.Position);
            }
        }
        _found.Clear();
    }

    // The copy is a new fire: full health, its own scans and its own minute.
    private void SpreadTo(Vector3 position)
    {
        if (ItemSO is not { } entry) return;
        var copy = _diContainer.InstantiatePrefab(SceneObject, position, Quaternion.Identity, parent: null);
        copy.GetComponent<InteractableItem>()?.Init(entry);
    }

    private void OnDie(DamageInfo dInfo)
    {
        _ = dInfo;
        GoOut();
    }

    private void OnDieAfterTime() => GoOut();

    private void GoOut()
    {
        _burning = false;
        CancelInvoke();
        _ParticleSystem?.Stop();
        World.Destroy(SceneObject, FadeTime);
    }
}
