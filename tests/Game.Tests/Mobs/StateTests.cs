/*
 * Drives mobs through their patrol, flee, attack, chase, idle and death states in a simulated
 * arena and checks thresholds, timings and what a state leaves behind when it ends. Each test
 * builds its own Arena, puts a Soldier at the origin, provokes a change by damage, by a target or
 * by SetState, then steps frames and reads CurrentState, the animation parameters or the gun's
 * trigger. Damage is followed by at least one frame before the state is read, because the switch
 * is made as the frame runs. Times are counted in frames, sixty to the second.
 */
using System.Numerics;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Tests.Combat;

namespace BattleSandbox.Game.Tests.Mobs;

public class StateTests
{
    /// <summary>
    /// Goes straight to the health controller with no sender, so no gun, aim or distance affects
    /// how much health is lost.
    /// </summary>
    private static void Hurt(Mob mob, float damage) =>
        mob.HealthController!.TakeDamage(new DamageInfo(damage, null, mob.Transform.Position, MobType.Enemy));

    /// <summary>An enemy that stands and does nothing, as if the player held it.</summary>
    private static Mob Dummy(Arena a, float x, float z)
    {
        var dummy = a.Mob("Soldier", x, z, MobType.Enemy);
        dummy.IsPlayerControlled = true;
        return dummy;
    }

    [Theory]
    [InlineData(79f, false)] // 21 left: keeps going
    [InlineData(80f, true)]  // exactly 20: runs
    public void A_patrolling_mob_starts_to_flee_at_exactly_the_lower_threshold(float damage, bool flees)
    {
        using var a = new Arena();
        var mob = a.Mob("Soldier", 0f, 0f, MobType.Friend);
        // A first frame before the hit, so the damage meets a mob that is already patrolling.
        a.H.RunFrames(1);
        Hurt(mob, damage);
        a.H.RunFrames(1);
        // The false case only rules out fleeing; it does not pin which other state the mob is in.
        Assert.Equal(flees, mob.StateMachine!.CurrentState is FleeState);
    }

    [Fact]
    public void A_fleeing_mob_heals_ten_a_second_and_patrols_again_at_exactly_the_upper_threshold_after_about_three_seconds()
    {
        using var a = new Arena();
        var mob = a.Mob("Soldier", 0f, 0f, MobType.Friend);
        Hurt(mob, 80f);
        a.H.RunFrames(1);
        Assert.IsType<FleeState>(mob.StateMachine!.CurrentState);

        a.H.RunSeconds(1f);
        // From 20 health, one second at ten a second gives 30, with half a point of slack for
        // frame rounding.
        Assert.InRange(mob.HealthController!.Health, 29.5f, 30.5f);
        // The last 20 points up to 50 take two more seconds, about 120 frames; 240 is only the
        // limit for the wait.
        int frames = a.H.RunUntil(() => mob.StateMachine.CurrentState is PatrolState, 4 * 60, "Back on patrol");
        Assert.InRange(frames, 2 * 60 - 3, 2 * 60 + 3); // about 3 s in all
        // Healing adds about 0.17 a frame, so a switch made on the first frame at or past 50 stays
        // well under 50.5.
        Assert.InRange(mob.HealthController.Health, 50f, 50.5f);
    }

    [Fact]
    public void A_fleeing_mob_hit_down_to_zero_dies_while_healing()
    {
        using var a = new Arena();
        var mob = a.Mob("Soldier", 0f, 0f, MobType.Friend);
        Hurt(mob, 80f);
        // Half a second of healing brings the mob to about 25, still far from the 50 that would
        // end the flight.
        a.H.RunFrames(30);
        Assert.IsType<FleeState>(mob.StateMachine!.CurrentState);

        // The damage is read from the current health, so it lands on zero however much has been
        // healed so far.
        Hurt(mob, mob.HealthController!.Health);
        a.H.RunFrames(1);
        Assert.IsType<DeathState>(mob.StateMachine.CurrentState);
        Assert.Equal(Mob.AnimDie, mob._Anim!.GetInteger(Mob.AnimationParameter));
        Assert.False(mob.GunManager!.SceneObject.ActiveSelf);
        Assert.False(mob.Agent!.Enabled);

        // The two runs bracket the removal: the body is still there at 4.9 s and gone by 5.1 s.
        a.H.RunSeconds(4.9f);
        Assert.True(mob.Exists());
        a.H.RunSeconds(0.2f);
        Assert.False(mob.Exists());
    }

    [Fact]
    public void The_first_attack_order_comes_in_the_first_frame_after_entering_the_attack_state_then_every_one_and_a_half_seconds()
    {
        using var a = new Arena();
        var mob = a.Mob("Soldier", 0f, 0f, MobType.Friend);
        // Eight units is inside both the search reach of 20 and the pistol's attack distance of
        // 12, so the mob can get to attacking.
        Dummy(a, 8f, 0f);
        a.H.RunUntil(() => mob.StateMachine!.CurrentState is AttackState, 120, "Attacking");
        // On entry the pose is already on but the trigger is not yet pulled; the first order
        // belongs to the next frame.
        Assert.False(mob.GunManager!.ShotDown);
        Assert.True(mob._Anim!.GetBool(Mob.AttackParameter));

        a.H.RunFrames(1);
        Assert.True(mob.GunManager.ShotDown);

        // Let go of the trigger behind the state's back: the next order pulls it again 1.5 s later.
        mob.GunManager.ShotDown = false;
        // 1.5 s is 90 frames, with one frame allowed either way.
        int frames = a.H.RunUntil(() => mob.GunManager.ShotDown, 200, "The next order");
        Assert.InRange(frames, 89, 91);
    }

    [Theory]
    [InlineData(true)]  // the target is destroyed
    [InlineData(false)] // the target walks out of reach
    public void Leaving_the_attack_state_always_leaves_the_trigger_and_the_attack_pose_off(bool destroyTarget)
    {
        using var a = new Arena();
        var mob = a.Mob("Soldier", 0f, 0f, MobType.Friend);
        var dummy = Dummy(a, 8f, 0f);
        a.H.RunUntil(() => mob.StateMachine!.CurrentState is AttackState, 120, "Attacking");
        // Lets the first order pull the trigger; without it the check at the end would hold even
        // if leaving the state cleared nothing.
        a.H.RunFrames(1);
        Assert.True(mob.GunManager!.ShotDown);

        // At 15 units the dummy is beyond the attack distance of 12 but within the search reach of
        // 20. Either way the mob must pass into the chase state first.
        if (destroyTarget) a.H.World.Destroy(dummy.SceneObject);
        else dummy.Transform.Position = new Vector3(mob.Transform.Position.X + 15f, 0f, 0f);
        a.H.RunFrames(1);
        Assert.IsType<ChaseState>(mob.StateMachine!.CurrentState);
        Assert.False(mob.GunManager.ShotDown);
        Assert.False(mob._Anim!.GetBool(Mob.AttackParameter));
    }

    [Fact]
    public void A_patrolling_mob_rests_for_its_drawn_pause_standing_then_walks_again()
    {
        using var a = new Arena();
        var mob = a.Mob("Soldier", 0f, 0f, MobType.Friend);
        var patrol = Assert.IsType<PatrolState>(mob.StateMachine!.CurrentState);
        Assert.InRange(patrol.WaitTime, 2f, 5f);
        Assert.Equal(Mob.AnimMove, mob._Anim!.GetInteger(Mob.AnimationParameter));

        // The patrol stays one and the same state while walking and resting, so only the animation
        // parameter tells arrival and departure.
        a.H.RunUntil(() => mob._Anim.GetInteger(Mob.AnimationParameter) == Mob.AnimStand, 20 * 60, "Arrived");
        var restedAt = mob.Transform.Position;
        int frames = a.H.RunUntil(() => mob._Anim.GetInteger(Mob.AnimationParameter) == Mob.AnimMove, 6 * 60, "Walking again");
        // Frames divided by 60 give seconds; 0.05 s is three frames of slack.
        Assert.InRange(frames / 60f, patrol.WaitTime - 0.05f, patrol.WaitTime + 0.05f);
        Assert.True(Vector3.Distance(restedAt, mob.Transform.Position) < 0.5f); // only the end of the walk ran out
        Assert.Same(patrol, mob.StateMachine.CurrentState);
    }

    [Fact]
    public void A_patrol_entered_again_rests_its_whole_new_pause_not_what_was_left_of_the_last()
    {
        using var a = new Arena();
        var mob = a.Mob("Soldier", 0f, 0f, MobType.Friend);
        var patrol = Assert.IsType<PatrolState>(mob.StateMachine!.CurrentState);
        a.H.RunUntil(() => mob._Anim!.GetInteger(Mob.AnimationParameter) == Mob.AnimStand, 20 * 60, "Arrived");
        // The shortest pause is 2 s, so after 1.5 s the mob is still resting. A timer that was not
        // reset would make the next pause 1.5 s too short.
        a.H.RunSeconds(1.5f); // part of the pause spent

        mob.SetState(mob.States.Chase); // nothing to chase: back on patrol in the next frame
        a.H.RunFrames(1);
        // The state object is reused, so whatever its timer held could survive into the second
        // patrol.
        Assert.Same(patrol, mob.StateMachine.CurrentState);
        a.H.RunUntil(() => mob._Anim!.GetInteger(Mob.AnimationParameter) == Mob.AnimStand, 20 * 60, "Arrived again");
        int frames = a.H.RunUntil(() => mob._Anim!.GetInteger(Mob.AnimationParameter) == Mob.AnimMove, 6 * 60, "Walking again");
        // WaitTime is read after the second entry, so the pause is held against the newly drawn
        // value.
        Assert.InRange(frames / 60f, patrol.WaitTime - 0.05f, patrol.WaitTime + 0.05f);
    }

    [Fact]
    public void An_idle_state_entered_again_stands_its_whole_new_wait_not_what_was_left_of_the_last()
    {
        using var a = new Arena();
        var mob = a.Mob("Soldier", 0f, 0f, MobType.Friend);
        mob.SetState(mob.States.Idle);
        a.H.RunSeconds(1.5f); // part of the wait spent
        mob.SetState(mob.States.Patrol);
        a.H.RunFrames(1);

        mob.SetState(mob.States.Idle);
        var idle = Assert.IsType<IdleState>(mob.StateMachine!.CurrentState);
        int frames = a.H.RunUntil(() => mob.StateMachine.CurrentState is PatrolState, 6 * 60, "Patrolling");
        // The wait may not end early at all; the slack of three frames is on the late side only.
        Assert.InRange(frames / 60f, idle.WaitTime, idle.WaitTime + 0.05f);
    }

    [Fact]
    public void A_flight_entered_again_rests_its_whole_new_pause_not_what_was_left_of_the_last()
    {
        using var a = new Arena();
        var mob = a.Mob("Soldier", 0f, 0f, MobType.Friend);
        mob.FleeHealthThresholdMax = 101f; // healing never ends this flight
        mob.SetState(mob.States.Flee);
        a.H.RunUntil(() => mob._Anim!.GetInteger(Mob.AnimationParameter) == Mob.AnimStand, 20 * 60, "Arrived");
        a.H.RunSeconds(1.5f); // part of the pause spent

        // Flee is set while the mob is already fleeing, so entering the same state again must also
        // restart its pause.
        mob.SetState(mob.States.Flee);
        var flee = Assert.IsType<FleeState>(mob.StateMachine!.CurrentState);
        a.H.RunUntil(() => mob._Anim!.GetInteger(Mob.AnimationParameter) == Mob.AnimStand, 20 * 60, "Arrived again");
        int frames = a.H.RunUntil(() => mob._Anim!.GetInteger(Mob.AnimationParameter) == Mob.AnimMove, 6 * 60, "Running again");
        Assert.InRange(frames / 60f, flee.WaitTime - 0.05f, flee.WaitTime + 0.05f);
    }
}
