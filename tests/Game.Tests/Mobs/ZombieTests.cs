/*
 * Follows an infection from the zombie's blow to the victim's rising twenty seconds later, and the
 * ways it can go otherwise: early death, a second bite, player control, scenery and a victim too
 * tough to turn. Most tests place a still zombie with Biter one unit from the victim, strike once
 * through BiteAndLeave, then run the clock to just before and just after
 * InfectionZombie.TurnDelay. Since the biter is destroyed after its blow, a zombie found later by
 * Zombies is one that has risen. The last tests cover how a placed zombie keeps its team, its bare
 * hand and its indifference to trees.
 */
using System.Numerics;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Input;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Tests.Combat;

namespace BattleSandbox.Game.Tests.Mobs;

/// <summary>Zombies, their infecting blow, and victims who rise as zombies twenty seconds later.</summary>
public class ZombieTests
{
    /// <summary>A zombie kind of its own, so a risen zombie can be told to be of its biter's kind.</summary>
    private static SpawnItemMobSO Ghoul(Arena a, float healthMultiplier = 1f)
    {
        // Shares the catalogue zombie's prefab and icon but is a new object on each call, so a
        // test that compares kinds must keep the one it passed to the biter.
        var zombie = (SpawnItemMobSO)a.H.Catalogue.All.First(e => e.ItemName == "Zombie");
        return new SpawnItemMobSO { ItemName = "Ghoul", ItemPrefab = zombie.ItemPrefab, DamageMultiplier = 1f, HealthMultiplier = healthMultiplier, ItemIcon = zombie.ItemIcon };
    }

    /// <summary>A zombie the player holds still, so it strikes only when the test says.</summary>
    private static Mob Biter(Arena a, SpawnItemSO? kind = null, float x = 0f, float z = 0f)
    {
        // The Friend team passed here does not stick: a zombie keeps its own team, Zombie.
        var zombie = (Mob)a.H.SpawnManager.SpawnItem(kind ?? Ghoul(a), new Vector3(x, 0f, z), MobType.Friend)!;
        zombie.IsPlayerControlled = true;
        // Holds it where it was put, so a victim one unit away stays within reach of the hand.
        zombie.Agent!.Stop();
        return zombie;
    }

    /// <summary>One blow of the zombie's hand at whatever is nearest; then the zombie leaves, so the victim is left alone.</summary>
    private static void BiteAndLeave(Arena a, Mob zombie)
    {
        // Asserted here, so that a blow that misses fails at once and not later as a missing
        // infection.
        Assert.True(zombie.GunManager!.CurrentGun!.TryShot(MobType.Zombie));
        a.H.World.Destroy(zombie.SceneObject);
    }

    private static List<MobZombie> Zombies(Arena a) => a.H.World.FindObjectsOfType<MobZombie>();

    [Fact]
    public void A_bitten_mob_greens_at_once_over_a_ground_glow_that_grows_toward_its_rise_while_its_marker_keeps_the_team_colour()
    {
        using var a = new Arena();
        var victim = a.Mob("Soldier", 1f, 0f, MobType.Enemy);
        a.H.RunFrames(1);
        var hand = victim.GunManager!.Transform;
        // Parts under the hand are left out, as they belong to the gun. Each part's own colour is
        // copied before the bite, to measure the greening against.
        var body = victim._Puppet!.SceneObject.GetComponentsInChildren<Engine.Rendering.MeshRenderer>()
            .Where(r => !r.Transform.IsChildOf(hand)).Select(r => (Renderer: r, Own: r.Color)).ToList();
        var marker = victim._ImageShadow!.Color;
        BiteAndLeave(a, Biter(a));
        a.H.RunFrames(1);
        var glow = victim.SceneObject.GetComponentsInChildren<Engine.Rendering.SpriteRenderer>().Single(s => s.SceneObject.Name == InfectionLook.GlowName);
        Assert.InRange(glow.Transform.Position.Y - victim.Transform.Position.Y, 0f, 0.1f); // on the ground at its feet

        a.H.World.Cameras.Renderers.Present();
        // Most of the body is a good part of the way to the sick green from the first drawn frame.
        static float Toward(Engine.Maths.Color own, Engine.Maths.Color now)
        {
            // The share of the way from the part's own colour to the sick one: 0 is unchanged, 1
            // is all the way. A gap of 0.4 in red with 0.1 moved gives 0.04 / 0.16 = 0.25. A part
            // that already has nearly the sick colour counts as 1, which also avoids dividing by
            // almost zero.
            var gap = new Vector3(InfectionLook.Sick.R - own.R, InfectionLook.Sick.G - own.G, InfectionLook.Sick.B - own.B);
            var moved = new Vector3(now.R - own.R, now.G - own.G, now.B - own.B);
            return gap.LengthSquared() < 1e-4f ? 1f : Vector3.Dot(moved, gap) / gap.LengthSquared();
        }
        // At first more than half of the parts must be past a fifth of the way; fifteen seconds
        // later every part must be past half.
        Assert.True(body.Count(p => Toward(p.Own, p.Renderer.Color) > 0.2f) > body.Count / 2,
            string.Join(", ", body.Select(p => $"{p.Renderer.SceneObject.Name} {Toward(p.Own, p.Renderer.Color):0.00}")));
        Assert.Equal(marker, victim._ImageShadow.Color);
        float early = glow.Color.A;

        a.H.RunSeconds(15f);
        a.H.World.Cameras.Renderers.Present();
        Assert.True(glow.Color.A > early, $"the glow should be fuller near the rise: {early:0.00} then {glow.Color.A:0.00}");
        Assert.True(body.All(p => Toward(p.Own, p.Renderer.Color) > 0.5f));
    }

    [Fact]
    public void A_mob_bitten_and_left_alone_rises_at_twenty_seconds_as_a_zombie_of_the_biters_kind_where_it_stood_and_its_body_vanishes()
    {
        using var a = new Arena();
        var kind = Ghoul(a);
        var victim = a.Mob("Soldier", 1f, 0f, MobType.Enemy);
        var news = InfectionNews.Of(a.H.World);
        var risen = new List<InfectionReport>();
        var where = Vector3.Zero;
        // The place is noted inside the event because the victim may wander for twenty seconds and
        // is gone once the frames have run.
        news.Risen.AddListener(r => { risen.Add(r); where = victim.Transform.Position; });
        BiteAndLeave(a, Biter(a, kind));
        // The blow takes 15 of the 100 health and infects at once, before any frame has run.
        Assert.Equal(85f, victim.HealthController!.Health);
        Assert.Equal(1, news.InfectedCount);
        // The infection shows on the victim and goes where it goes.
        Assert.Contains(victim.Transform.Children, c => c.SceneObject.Name == InfectionZombie.EffectName);

        // The two runs end 0.1 s before and 0.1 s after the turning.
        a.H.RunSeconds(InfectionZombie.TurnDelay - 0.1f);
        Assert.True(victim.Exists());
        Assert.False(victim.IsDead);
        Assert.Empty(Zombies(a)); // the biter is gone; nothing has risen yet
        a.H.RunSeconds(0.2f);

        Assert.False(victim.Exists()); // no death animation: gone at once
        var zombie = Assert.Single(Zombies(a));
        // The very entry the biter was spawned from, not merely one with the same prefab.
        Assert.Same(kind, zombie.ItemSO);
        Assert.Equal(MobType.Zombie, zombie.MobType);
        // The team is held by the mob and by its health controller, and the two must agree.
        Assert.Equal(MobType.Zombie, zombie.HealthController!.MobType);
        var report = Assert.Single(risen);
        Assert.Same(zombie, report.Zombie);
        Assert.True(zombie.GetComponent<MobPuppetPose>()!._Shamble);
        Assert.Equal((MobType.Enemy, MobType.Zombie), (report.VictimTeam, report.InfectedBy));
        Assert.True(Vector3.Distance(where with { Y = 0f }, zombie.Transform.Position with { Y = 0f }) < 0.3f);
        // Only the puppet is sunk below the mob, while the mob itself is already at its place;
        // after RiseTime the puppet is level with it again.
        Assert.True(zombie._Puppet!.LocalPosition.Y < -0.5f); // still climbing out of the ground
        a.H.RunSeconds(InfectionZombie.RiseTime);
        Assert.Equal(0f, zombie._Puppet.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_bitten_mob_killed_by_other_damage_within_twenty_seconds_dies_normally_and_nothing_rises()
    {
        using var a = new Arena();
        var victim = a.Mob("Soldier", 1f, 0f, MobType.Enemy);
        BiteAndLeave(a, Biter(a));
        a.H.RunSeconds(10f);
        victim.HealthController!.TakeDamage(new DamageInfo(500f, null, default, MobType.Friend));
        a.H.RunFrames(1);
        // Death by other damage goes through the ordinary death state, while the turning removes
        // the body at once.
        Assert.IsType<DeathState>(victim.StateMachine!.CurrentState);

        // 25 s after the bite in all: past the moment of turning, and long enough for the body to
        // be removed.
        a.H.RunSeconds(15f);
        Assert.False(victim.Exists()); // removed after its death animation
        Assert.Empty(Zombies(a));
        Assert.Equal(0, InfectionNews.Of(a.H.World).RisenCount);
    }

    [Fact]
    public void A_second_bite_hurts_but_neither_infects_again_nor_restarts_the_clock()
    {
        using var a = new Arena();
        var victim = a.Mob("Soldier", 1f, 0f, MobType.Enemy);
        var biter = Biter(a);
        Assert.True(biter.GunManager!.CurrentGun!.TryShot(MobType.Zombie));
        a.H.RunSeconds(10f);
        // The victim may have walked off in ten seconds, so it is put back within the hand's reach
        // for the second blow.
        victim.Transform.Position = new Vector3(1f, 0f, 0f);
        a.H.RunFrames(1);
        Assert.True(biter.GunManager.CurrentGun.TryShot(MobType.Zombie));
        // Both blows do their full 15: 100 - 2 * 15 = 70.
        Assert.Equal(70f, victim.HealthController!.Health);
        Assert.Single(victim.SceneObject.GetComponents<InfectionZombie>());
        Assert.Equal(1, InfectionNews.Of(a.H.World).InfectedCount);
        a.H.World.Destroy(biter.SceneObject);

        // Brings the clock to about 19.7 s after the first bite. Had the second bite restarted it,
        // the rise would come only near 30 s.
        a.H.RunSeconds(9.7f);
        Assert.True(victim.Exists());
        a.H.RunSeconds(0.4f); // 20 s after the first bite, 10 after the second
        Assert.False(victim.Exists());
        Assert.Single(Zombies(a));
    }

    [Fact]
    public void A_bitten_mob_the_player_steers_still_rises_and_control_comes_back_to_the_game()
    {
        using var a = new Arena();
        var victim = a.Mob("Soldier", 1f, 0f, MobType.Enemy);
        a.H.RunFrames(1);
        // Taken over first: the controller's death listener comes before the infection's, and leaves the event.
        a.H.TapWorld(victim.Transform.Position + new Vector3(0f, 1f, 0f));
        // Takes control of the mob the tap has just selected, so the tap must come first.
        a.H.Press("TakeControlButton");
        Assert.True(victim.IsPlayerControlled);
        // Placed from the victim's present position, as it may have moved in the frames already
        // run.
        BiteAndLeave(a, Biter(a, x: victim.Transform.Position.X - 1f, z: victim.Transform.Position.Z));
        Assert.NotNull(victim.SceneObject.GetComponent<InfectionZombie>());

        a.H.RunSeconds(InfectionZombie.TurnDelay + 0.1f);
        Assert.False(victim.Exists());
        Assert.Single(Zombies(a));
        // The victim's end must both clear the selection and hand the input back to the ordinary
        // in-game state.
        Assert.Null(a.H.Find<MobController>().SelectedMob);
        Assert.IsType<InputStatePlayerInGame>(a.H.Find<InputManager>().CurrentState);
    }

    [Theory]
    [InlineData("Stone")]
    [InlineData("Pine")]
    public void An_infected_thing_of_the_scenery_is_destroyed_at_twenty_seconds_and_a_zombie_stands_in_its_place(string entry)
    {
        using var a = new Arena();
        var thing = a.Item(entry, 0f, 1f);
        var risenAt = new List<Vector3>();
        // Noted at the moment of rising, before the new zombie can walk away from the spot.
        InfectionNews.Of(a.H.World).Risen.AddListener(r => risenAt.Add(r.Zombie!.Transform.Position));
        BiteAndLeave(a, Biter(a));
        Assert.NotNull(thing.SceneObject.GetComponent<InfectionZombie>());
        a.H.RunSeconds(InfectionZombie.TurnDelay - 0.1f);
        Assert.True(thing.Exists());
        a.H.RunSeconds(0.2f);

        Assert.False(thing.Exists());
        Assert.Single(Zombies(a));
        var at = Assert.Single(risenAt);
        // Spawned at the thing's centre; its agent steps to the nearest walkable ground beside where it stood.
        Assert.True(Vector2.Distance(new Vector2(0f, 1f), new Vector2(at.X, at.Z)) < 1.6f, $"risen at {at}");
        Assert.Empty(a.H.ItemsNamed("Wood")); // the turning blow has no sender: a tree felled so drops nothing
    }

    [Fact]
    public void A_victim_too_tough_for_the_turning_blow_lives_on_and_rises_whenever_it_dies_later()
    {
        using var a = new Arena();
        var tough = a.H.SpawnManager.SpawnItem(Ghoul(a, healthMultiplier: 20f), new Vector3(1f, 0f, 0f), MobType.Enemy) as Mob;
        // A zombie's own kind is spared by zombies; a Bandit mob of the tough kind is not.
        var victim = (Mob)a.H.SpawnManager.SpawnItem(new SpawnItemMobSO { ItemName = "Tough", ItemPrefab = a.H.Catalogue.All.First(e => e.ItemName == "Soldier").ItemPrefab, DamageMultiplier = 1f, HealthMultiplier = 20f }, new Vector3(1f, 0f, 0f), MobType.Bandit)!;
        // Removed before the bite, so that the Bandit mob is the one struck and no zombie but the
        // biter is left in the arena.
        a.H.World.Destroy(tough!.SceneObject);
        BiteAndLeave(a, Biter(a));
        a.H.RunSeconds(InfectionZombie.TurnDelay + 0.1f);
        Assert.True(victim.Exists());
        // The health multiplier divides the damage: 100 - 0.75 - 50 leaves 49.25.
        Assert.InRange(victim.HealthController!.Health, 49f, 50f); // 100 - 15/20 - 1000/20
        Assert.Empty(Zombies(a));

        // Divided by 20 this is still 250, far more than the health left.
        victim.HealthController.TakeDamage(new DamageInfo(5000f, null, default, MobType.Friend));
        a.H.RunFrames(1);
        // Gone after a single frame, with no death animation: the infection outlasts the failed
        // turning and acts on the later death.
        Assert.False(victim.Exists());
        Assert.Single(Zombies(a));
    }

    [Fact]
    public void A_zombie_placed_while_Friend_is_selected_is_of_team_Zombie_shows_no_marker_keeps_its_team_and_takes_no_gun()
    {
        using var a = new Arena();
        var spawner = a.H.SpawnManager;
        // Pins the selected team, so the Zombie team checked below cannot come from the selection.
        Assert.Equal(MobType.Friend, spawner.MobType);
        spawner.SelectItem(a.H.Catalogue.All.First(e => e.ItemName == "Zombie"));
        // Placed as the player does it: the ground point is turned into a screen point, and the
        // spawner works the place out from that.
        var screen = a.H.ScreenPointOf(new Vector3(3f, 0f, 3f));
        spawner.SpawnItem(new Vector3(screen.X, screen.Y, 0f));
        var zombie = Assert.Single(Zombies(a));
        a.Item("PistolPlace", zombie.Transform.Position.X + 0.5f, zombie.Transform.Position.Z);
        zombie.IsPlayerControlled = true; // stays by the gun
        zombie.Agent!.Stop();

        Assert.Equal(MobType.Zombie, zombie.MobType);
        Assert.Equal(MobType.Zombie, zombie.HealthController!.MobType);
        Assert.Equal(MobType.Zombie, zombie.GunManager!.MobType);
        Assert.False(zombie._ImageShadow!.SceneObject.ActiveSelf);
        var stats = a.H.Find<BattleSandbox.Game.Ui.TeamStats>();
        // The statistics must count it under Zombie and not under the selected team.
        Assert.Equal((1, 0), (stats.Alive(MobType.Zombie), stats.Alive(MobType.Friend)));
        // A request to change team leaves a zombie's team as it is.
        zombie.ChangeTeam(MobType.Enemy);
        Assert.Equal(MobType.Zombie, zombie.MobType);

        // A second beside the gun place: the zombie still has its own hand as its gun, and the
        // place is still there to be taken.
        a.H.RunSeconds(1f);
        Assert.IsType<ZombieHandGun>(zombie.GunManager.CurrentGun);
        Assert.Single(a.H.ItemsNamed("PistolPlace"));
    }

    [Fact]
    public void A_zombie_never_goes_for_a_tree_that_would_let_any_mob_fell_it()
    {
        using var a = new Arena();
        var zombie = a.Mob("Zombie", 0f, 0f, MobType.Zombie);
        var tree = a.Item("Pine", 2f, 0f).GetComponent<HealthController>()!;
        a.H.RunSeconds(3f);
        // Untouched health rules out a blow, and the state checked next rules out that the zombie
        // was on its way to the tree.
        Assert.Equal(100f, tree.Health);
        Assert.IsNotType<ChaseState>(zombie.StateMachine!.CurrentState);
    }
}
