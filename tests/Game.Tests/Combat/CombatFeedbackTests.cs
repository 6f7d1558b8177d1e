/*
 * Checks what CombatFeedback keeps about a fight: health bars and flashes by time since the hit,
 * the list of hurt mobs, and the records of shots and deaths. Tests hurt mobs directly through Hit
 * or let soldiers shoot, run the world on, and then read the feedback object of that world. The
 * last test compares a drawn battle with an undrawn one, since drawing may not influence the
 * simulation.
 */
using System.Numerics;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Tests.Combat;

/// <summary>What the drawing shows of a fight: bars on hurt mobs, flashes, shots and deaths.</summary>
public sealed class CombatFeedbackTests
{
    /// <summary>
    /// Carries no sender; its team is Enemy because the mobs it is first used on are friends.
    /// </summary>
    private static DamageInfo Hit(float damage) => new(damage, null, Vector3.Zero, MobType.Enemy);

    [Fact]
    public void A_mob_hurt_once_shows_its_bar_and_loses_it_two_seconds_after_the_last_hit()
    {
        using var a = new Arena();
        var hurt = (HealthMob)a.Mob("Soldier", 0f, 0f, MobType.Friend).HealthController!;
        var untouched = (HealthMob)a.Mob("Soldier", 30f, 30f, MobType.Friend).HealthController!;
        var feedback = CombatFeedback.Of(a.H.World);

        hurt.TakeDamage(Hit(10f));
        Assert.True(feedback.IsBarShown(hurt));
        Assert.Equal(1f, feedback.BarAlpha(hurt));
        Assert.True(feedback.FlashAmount(hurt) > 0.9f, "the body flashes at the hit");
        Assert.False(feedback.IsBarShown(untouched));

        a.H.RunSeconds(1.5f);
        Assert.Equal(1f, feedback.BarAlpha(hurt));
        Assert.Equal(0f, feedback.FlashAmount(hurt));
        // Now 1.8 s after the hit, inside the fade; the next 0.25 s bring it to 2.05 s, just past
        // the end.
        a.H.RunSeconds(0.3f);
        float fading = feedback.BarAlpha(hurt);
        Assert.True(fading is > 0f and < 1f, $"the bar fades in its last moments, alpha {fading}");
        a.H.RunSeconds(0.25f);
        Assert.False(feedback.IsBarShown(hurt), "2 s after the only hit the bar is gone");

        // A second hit starts the 2 s again.
        hurt.TakeDamage(Hit(10f));
        // Counted from the second hit: 1.9 s still shows the bar and 2.05 s does not.
        a.H.RunSeconds(1.9f);
        Assert.True(feedback.IsBarShown(hurt));
        a.H.RunSeconds(0.15f);
        Assert.False(feedback.IsBarShown(hurt));
        // IsBarShown turns false by time alone; the list is checked after a Present, which has to
        // drop the finished entry.
        feedback.Present();
        Assert.DoesNotContain(hurt, feedback.Hurt);
        Assert.Equal(100f - 20f, hurt.Health);
    }

    [Fact]
    public void Without_a_window_the_hurt_list_still_lets_go_of_mobs_whose_bars_are_over_or_that_are_gone()
    {
        using var a = new Arena();
        var feedback = CombatFeedback.Of(a.H.World);
        var first = (HealthMob)a.Mob("Soldier", 0f, 0f, MobType.Friend).HealthController!;
        var gone = a.Mob("Soldier", 6f, 0f, MobType.Friend);
        first.TakeDamage(Hit(5f));
        ((HealthMob)gone.HealthController!).TakeDamage(Hit(5f));
        a.H.World.Destroy(gone.SceneObject);
        // A destroyed mob stays listed until something tidies the list.
        Assert.Equal(2, feedback.Hurt.Count);

        // Long enough for the first bar to run out, so one entry is stale by time and the other by
        // its mob being destroyed.
        a.H.RunSeconds(CombatFeedback.BarSeconds + 0.1f);
        var later = (HealthMob)a.Mob("Soldier", -6f, 0f, MobType.Friend).HealthController!;
        later.TakeDamage(Hit(5f)); // no frame was drawn: the hit itself tidies
        Assert.Equal(new[] { later }, feedback.Hurt);
    }

    [Fact]
    public void A_fight_records_each_shot_from_the_muzzle_and_each_death_where_the_body_fell()
    {
        using var a = new Arena();
        var blue = a.Mob("Soldier", -4f, 0f, MobType.Friend);
        var red = a.Mob("Soldier", 4f, 0f, MobType.Enemy);
        var feedback = CombatFeedback.Of(a.H.World);

        // RunUntil stops in the frame of the first shot. The time and muzzle checks below depend
        // on that, as another frame would move both on.
        a.H.RunUntil(() => feedback.ShotCount > 0, 600);
        var shot = feedback.ShotAt(feedback.ShotCount - 1);
        Assert.Equal(a.H.World.Time.Time, shot.Time);
        var muzzles = new[] { blue, red }.Select(m => ((WeaponGun)m.GunManager!.CurrentGun!)._BulletStartPos!.Position).ToList();
        Assert.Contains(muzzles, m => Vector3.Distance(m, shot.From) < 1e-4f);
        // Either soldier may fire first, so the shot may aim at one or the other.
        Assert.True(Vector3.Distance(shot.To, blue.Transform.Position) < 0.01f || Vector3.Distance(shot.To, red.Transform.Position) < 0.01f,
            $"a shot goes toward a mob, to {shot.To}");

        Assert.Equal(0, feedback.DeathCount);
        red.HealthController!.TakeDamage(Hit(1000f));
        red.HealthController.TakeDamage(Hit(10f)); // a body that is hit again dies only once
        var death = feedback.DeathAt(feedback.DeathCount - 1);
        Assert.Equal(1, feedback.DeathCount);
        Assert.True(Vector3.Distance(death.Position, red.Transform.Position) < 0.01f);
    }

    [Fact]
    public void Drawing_the_fight_changes_nothing_of_a_seeded_battle()
    {
        (string Outcome, bool Fought) Battle(bool drawn)
        {
            // Both calls build a new arena from seed 5, so drawing is the one difference between
            // them.
            using var a = new Arena(seed: 5);
            for (int i = 0; i < 6; i++)
            {
                a.Mob("Soldier", -6f, i * 1.5f, MobType.Friend);
                a.Mob("Soldier", 6f, i * 1.5f, MobType.Enemy);
            }
            for (int frame = 0; frame < 60 * 8; frame++)
            {
                a.H.RunFrames(1);
                if (drawn) a.H.World.Cameras.Renderers.Present(); // what a window does before each picture
            }
            // Sorted by Id so that both runs list their mobs in the same order and the strings can
            // be compared.
            var mobs = a.Mobs.OrderBy(m => m.SceneObject.Id).ToList();
            // The R format writes floats so that they read back exactly; even a difference in the
            // last bit shows.
            return (string.Join(";", mobs.Select(m => $"{m.Transform.Position.X:R},{m.Transform.Position.Z:R},{m.HealthController!.Health:R}")),
                mobs.Count < 12 || mobs.Any(m => m.HealthController!.Health < 100f));
        }
        var plain = Battle(drawn: false);
        Assert.True(plain.Fought, "the battle should have hurt someone");
        Assert.Equal(plain.Outcome, Battle(drawn: true).Outcome);
    }
}
