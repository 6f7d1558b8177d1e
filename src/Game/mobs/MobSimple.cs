using System.Numerics;
using BattleSandbox.Engine.Physics;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.WorldItems;

namespace BattleSandbox.Game.Mobs;

/// <summary>
/// The worker mob, who carries wood to the houses of its team: twice a second, whatever it is doing, it
/// looks for the nearest lying cargo its team can deliver, walks to it and takes it with bare hands.
/// </summary>
public sealed class MobSimple : Mob
{
    public const float CargoSearchRadius = 20f;
    public const float TakeDistance = 2f;
    public const float CargoScanPeriod = 0.5f;

    /// <summary>Only a worker with bare hands carries; one that picked up a gun fights instead.</summary>
    public const string BareHandsName = "Hand";

    // PERF: the cargo scan's query results, reused.
    private readonly List<Collider> _cargoFound = new();

    public override void Init(SpawnItemSO spawnItemSO)
    {
        base.Init(spawnItemSO);
        InvokeRepeating(nameof(DetectCargo), CargoScanPeriod, CargoScanPeriod);
    }

    public override void DestroyBot()
    {
        base.DestroyBot();
        CancelInvoke();
    }

    private void DetectCargo()
    {
        // PERF: a worker that carries or holds a gun can take nothing; no query.
        if (CargoController is not { IsEmpty: true } || GunManager?.CurrentGun?.ItemSO?.ItemName != BareHandsName) return;
        var pos = _transform.Position;
        World.Physics.OverlapSphere(pos, CargoSearchRadius, _cargoFound);
        CargoItem? candidate = null;
        float best = CargoSearchRadius;
        for (int i = 0; i < _cargoFound.Count; i++)
        {
            if (_cargoFound[i].SceneObject.GetComponent<CargoItem>() is not { } item || !item.Exists() || !item.IsLying) continue;
            float d = Vector3.Distance(pos, item.Transform.Position);
            // The house check last: it looks at every house of the scene.
            if (d < best && item.CheckCanTake(SceneObject))
            {
                candidate = item;
                best = d;
            }
        }
        _cargoFound.Clear();
        if (candidate is null) return;

        float distance = Vector3.Distance(pos, candidate.Transform.Position);
        if (IsPlayerControlled)
        {
            // The player walks it there; a steered worker takes only what it stands at.
            if (distance <= TakeDistance) candidate.TakeItem(SceneObject);
            return;
        }
        if (distance > TakeDistance)
        {
            SetAnim(AnimMove);
            Agent?.SetDestination(candidate.Transform.Position);
            return;
        }
        SetAnim(AnimStand);
        candidate.TakeItem(SceneObject);
    }
}
