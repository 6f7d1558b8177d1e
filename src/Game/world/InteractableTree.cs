using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.WorldItems;

/// <summary>A tree: felled by a mob's blow or bullet it leaves the wood of <see cref="_DropedItemSO"/>; burned down, nothing.</summary>
public sealed class InteractableTree : InteractableItem
{
    [Authored] internal SpawnItemSO? _DropedItemSO;

    public override void Init(SpawnItemSO spawnItemSO)
    {
        base.Init(spawnItemSO);
        GetComponent<HealthController>()?.DieEvent.AddListener(OnDie);
    }

    private void OnDie(DamageInfo dInfo)
    {
        var pos = Transform.Position;
        if (dInfo.Sender is { } sender && sender.GetComponent<Mob>() is not null
            && _DropedItemSO?.ItemPrefab is { } woodTemplate)
        {
            // The wood gets no team: it belongs to whoever can carry it home.
            var wood = _diContainer.InstantiatePrefab(woodTemplate.SceneObject, pos, Quaternion.Identity, parent: null);
            wood.GetComponent<CargoWood>()?.Init(_DropedItemSO);
        }
        TreeFall.Topple(this, dInfo);
        World.Destroy(SceneObject);
    }
}
