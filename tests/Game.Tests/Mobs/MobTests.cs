/*
 * Checks single mobs in an Arena: what they are given when spawned, changing team, dying, fleeing
 * and finding a house for their cargo. Some checks read a mob straight after a call, with no frame
 * run between, and so demand that the call takes effect at once. Others step the game through a.H
 * first, because the state machine and the removal of a body act only as frames pass. Positions
 * are chosen so that a wrong choice of target or house gives a different answer.
 */
using System.Numerics;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Tests.Combat;
using BattleSandbox.Game.WorldItems;

namespace BattleSandbox.Game.Tests.Mobs;

public class MobTests
{
    [Fact]
    public void A_spawned_mob_holds_its_default_gun_in_its_hand_wears_its_team_colour_and_patrols()
    {
        using var a = new Arena();
        var friend = a.Mob("Soldier", 0f, 0f, MobType.Friend);
        var enemy = a.Mob("Brute", 10f, 10f, MobType.Enemy);
        var bandit = a.Mob("Soldier", -10f, 10f, MobType.Bandit);

        Assert.Equal("Pistol", friend.GunManager!.CurrentGun!.ItemSO!.ItemName);
        Assert.Equal(MobGunManager.HandPointName, friend.GunManager.CurrentGun.Transform.Parent!.SceneObject.Name);
        Assert.Equal("Bat", enemy.GunManager!.CurrentGun!.ItemSO!.ItemName);
        Assert.Equal(a.H.SpawnManager._ColorTeam_1, friend._ImageShadow!.Color);
        Assert.Equal(a.H.SpawnManager._ColorTeam_2, enemy._ImageShadow!.Color);
        // Bandits belong to neither coloured team, so their shadow is made invisible by its alpha
        // instead of getting a colour.
        Assert.Equal(0f, bandit._ImageShadow!.Color.A);
        Assert.Equal(MobType.Enemy, enemy.HealthController!.MobType);
        Assert.IsType<PatrolState>(friend.StateMachine!.CurrentState);
        Assert.False(friend.Agent!.UpdateRotation);
        Assert.True(friend.IsInvoking(nameof(Mob.DetectGuns)));
    }

    [Fact]
    public void ChangeTeam_moves_a_player_team_mob_to_the_other_side_and_leaves_other_teams_alone()
    {
        using var a = new Arena();
        var friend = a.Mob("Soldier", 0f, 0f, MobType.Friend);
        var bandit = a.Mob("Soldier", 5f, 0f, MobType.Bandit);
        // Gun and state are kept to show below that changing sides doesn't rearm the mob or
        // restart what it was doing.
        var gun = friend.GunManager!.CurrentGun;
        var state = friend.StateMachine!.CurrentState;

        friend.ChangeTeam(MobType.Enemy);
        Assert.Equal(MobType.Enemy, friend.MobType);
        Assert.Equal(MobType.Enemy, friend.HealthController!.MobType);
        // The team is stored in the mob, its health controller and its gun manager. All three must
        // change together, or the mob would count as one side for some checks and as the other for
        // the rest.
        Assert.Equal(MobType.Enemy, friend.GunManager.MobType);
        Assert.Equal(a.H.SpawnManager._ColorTeam_2, friend._ImageShadow!.Color);
        Assert.Same(gun, friend.GunManager.CurrentGun);
        Assert.Same(state, friend.StateMachine.CurrentState);

        // Only the two player teams can be swapped; for a bandit the call does nothing.
        bandit.ChangeTeam(MobType.Friend);
        Assert.Equal(MobType.Bandit, bandit.MobType);
        Assert.Equal(MobType.Bandit, bandit.HealthController!.MobType);

        // The target search sees the new sides at once.
        var other = a.Mob("Soldier", 0f, 6f, MobType.Enemy);
        Assert.True(friend.SeesTarget());
        Assert.Same(bandit.Transform, friend.Target);
        // No frame has run, so the mobs stand where they were spawned. For other, friend is 6 away
        // and the bandit about 7.8, so picking the bandit proves that friend now counts as its own
        // side.
        Assert.True(other.SeesTarget());
        Assert.Same(bandit.Transform, other.Target);
    }

    [Fact]
    public void A_dead_mob_falls_with_its_gun_hidden_stops_scanning_and_is_gone_five_seconds_later()
    {
        using var a = new Arena();
        var mob = a.Mob("Soldier", 0f, 0f, MobType.Friend);
        a.H.RunFrames(1);
        mob.HealthController!.TakeDamage(new DamageInfo(100f, null, default, MobType.Enemy));
        // IsDead is true as soon as the damage lands, but the death state is entered only in the
        // next frame.
        Assert.True(mob.IsDead);
        a.H.RunFrames(1);

        Assert.IsType<DeathState>(mob.StateMachine!.CurrentState);
        Assert.False(mob.GunManager!.CurrentGun!.SceneObject.ActiveInHierarchy);
        Assert.False(mob.IsInvoking(nameof(Mob.DetectGuns)));
        Assert.Equal(Mob.AnimDie, mob._Anim!.GetInteger(Mob.AnimationParameter));
        // The body must stay put while it lies there: an agent still walking would move it.
        var lying = mob.Transform.Position;
        a.H.RunSeconds(2f);
        Assert.Equal(lying, mob.Transform.Position);
        // Together with the frame and the two seconds above this makes just over 5.1 seconds, past
        // the five after which the body is removed.
        a.H.RunSeconds(3.1f);
        Assert.False(mob.Exists());
        Assert.DoesNotContain(mob, a.H.Items);
    }

    [Fact]
    public void A_fleeing_mob_runs_away_from_its_target()
    {
        using var a = new Arena();
        var mob = a.Mob("Soldier", 0f, 0f, MobType.Friend);
        a.Mob("Soldier", 6f, 0f, MobType.Enemy).IsPlayerControlled = true;
        // Called for more than its answer: it also sets Target, which the mob then runs from.
        Assert.True(mob.SeesTarget());
        mob.SetFleeDestination();
        // The enemy stands at x 6, so away from it is the negative side, ten units off. Precision
        // 0 compares whole numbers and leaves room for small shifts of the destination.
        Assert.Equal(-10f, mob.Agent!.Destination.X, 0);
        Assert.Equal(0f, mob.Agent.Destination.Z, 0);
    }

    [Fact]
    public void GetNearestHouse_takes_the_nearest_house_of_the_mobs_team_built_from_the_entry_its_cargo_names()
    {
        using var a = new Arena();
        var worker = a.Mob("Worker", 0f, 0f, MobType.Friend);
        Assert.Null(worker.GetNearestHouse()); // carrying nothing

        var wood = (CargoItem)a.Item("Wood", 1f, 1f);
        wood.TakeItem(worker.SceneObject);
        // The two decoys at 5 and 6 are nearer than either right house, at 20 and 30. A search
        // that ignored the team would return the first, and one that ignored the kind might return
        // the second.
        var enemyHouse = a.Item("WoodHouse", 5f, 0f, MobType.Enemy);
        var wrongKind = a.Item("Mine", 6f, 0f, MobType.Friend);
        var far = a.Item("WoodHouse", 0f, 30f, MobType.Friend);
        var near = a.Item("WoodHouse", -20f, 0f, MobType.Friend);
        Assert.Same(near, worker.GetNearestHouse());

        // No frame runs before the next search, so a destroyed house must drop out at once.
        a.H.World.Destroy(near.SceneObject);
        Assert.Same(far, worker.GetNearestHouse());
        _ = enemyHouse;
        _ = wrongKind;
    }
}
