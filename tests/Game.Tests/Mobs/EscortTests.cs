/*
 * Plays out escorts in an Arena, stepping its game by frames or seconds and reading the mobs'
 * state between steps. Escort spawns one VIP and a number of police; the police enrol by
 * themselves during the first frames, so each test runs some before it looks at Securities. A
 * guard's index in that list is its slot, which decides where around the VIP's destination it
 * stands. The tests follow a slot from being taken, through the walks, to the death of the guard
 * or of the VIP.
 */
using System.Numerics;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Tests.Combat;

namespace BattleSandbox.Game.Tests.Mobs;

/// <summary>Police who find a VIP, ring it where it walks, and let it go when it dies.</summary>
public class EscortTests
{
    /// <summary>
    /// Police are returned in spawn order, which the tests compare with slot order. They start in
    /// rows of nine, 1.5 apart: number 9 opens the second row at (-6, 6.5) and number 10 stands at
    /// (-4.5, 6.5), so none share a place.
    /// </summary>
    private static (MobVIP Vip, List<MobPolice> Police) Escort(Arena a, int police)
    {
        var vip = (MobVIP)a.Mob("VIP", 0f, 0f, MobType.Friend);
        var guards = new List<MobPolice>();
        for (int i = 0; i < police; i++)
            guards.Add((MobPolice)a.Mob("Police", -6f + 1.5f * (i % 9), 5f + 1.5f * (i / 9), MobType.Friend));
        return (vip, guards);
    }

    [Fact]
    public void Four_guards_stand_two_units_around_the_VIPs_destination_along_x_then_z_then_minus_x_then_minus_z_in_slot_order()
    {
        using var a = new Arena();
        var (vip, police) = Escort(a, 4);
        Assert.False(vip._EscortRing!.ActiveSelf);
        a.H.RunFrames(2); // each looks for a VIP at once
        Assert.True(vip._EscortRing.ActiveSelf); // the ring on the ground shows it is guarded
        // Compares order as well as members: police[k] must hold slot k, which lets the loops
        // below use k for both the guard and its offset.
        Assert.Equal(police, vip.Securities.Take(4));
        Assert.All(police, p => Assert.Same(vip, p.MobVIP));
        Assert.All(police, p => Assert.IsType<PoliceSecurityState>(p.StateMachine!.CurrentState));

        var offsets = new[] { new Vector3(2f, 0f, 0f), new Vector3(0f, 0f, 2f), new Vector3(-2f, 0f, 0f), new Vector3(0f, 0f, -2f) };
        for (int walk = 0; walk < 3; walk++)
        {
            // The ring is measured from where the VIP is going, not from where it is, so guards
            // head for their places while it still walks.
            var centre = vip.Agent!.Destination;
            for (int k = 0; k < 4; k++)
                Assert.True(Vector3.Distance(centre + offsets[k], police[k].Agent!.Destination) < 1e-3f,
                    $"walk {walk}, guard {k}: {police[k].Agent!.Destination} for {centre + offsets[k]}");
            // The VIP's next walk takes the ring along; the guards end up standing around where it went.
            a.H.RunUntil(() => vip.Agent.Destination != centre, 10 * 60, "The VIP walks on");
        }
        // PathPending is ruled out first, so a walk whose path isn't found yet doesn't pass for an
        // arrival.
        a.H.RunUntil(() => !vip.Agent!.PathPending && vip.Agent.RemainingDistance < 0.5f && police.All(p => p.Agent!.RemainingDistance < 0.5f), 15 * 60, "All standing");
        // Height is dropped from both points because only the place on the ground matters. The 0.6
        // leaves a little room above the 0.5 at which the wait calls a mob arrived.
        for (int k = 0; k < 4; k++)
            Assert.True(Vector3.Distance((vip.Agent!.Destination + offsets[k]) with { Y = 0f }, police[k].Transform.Position with { Y = 0f }) < 0.6f);
    }

    [Fact]
    public void An_eleventh_police_mob_is_refused_and_keeps_patrolling_until_a_guards_object_is_destroyed_then_takes_its_slot()
    {
        using var a = new Arena();
        var (vip, police) = Escort(a, 11);
        a.H.RunSeconds(2.5f);
        // Ten slots are full and in spawn order. The 2.5 seconds give the eleventh time to ask
        // more than once, so it is refused for good and not just at its first try.
        Assert.Equal(police.Take(10), vip.Securities);
        var eleventh = police[10];
        Assert.Null(eleventh.MobVIP);
        Assert.IsType<PatrolState>(eleventh.StateMachine!.CurrentState);

        // A dead guard keeps its slot until its body is gone.
        police[3].HealthController!.TakeDamage(new DamageInfo(500f, null, default, MobType.Enemy));
        // A body stays for five seconds, so after three it is still there and holds slot 3.
        a.H.RunSeconds(3f);
        Assert.Null(eleventh.MobVIP);
        a.H.RunUntil(() => !police[3].Exists(), 4 * 60, "The body is gone");
        a.H.RunUntil(() => eleventh.MobVIP is not null, 70, "The eleventh gets in within a second");
        // The newcomer goes into the emptied slot 3, so the other guards keep their slots and
        // their places in the ring.
        Assert.Same(eleventh, vip.Securities[3]);
        Assert.IsType<PoliceSecurityState>(eleventh.StateMachine.CurrentState);
    }

    [Fact]
    public void A_guard_whose_VIP_dies_turns_idle_in_its_next_frame_forgets_it_and_then_patrols()
    {
        using var a = new Arena();
        var (vip, police) = Escort(a, 2);
        a.H.RunFrames(2);
        var guard = police[0];
        Assert.IsType<PoliceSecurityState>(guard.StateMachine!.CurrentState);

        vip.HealthController!.TakeDamage(new DamageInfo(500f, null, default, MobType.Enemy));
        // One frame only: the guard has to notice the death in its own turn, without waiting for
        // its next search for a VIP.
        a.H.RunFrames(1);
        Assert.IsType<IdleState>(guard.StateMachine.CurrentState);
        Assert.Null(guard.MobVIP);
        Assert.False(vip._EscortRing!.ActiveSelf);
        a.H.RunUntil(() => guard.StateMachine.CurrentState is PatrolState, 6 * 60, "Patrolling");
    }

    [Fact]
    public void A_VIP_walks_past_a_gun_on_the_ground_and_a_steered_guard_is_not_moved_by_its_VIP_but_stays_enrolled()
    {
        using var a = new Arena();
        var (vip, police) = Escort(a, 2);
        // Half a unit from the VIP, close enough that distance can't be why the rifle is left
        // lying.
        a.Item("RiflePlace", 0.5f, 0f);
        a.H.RunFrames(2);
        var steered = police[1];
        // Steering starts after the guard has enrolled, so it already has a slot to keep.
        steered.IsPlayerControlled = true;
        steered.Agent!.Stop();
        // Read after Stop, so the comparison below starts from the destination the stopped agent
        // really has.
        var before = steered.Agent.Destination;

        a.H.RunSeconds(8f);
        Assert.Equal("Hand", vip.GunManager!.CurrentGun!.ItemSO!.ItemName);
        // Checked along with the VIP's hand: the rifle must also still lie there, not taken by a
        // guard either.
        Assert.Single(a.H.ItemsNamed("RiflePlace"));
        Assert.Equal(before, steered.Agent.Destination);
        Assert.Same(vip, steered.MobVIP);
        Assert.Same(steered, vip.Securities[1]);
    }

    [Fact]
    public void Police_enrol_with_a_VIP_of_another_team_and_see_it_as_hostile()
    {
        using var a = new Arena();
        var vip = (MobVIP)a.Mob("VIP", 0f, 0f, MobType.Friend);
        var police = (MobPolice)a.Mob("Police", 6f, 0f, MobType.Enemy);
        a.H.RunFrames(2);
        Assert.Same(vip, police.MobVIP);
        Assert.Same(police, vip.Securities[0]);
        // Enrolling doesn't change sides: the same VIP is both the mob it guards and a target for
        // it.
        a.H.RunUntil(() => police.StateMachine!.CurrentState is ChaseState or AttackState, 60, "Going for its own VIP");
    }
}
