/*
 * Checks which thing a mob takes as its target and when it may attack it. Tests place mobs and
 * scenery at known distances from a searcher, mostly call SeesTarget directly between frames, then
 * read Target, CanAttack or the trigger. The nearest living thing decides: if it is no fit target,
 * a farther enemy stays hidden behind it. Both distance limits are strict, and an exact tie goes
 * to the one the query returns first.
 */
using BattleSandbox.Game.WorldItems;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Tests.Combat;

namespace BattleSandbox.Game.Tests.Mobs;

public class TargetingTests
{
    [Theory]
    [InlineData("Stone")]
    [InlineData("Fire")]
    [InlineData("Water")]
    [InlineData("Soldier")] // a Neutral mob
    public void A_nearer_neutral_thing_hides_a_farther_enemy_until_the_enemy_comes_nearer(string blocker)
    {
        using var a = new Arena();
        var friend = a.Mob("Soldier", 0f, 0f, MobType.Friend);
        a.Item(blocker, 3f, 0f, MobType.Neutral);
        var enemy = a.Mob("Soldier", 6f, 0f, MobType.Enemy);

        Assert.False(friend.SeesTarget());
        Assert.Null(friend.Target);
        // The state machine must agree with the direct search: with the enemy hidden, the mob
        // keeps patrolling instead of giving chase.
        a.H.RunFrames(1);
        Assert.IsType<PatrolState>(friend.StateMachine!.CurrentState);

        // The frame let the mob walk, so it is put back before distances are compared; the enemy
        // at 2 is now nearer than the blocker at 3.
        friend.Transform.Position = new System.Numerics.Vector3(0f, 0f, 0f);
        enemy.Transform.Position = new System.Numerics.Vector3(2f, 0f, 0f);
        Assert.True(friend.SeesTarget());
        Assert.Same(enemy.Transform, friend.Target);
    }

    [Fact]
    public void A_tree_that_accepts_the_mob_is_a_target_in_its_own_right()
    {
        using var a = new Arena();
        var friend = a.Mob("Soldier", 0f, 0f, MobType.Friend);
        var tree = a.Item("Pine", 3f, 0f);
        a.Mob("Soldier", 6f, 0f, MobType.Enemy);

        Assert.True(friend.SeesTarget());
        Assert.Same(tree.Transform, friend.Target);

        // Without the part that lets it be felled it is only scenery again, and it hides the enemy behind it.
        a.H.World.Destroy(tree.GetComponent<InteractableTree>()!);
        // No frame runs in between, so the removal must count for the very next search.
        Assert.False(friend.SeesTarget());
    }

    [Theory]
    [InlineData(MobType.Friend)]
    [InlineData(MobType.Enemy)]
    public void A_neutral_mob_attacks_either_player_team_and_neither_attacks_it(MobType team)
    {
        using var a = new Arena();
        var neutral = a.Mob("Soldier", 0f, 0f, MobType.Neutral);
        var other = a.Mob("Soldier", 7f, 0f, team);

        Assert.True(neutral.SeesTarget());
        Assert.Same(other.Transform, neutral.Target);
        Assert.False(other.SeesTarget());

        // At 7 units the neutral mob is within pistol range. Its untouched 100 health shows that
        // the other never fired back in six seconds.
        a.H.RunSeconds(6f);
        Assert.Null(other.Target);
        Assert.Equal(100f, neutral.HealthController!.Health);
        Assert.True(other.HealthController!.Health < 100f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Of_two_enemies_at_the_same_distance_the_one_the_query_returns_first_wins(bool rightFirst)
    {
        using var a = new Arena();
        var friend = a.Mob("Soldier", 0f, 0f, MobType.Friend);
        // The first enemy is always spawned first while the sides are swapped, so the winner
        // cannot be decided by which side it stands on.
        var first = a.Mob("Soldier", rightFirst ? 5f : -5f, 0f, MobType.Enemy);
        a.Mob("Soldier", rightFirst ? -5f : 5f, 0f, MobType.Enemy);

        Assert.True(friend.SeesTarget());
        Assert.Same(first.Transform, friend.Target);
    }

    [Theory]
    [InlineData(20f, false)] // exactly twice the detection radius
    [InlineData(19.99f, true)]
    public void The_search_reaches_strictly_less_than_twice_the_detection_radius(float distance, bool seen)
    {
        using var a = new Arena();
        var friend = a.Mob("Soldier", 0f, 0f, MobType.Friend);
        a.Mob("Soldier", 0f, distance, MobType.Enemy);

        // Pins the radius of 10 on which the 20 and 19.99 of the test data rest.
        Assert.Equal(10f, friend.DetectionRadius);
        Assert.Equal(seen, friend.SeesTarget());
    }

    [Theory]
    [InlineData(12f, false)] // exactly the pistol's attack distance
    [InlineData(11.99f, true)]
    public void A_target_can_be_attacked_only_when_strictly_nearer_than_the_attack_distance(float distance, bool attackable)
    {
        using var a = new Arena();
        var friend = a.Mob("Soldier", 0f, 0f, MobType.Friend);
        a.Mob("Soldier", distance, 0f, MobType.Enemy);

        // Pins the range behind the test data. The target is seen in both cases, since 12 is well
        // inside the search reach of 20; only the attack differs.
        Assert.Equal(12f, friend.GunManager!.CurrentGun!.GetAttackDistance());
        Assert.True(friend.SeesTarget());
        Assert.Equal(attackable, friend.CanAttack());
        // Asking for the attack is not enough: the trigger goes down only if the target is in
        // range.
        friend.PerformAttack(true);
        Assert.Equal(attackable, friend.GunManager.ShotDown);
    }

    [Fact]
    public void A_dead_enemy_is_no_target_and_a_destroyed_one_is_gone_from_the_target()
    {
        using var a = new Arena();
        var friend = a.Mob("Soldier", 0f, 0f, MobType.Friend);
        var near = a.Mob("Soldier", 3f, 0f, MobType.Enemy);
        var far = a.Mob("Soldier", 9f, 0f, MobType.Enemy);

        // Exactly the full 100 health, and dead at once without a frame. Unlike a neutral thing,
        // the corpse at 3 does not hide the enemy at 9.
        near.HealthController!.TakeDamage(new BattleSandbox.Game.Combat.DamageInfo(100f, null, default, MobType.Friend));
        Assert.True(near.IsDead);
        Assert.True(friend.SeesTarget());
        Assert.Same(far.Transform, friend.Target);

        a.H.World.Destroy(far.SceneObject);
        // Read without a new search: the stored target itself must stop answering once its object
        // is destroyed.
        Assert.Null(friend.Target);
        Assert.False(friend.CanAttack());
    }
}
