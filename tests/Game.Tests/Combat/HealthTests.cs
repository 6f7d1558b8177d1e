/*
 * Spawns items into a live scene, hits them and checks the health, death events and hit effects
 * that follow. A test makes its own Arena, takes a health component from a spawned item, passes it
 * DamageInfo values built by Hit and reads the results at once, because damage takes effect inside
 * the call. The later tests drive the effect manager directly: MakeVfx returns a copy that the
 * caller may hold, while PlayVfx returns nothing and reuses a limited set of copies. Those tests
 * run simulated seconds, since effects end with time.
 */
using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.WorldItems;

namespace BattleSandbox.Game.Tests.Combat;

public class HealthTests
{
    /// <summary>
    /// The sender defaults to null, which is enough for mobs, trees and stones; fire and water
    /// refuse a hit without the right sender, so their test passes one.
    /// </summary>
    private static DamageInfo Hit(float damage, SceneObject? sender = null) => new(damage, sender, Vector3.Zero, MobType.Enemy);

    /// <summary>
    /// The expected 4 counts all four hits: two while alive and two after death, the last of them
    /// with zero damage.
    /// </summary>
    [Theory]
    [InlineData("Soldier", HealthMob.HitEffect, 4)]   // a body still flinches after death
    [InlineData("Pine", HealthTree.HitEffect, 4)]
    [InlineData("Stone", HealthStone.HitEffect, 4)]
    public void A_hit_to_exactly_zero_kills_once_and_later_hits_change_nothing_but_the_hit_effect(string entry, string effect, int effects)
    {
        using var a = new Arena();
        var health = a.Item(entry, 0f, 0f, MobType.Friend).GetComponent<HealthController>()!;
        var deaths = new List<DamageInfo>();
        health.DieEvent.AddListener(deaths.Add);

        // 100 - 60 = 40, then 40 - 40 = 0, so death must come at exactly zero and not only below
        // it.
        health.TakeDamage(Hit(60f));
        health.TakeDamage(Hit(40f));
        Assert.Equal(0f, health.Health);
        Assert.True(health.IsDead);
        health.TakeDamage(Hit(40f));
        health.TakeDamage(Hit(0f));

        Assert.Equal(0f, health.Health);
        // Single fails on no event as well as on a second one, and the 40 shows that the event
        // carries the killing hit, not the total.
        Assert.Equal(40f, Assert.Single(deaths).Damage);
        // No time is run in this test, so none of the effects has ended before they are counted.
        Assert.Equal(effects, a.EffectCount(effect));
    }

    [Fact]
    public void A_mob_with_health_multiplier_two_loses_half_of_each_hit_and_dies_with_the_halved_hit()
    {
        using var a = new Arena();
        var soldier = a.H.Catalogue.Get<SpawnItemMobSO>("Soldier");
        // Borrowing the soldier's template gives the new entry a complete mob without adding
        // anything to the catalogue.
        var tough = new SpawnItemMobSO { ItemName = "Tough", ItemPrefab = soldier.ItemPrefab, HealthMultiplier = 2f };
        var mob = (Mob)a.H.SpawnManager.SpawnItem(tough, Vector3.Zero, MobType.Friend)!;
        var deaths = new List<DamageInfo>();
        mob.HealthController!.DieEvent.AddListener(deaths.Add);
        var hit = Hit(10f);

        // Damage is divided by the multiplier: 10 / 2 = 5, which leaves 95.
        mob.HealthController.TakeDamage(hit);
        Assert.Equal(95f, mob.HealthController.Health);
        Assert.Equal(10f, hit.Damage); // the sender's copy is untouched
        // 180 / 2 = 90 takes 95 down to 5, so the next hit of 10, halved to 5, lands exactly on
        // zero.
        mob.HealthController.TakeDamage(Hit(180f));
        Assert.Equal(5f, mob.HealthController.Health);
        mob.HealthController.TakeDamage(Hit(10f));
        // Listeners get the damage after division, 5, and not the 10 that was sent.
        Assert.Equal(5f, Assert.Single(deaths).Damage);
        Assert.True(mob.IsDead);
    }

    [Fact]
    public void Fire_takes_only_the_hits_water_sends_and_water_only_those_fire_sends()
    {
        using var a = new Arena();
        var fire = a.Item("Fire", 0f, 0f);
        var water = a.Item("Water", 10f, 0f);
        var soldier = a.Mob("Soldier", -10f, 0f, MobType.Enemy);
        // A second fire shows that fire refuses its own kind, not merely itself.
        var otherFire = a.Item("Fire", 0f, 10f);
        var fireHealth = fire.GetComponent<HealthFire>()!;
        var waterHealth = water.GetComponent<HealthWater>()!;

        foreach (var sender in new SceneObject?[] { null, soldier.SceneObject, otherFire.SceneObject, fire.SceneObject })
            fireHealth.TakeDamage(Hit(30f, sender));
        foreach (var sender in new SceneObject?[] { null, soldier.SceneObject, water.SceneObject })
            waterHealth.TakeDamage(Hit(30f, sender));
        Assert.Equal(100f, fireHealth.Health);
        Assert.Equal(100f, waterHealth.Health);
        // A refused hit must leave no trace at all, so the effects are checked along with the
        // health.
        Assert.Equal(0, a.EffectCount(HealthFire.HitEffect) + a.EffectCount(HealthWater.HitEffect));

        fireHealth.TakeDamage(Hit(30f, water.SceneObject));
        waterHealth.TakeDamage(Hit(30f, fire.SceneObject));
        Assert.Equal(70f, fireHealth.Health);
        Assert.Equal(70f, waterHealth.Health);
        Assert.Equal(1, a.EffectCount(HealthFire.HitEffect));
        Assert.Equal(1, a.EffectCount(HealthWater.HitEffect));

        // Put out: a dead fire shows nothing more.
        fireHealth.TakeDamage(Hit(100f, water.SceneObject));
        // The hit before took the remaining 70 and showed the second effect; this one meets a dead
        // fire and must leave the count at 2, unlike mobs, trees and stones, which keep showing
        // theirs.
        fireHealth.TakeDamage(Hit(100f, water.SceneObject));
        Assert.True(fireHealth.IsDead);
        Assert.Equal(2, a.EffectCount(HealthFire.HitEffect));
    }

    [Fact]
    public void AddHealth_keeps_health_within_0_and_100_and_neither_kills_nor_revives()
    {
        using var a = new Arena();
        var health = a.Item("Stone", 0f, 0f).GetComponent<HealthController>()!;
        int deaths = 0;
        health.DieEvent.AddListener(_ => deaths++);

        // 100 - 15 = 85, and 85 + 30 would be 115, so the result must be capped at 100.
        health.TakeDamage(Hit(15f));
        health.AddHealth(30f);
        Assert.Equal(100f, health.Health);
        // 100 - 200 is held at 0. Death is decided in TakeDamage, so a stone emptied this way has
        // no health left but is not dead and raises no event.
        health.AddHealth(-200f);
        Assert.Equal(0f, health.Health);
        Assert.False(health.IsDead);
        Assert.Equal(0, deaths);

        health.TakeDamage(Hit(0f)); // any hit now kills
        Assert.True(health.IsDead);
        // Healing after death must not clear the dead flag, and the death count stays at 1.
        health.AddHealth(50f);
        Assert.True(health.IsDead);
        Assert.Equal(1, deaths);
    }

    [Fact]
    public void MakeVfx_takes_the_first_template_of_the_name_and_destroys_the_copy_only_after_a_lifetime_above_zero()
    {
        using var a = new Arena();
        var vfx = a.Vfx;
        // MakeVfx answers an unknown name with null instead of failing, so a missing template
        // would go unnoticed in play; this check catches it.
        foreach (var name in new[] { HealthMob.HitEffect, HealthTree.HitEffect, HealthStone.HitEffect, HealthFire.HitEffect, HealthWater.HitEffect, "ZombieInfected" })
            Assert.Contains(vfx._VFXPrefabs, t => t.Name == name);

        Assert.Null(vfx.MakeVfx("NoSuchEffect", Vector3.Zero, 1f));
        // Two templates share a name and the marker sits on the first alone, so finding it on the
        // copy tells which template was used.
        var first = new SceneObject("Twice");
        first.AddComponent<MarkerA>();
        var second = new SceneObject("Twice");
        vfx._VFXPrefabs.Add(first);
        vfx._VFXPrefabs.Add(second);
        var made = vfx.MakeVfx("Twice", new Vector3(1f, 2f, 3f), 0.5f)!;
        Assert.NotNull(made.GetComponent<MarkerA>());
        Assert.Equal(new Vector3(1f, 2f, 3f), made.Transform.Position);
        Assert.Null(made.Transform.Parent);

        // A lifetime of zero means no end: this copy must still be there after more than 60
        // seconds.
        var stays = vfx.MakeVfx("ZombieInfected", Vector3.Zero, 0f)!;
        // The copy lives 0.5 s: at 0.4 s it still shows, and at 0.4 + 0.2 = 0.6 s it is gone.
        a.H.RunSeconds(0.4f);
        Assert.True(made.ActiveInHierarchy);
        a.H.RunSeconds(0.2f);
        Assert.False(made.Exists()); // its holder sees it gone, as it is
        var again = vfx.MakeVfx("Twice", new Vector3(4f, 0f, 0f), 1f)!;
        // The caller may still hold the ended copy, so a new request must give a different object.
        Assert.NotSame(made, again);
        Assert.True(again.ActiveInHierarchy);
        Assert.Equal(new Vector3(4f, 0f, 0f), again.Transform.Position);
        a.H.RunSeconds(60f);
        Assert.True(stays.Exists());
        Assert.True(stays.ActiveInHierarchy);
    }

    [Fact]
    public void A_timed_effect_its_caller_holds_or_re_parents_is_never_handed_to_another_and_goes_with_its_time()
    {
        using var a = new Arena();
        var vfx = a.Vfx;
        var mob = a.Mob("Soldier", 0f, 0f, MobType.Friend);
        var held = vfx.MakeVfx(HealthMob.HitEffect, Vector3.Zero, 1f)!;
        // Moving the copy under the mob must not take it out of reach of its timer, which runs out
        // at 1 s, before the 1.2 s run below.
        held.Transform.SetParent(mob.Transform);
        a.H.RunSeconds(1.2f);
        Assert.False(held.Exists()); // not left behind, asleep under the mob
        // Several requests are made because a wrongly kept copy might not be the first one handed
        // out.
        for (int i = 0; i < 3; i++)
            Assert.NotSame(held, vfx.MakeVfx(HealthMob.HitEffect, Vector3.Zero, 1f));
        Assert.DoesNotContain(a.H.World.Objects, o => o.Name == HealthMob.HitEffect && o.Transform.Parent == mob.Transform);
    }

    [Fact]
    public void The_hit_effects_of_battles_are_all_made_when_the_scene_starts_and_playing_them_makes_none()
    {
        using var a = new Arena();
        var vfx = a.Vfx;
        foreach (string name in VFXManager.PreparedEffects)
        {
            // Counts parentless copies whether showing or put away, while EffectCount counts those
            // showing; comparing the two tells reuse from making.
            int Copies() => a.H.World.Objects.Count(o => o.Name == name && o.Transform.Parent is null);
            Assert.Equal(VFXManager.MaxLivePerEffect, Copies());
            Assert.Equal(0, a.EffectCount(name));
            // Three requests more than the limit must be met from copies already playing, so
            // neither count may pass the limit.
            for (int i = 0; i < VFXManager.MaxLivePerEffect + 3; i++)
                vfx.PlayVfx(name, new Vector3(i, 0f, 0f), 0.5f);
            Assert.Equal(VFXManager.MaxLivePerEffect, a.EffectCount(name));
            Assert.Equal(VFXManager.MaxLivePerEffect, Copies());
            a.H.RunSeconds(0.6f);
            Assert.Equal(0, a.EffectCount(name)); // all put away again, none lost
            Assert.Equal(VFXManager.MaxLivePerEffect, Copies());
        }
    }

    [Fact]
    public void Played_effects_are_put_away_and_played_again_instead_of_made_anew()
    {
        using var a = new Arena();
        var vfx = a.Vfx;
        int Copies() => a.H.World.Objects.Count(o => o.Name == HealthFire.HitEffect && o.Transform.Parent is null);
        // Later counts are compared with this baseline, so copies present from the start do not
        // disturb them.
        int before = Copies();
        vfx.PlayVfx(HealthFire.HitEffect, Vector3.Zero, 0.5f);
        vfx.PlayVfx(HealthFire.HitEffect, Vector3.One, 0.5f);
        Assert.Equal(2, a.EffectCount(HealthFire.HitEffect));
        int made = Copies(); // the two playing, and a spare put away with the second
        Assert.InRange(made, before + 2, before + 3);
        a.H.RunSeconds(0.6f);
        Assert.Equal(0, a.EffectCount(HealthFire.HitEffect));
        // Three at once need three copies, so the total can stay at made only if the put-away ones
        // are played again.
        for (int i = 0; i < 3; i++) vfx.PlayVfx(HealthFire.HitEffect, new Vector3(3f + i, 0f, 0f), 0.5f);
        Assert.Equal(3, a.EffectCount(HealthFire.HitEffect));
        Assert.Equal(made, Copies());
        vfx.PlayVfx(HealthFire.HitEffect, Vector3.Zero, 0f); // nobody could end it: nothing plays
        vfx.PlayVfx("NoSuchEffect", Vector3.Zero, 1f);
        Assert.Equal(made, Copies());
    }

    [Fact]
    public void Played_effects_past_the_limit_start_the_oldest_again_at_the_new_spot()
    {
        using var a = new Arena();
        var vfx = a.Vfx;
        int Copies() => a.H.World.Objects.Count(o => o.Name == HealthFire.HitEffect && o.Transform.Parent is null);
        int before = Copies();
        // The x position numbers the copies, so the oldest can be found at the origin afterwards.
        for (int i = 0; i < VFXManager.MaxLivePerEffect; i++)
            vfx.PlayVfx(HealthFire.HitEffect, new Vector3(i, 0f, 0f), 5f);
        var first = a.H.World.Objects.First(o => o.ActiveInHierarchy && o.Name == HealthFire.HitEffect && o.Transform.Position == Vector3.Zero);
        a.H.RunSeconds(0.2f);
        var spot = new Vector3(-7f, 0f, 3f);
        // This is one request past the limit. The oldest copy had 4.8 s left and now gets 0.5 s
        // instead.
        vfx.PlayVfx(HealthFire.HitEffect, spot, 0.5f);
        Assert.Equal(before + VFXManager.MaxLivePerEffect, Copies());
        Assert.Equal(VFXManager.MaxLivePerEffect, a.EffectCount(HealthFire.HitEffect));
        Assert.Equal(spot, first.Transform.Position); // the oldest copy now plays the newest hit
        // After 0.6 s the restarted copy has ended, while the others have run 0.8 s of their 5 s
        // and still show.
        a.H.RunSeconds(0.6f);
        Assert.False(first.ActiveInHierarchy); // with the newest request's lifetime, not the one it had
        Assert.Equal(VFXManager.MaxLivePerEffect - 1, a.EffectCount(HealthFire.HitEffect));
        a.H.RunSeconds(5f);
        Assert.Equal(0, a.EffectCount(HealthFire.HitEffect));
        Assert.Equal(before + VFXManager.MaxLivePerEffect, Copies());
    }

    /// <summary>
    /// Has no behaviour; its presence on a copy identifies the template it came from.
    /// </summary>
    private sealed class MarkerA : Component;
}
