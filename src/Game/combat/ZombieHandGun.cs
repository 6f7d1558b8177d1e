using BattleSandbox.Engine.Physics;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Combat;

/// <summary>The zombie's hand: strikes like a hand weapon, then infects what it struck, once.</summary>
public sealed class ZombieHandGun : Gun
{
    private MobType _mobType;

    private readonly List<Collider> _found = new();

    public override bool TryShot(MobType mobType)
    {
        _mobType = mobType;
        if (!RestartTimer()) return false;
        if (HandStrike.Strike(this, _mobType, _found) is not { } struck) return true;
        // The infection follows the blow, so an item already infected is struck but not infected again.
        var target = struck.SceneObject;
        if (target.GetComponent<InfectionZombie>() is null && _gunManager?.Mob is { } zombie)
            _diContainer.InstantiateComponent<InfectionZombie>(target).Init(zombie.SceneObject);
        return true;
    }
}
