using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Mobs;

/// <summary>
/// The zombie: always of team Zombie whatever side placed it, shows no team marker, never takes a gun and
/// never goes for trees. Its hand infects what it strikes (<see cref="ZombieHandGun"/>).
/// </summary>
public sealed class MobZombie : Mob
{
    public override void Init(SpawnItemSO spawnItemSO)
    {
        base.Init(spawnItemSO);
        GunManager?.Init(MobType.Zombie, this);
        _healthController?.Init(MobType.Zombie);
        MobType = MobType.Zombie;
        Ui.TeamStats.Of(World)?.MobChangedTeam(this); // counted under the side it was placed with until now
        _ImageShadow?.SceneObject.SetActive(false);
        CancelInvoke(nameof(DetectGuns));
    }

    /// <summary>No Neutral thing is ever a zombie's target: not even a tree.</summary>
    public override bool DetectInteractables(HealthController c) => false;
}
