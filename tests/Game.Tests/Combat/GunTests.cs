/*
 * Tests guns, bullets and weapon pickup on open ground in an Arena. Most tests place mobs with
 * Held, which keeps the AI from moving them, call SeesTarget to give the shooter a target, and
 * then set ShotDown on its gun manager as the trigger. ShotFrames runs the world and reports the
 * frames in which shots appeared. Others launch a Bullet by hand or call TryShot directly, to
 * check damage without waiting for the trigger.
 */
using System.Numerics;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Tests.Combat;

public class GunTests
{
    /// <summary>A mob the AI leaves alone, as while the player steers it, standing where it was put.</summary>
    private static Mob Held(Arena a, string entry, float x, float z, MobType team)
    {
        var mob = a.Mob(entry, x, z, team);
        mob.IsPlayerControlled = true;
        mob.Agent!.Stop();
        return mob;
    }

    /// <summary>
    /// Builds a new entry around the same prefab with a different delay, so the catalogue's own
    /// entry keeps its value.
    /// </summary>
    private static SpawnItemGunSO Retimed(Arena a, string gun, float shotDelay)
    {
        var entry = a.H.Catalogue.Get<SpawnItemGunSO>(gun);
        return new SpawnItemGunSO { ItemName = gun + "Test", ItemPrefab = entry.ItemPrefab, ShotDelay = shotDelay, AttackDistance = entry.AttackDistance, Damage = entry.Damage };
    }

    /// <summary>Runs frames and notes the frames (from 1) in which a new bullet appeared.</summary>
    private static List<int> ShotFrames(Arena a, int frames, Action<int>? beforeFrame = null)
    {
        // A bullet flies again and again from the pool: a flight is a bullet and its launch time.
        var seen = new HashSet<(Bullet, double)>();
        // The list has one number per flight, so two launches in one frame give that frame twice.
        // A bullet already in the air at the call is noted in frame 1, so let earlier ones end
        // first.
        var shots = new List<int>();
        for (int frame = 1; frame <= frames; frame++)
        {
            // Runs ahead of the step, so a trigger change made for frame n already counts in frame
            // n.
            beforeFrame?.Invoke(frame);
            a.H.RunFrames(1);
            foreach (var b in a.H.World.FindObjectsOfType<Bullet>())
                if (seen.Add((b, b.LaunchedAt))) shots.Add(frame);
        }
        return shots;
    }

    [Fact]
    public void With_shot_delay_half_a_second_the_first_shot_is_in_the_first_frame_then_one_every_half_second()
    {
        using var a = new Arena();
        var shooter = Held(a, "Soldier", 0f, 0f, MobType.Friend);
        Held(a, "Soldier", 0f, 11f, MobType.Enemy);
        shooter.GunManager!.SetGun(Retimed(a, "Pistol", 0.5f));
        Assert.True(shooter.SeesTarget());
        shooter.GunManager.ShotDown = true;

        // Let go from frame 33 to 45, shorter than the delay: no earlier shot comes of it.
        var shots = ShotFrames(a, 100, frame => shooter.GunManager.ShotDown = frame is < 33 or > 45);

        Assert.Equal(4, shots.Count);
        Assert.Equal(1, shots[0]);
        // Half a second is 30 frames, and rounding of the timer may add one. Shots thus come near
        // frames 1, 31, 61 and 91, and the pause from 33 to 45 lies between two of them.
        for (int i = 1; i < shots.Count; i++) Assert.InRange(shots[i] - shots[i - 1], 30, 31);
    }

    [Fact]
    public void A_mob_gun_fires_on_its_own_frame_even_when_the_mob_skips_its_own()
    {
        using var a = new Arena();
        var shooter = Held(a, "Soldier", 0f, 0f, MobType.Friend);
        Held(a, "Soldier", 0f, 8f, MobType.Enemy);
        // The target is found before the mob is switched off, because the gun needs one to fire
        // at.
        Assert.True(shooter.SeesTarget());
        shooter.Enabled = false; // a kind whose frame never reaches the base one
        shooter.GunManager!.ShotDown = true;
        Assert.NotEmpty(ShotFrames(a, 40));
    }

    [Theory]
    [InlineData(9.9f)]
    [InlineData(4.05f)]
    [InlineData(0.2f)] // the whole flight fits in the shot's own frame
    public void A_bullet_flies_and_ends_in_the_frames_a_linear_move_tween_begun_with_it_would(float distance)
    {
        using var a = new Arena();
        var world = a.H.World;
        var pistol = a.H.Catalogue.Get<SpawnItemGunSO>("Pistol").ItemPrefab!.GetComponent<WeaponGun>()!;
        var start = new Vector3(0f, 1f, 0f);
        var end = start + new Vector3(distance, 0f, 0f);
        // A bare object moved by a real tween is the yardstick for the bullet's own flight.
        var marker = world.CreateObject("marker");
        marker.Transform.Position = start;
        Bullet? bullet = null;
        // Declared outside the loop because the completion callback captures it: both endings are
        // then told in the same frame count.
        int frame = 0, tweenEnded = -1, bulletEnded = -1;
        // Both begin inside a frame, as a shot does.
        world.Scheduler.Schedule(() =>
        {
            bullet = BulletPool.Of(world).Take(pistol._BulletPrefab!, a.H.World.Container, start);
            bullet.Init(new DamageInfo(1f, null, end, MobType.Friend));
            world.Tweens.Move(marker.Transform, end, distance / Bullet.Speed).SetEase(Engine.Tweens.Ease.Linear).OnComplete(() => tweenEnded = frame);
        }, 0f);
        for (frame = 1; frame <= 60 && bulletEnded < 0; frame++)
        {
            a.H.RunFrames(1);
            // In the frame of the explosion positions are not compared; what counts there is the
            // frame number.
            if (bullet!.HasExploded) bulletEnded = frame;
            else Assert.True(Vector3.Distance(marker.Transform.Position, bullet.Transform.Position) < 1e-3f, $"frame {frame}");
        }
        // The loop ends with the bullet, so this fails if the tween is still running by then.
        Assert.True(tweenEnded > 0);
        Assert.Equal(tweenEnded, bulletEnded);
    }

    [Fact]
    public void A_firearm_without_a_target_spends_its_shot()
    {
        using var a = new Arena();
        var shooter = Held(a, "Soldier", 0f, 0f, MobType.Friend);
        var gun = shooter.GunManager!.CurrentGun!;
        // No enemy exists yet, so the trigger is pulled with nothing to aim at. The shot must
        // start the timer without making a bullet.
        shooter.GunManager.ShotDown = true;
        Assert.Empty(ShotFrames(a, 1));
        Assert.True(gun.ShotTimer > 0.5f);

        // A target turning up must wait for the spent shot's timer.
        Held(a, "Soldier", 0f, 8f, MobType.Enemy);
        Assert.True(shooter.SeesTarget());
        var shots = ShotFrames(a, 60);
        // ShotFrames counts from 1 again; 0.6 s is 36 frames, with one either way for the frame
        // already run and for rounding.
        Assert.InRange(Assert.Single(shots), 35, 37); // 0.6 s after the spent shot
    }

    [Fact]
    public void A_bullet_passing_a_friend_stops_on_it_unhurt_and_one_passing_a_tree_hurts_the_tree()
    {
        using var a = new Arena();
        var shooter = Held(a, "Soldier", 0f, 0f, MobType.Friend);
        var friend = Held(a, "Soldier", 0.5f, 4f, MobType.Friend); // in the line of fire from the muzzle
        var enemy = Held(a, "Soldier", 0f, 9f, MobType.Enemy);
        Assert.True(shooter.SeesTarget()); // the friend is no target, the enemy behind it is
        Assert.Same(enemy.Transform, shooter.Target);
        shooter.GunManager!.ShotDown = true;
        // 30 frames are fewer than the pistol's 36 between shots, so one shot is expected, yet
        // enough for its bullet to end on the friend.
        Assert.Single(ShotFrames(a, 30));
        Assert.Equal(100f, friend.HealthController!.Health);
        Assert.Equal(100f, enemy.HealthController!.Health);
        Assert.Empty(a.H.World.FindObjectsOfType<Bullet>());

        // The same shot with a tree in the way instead.
        a.H.World.Destroy(friend.SceneObject);
        var tree = a.Item("Pine", 0.5f, 4f);
        shooter.GunManager.ShotDown = false;
        // A second with the trigger released outlasts the 0.6 s delay, so the next shot is not
        // held back by the timer.
        a.H.RunSeconds(1f);
        shooter.GunManager.ShotDown = true;
        Assert.Single(ShotFrames(a, 30));
        Assert.Equal(88f, tree.GetComponent<HealthController>()!.Health);
        // The bullet ended at the tree and did not go on to the enemy behind it.
        Assert.Equal(100f, enemy.HealthController.Health);
    }

    [Fact]
    public void A_bullet_ending_between_two_enemies_of_other_teams_hurts_both_once()
    {
        using var a = new Arena();
        var bandit = Held(a, "Soldier", 0.3f, 0f, MobType.Bandit);
        var zombie = Held(a, "Soldier", -0.3f, 0f, MobType.Zombie);
        var template = a.H.Catalogue.Get<SpawnItemGunSO>("Pistol").ItemPrefab!.GetComponent<PistolGun>()!._BulletPrefab!;
        // Made from the template and not taken from the pool; at the end the test expects it to be
        // gone.
        var bullet = a.H.World.Container.InstantiatePrefabForComponent<Bullet>(template.SceneObject, new Vector3(0f, 1.1f, -3f));
        // The flight ends at the origin, 0.3 from either mob. The bullet's team is Friend, so
        // bandit and zombie are both hostile to it.
        bullet.Init(new DamageInfo(12f, null, new Vector3(0f, 0f, 0f), MobType.Friend));

        a.H.RunSeconds(0.5f);
        // 100 - 12 = 88, one hit for each mob; a second hit would leave 76.
        Assert.Equal(88f, bandit.HealthController!.Health);
        Assert.Equal(88f, zombie.HealthController!.Health);
        Assert.False(bullet.Exists());
    }

    [Fact]
    public void A_bullet_explodes_and_hurts_at_most_once_even_when_its_flight_ends_as_it_touches_something()
    {
        using var a = new Arena();
        var enemy = Held(a, "Soldier", 0f, 0f, MobType.Enemy);
        var template = a.H.Catalogue.Get<SpawnItemGunSO>("Pistol").ItemPrefab!.GetComponent<PistolGun>()!._BulletPrefab!;
        // Lets the interface start its own tweens first, so that the count taken next is steady.
        a.H.RunFrames(2);
        int tweensBefore = a.H.World.Tweens.ActiveCount; // the interface's own (a first run's pulse)
        var bullet = a.H.World.Container.InstantiatePrefabForComponent<Bullet>(template.SceneObject, new Vector3(0f, 1.1f, -0.05f));
        bullet.Init(new DamageInfo(12f, null, Vector3.Zero, MobType.Friend));

        // Both endings in one frame: the flight's completion and the contact check.
        bullet.Explode();
        bullet.Explode();
        a.H.RunFrames(2);
        Assert.Equal(88f, enemy.HealthController!.Health);
        Assert.False(bullet.Exists());
        // The bullet must leave no tween of its own behind after exploding early.
        Assert.Equal(tweensBefore, a.H.World.Tweens.ActiveCount);
    }

    [Fact]
    public void A_hand_weapon_strikes_the_nearer_of_two_enemies_and_never_its_own_team()
    {
        using var a = new Arena();
        var knight = Held(a, "Knight", 0f, 0f, MobType.Friend);
        var gun = knight.GunManager!.CurrentGun!;
        // All three others stand within this reach, at 0.5, 1 and 1.5, so team and distance decide
        // who is hit, not range.
        Assert.Equal(2f, gun.GetAttackDistance());
        var own = Held(a, "Soldier", 0.5f, 0f, MobType.Friend);
        var near = Held(a, "Soldier", 0f, 1f, MobType.Enemy);
        var far = Held(a, "Soldier", -1.5f, 0f, MobType.Bandit);

        Assert.True(gun.TryShot(MobType.Friend));
        // 28 × 1.2 = 33.6, which leaves the near soldier 66.4; the 100 dealt further down
        // therefore kills it.
        float hit = 28f * 1.2f / 1f; // sword damage × the knight's damage multiplier, soldier takes it whole
        Assert.Equal(100f - hit, near.HealthController!.Health, 3);
        Assert.Equal(100f, far.HealthController!.Health);
        Assert.Equal(100f, own.HealthController!.Health);
        Assert.False(gun.TryShot(MobType.Friend)); // the timer runs

        // The nearest takes the blow even once it lies dead.
        near.HealthController.TakeDamage(new DamageInfo(100f, null, default, MobType.Bandit));
        // Outlasts the sword's timer, so that the second blow is not refused for coming too soon.
        a.H.RunSeconds(1f);
        Assert.True(gun.TryShot(MobType.Friend));
        Assert.Equal(100f, far.HealthController.Health);
    }

    [Fact]
    public void A_mob_with_its_default_gun_takes_the_first_of_two_guns_lying_near_it_and_keeps_it()
    {
        using var a = new Arena();
        var soldier = Held(a, "Soldier", 0f, 0f, MobType.Friend);
        // Both guns lie 1 unit away, so distance cannot decide; the rifle, placed first, is the
        // one expected.
        var rifle = a.Item("RiflePlace", 1f, 0f);
        var shotgun = a.Item("ShotgunPlace", -1f, 0f);

        a.H.RunSeconds(0.15f);
        Assert.Equal("Rifle", soldier.GunManager!.CurrentGun!.ItemSO!.ItemName);
        Assert.Same(soldier.GunManager.CurrentGun.Transform.Parent, soldier._Puppet!.Find(MobGunManager.HandPointName));
        Assert.False(rifle.Exists());
        Assert.True(shotgun.Exists());

        // The shotgun is still within reach for another second, but a mob that no longer holds its
        // default gun leaves it lying.
        a.H.RunSeconds(1f);
        Assert.Equal("Rifle", soldier.GunManager.CurrentGun.ItemSO!.ItemName);
        Assert.True(shotgun.Exists());
        // Inactive guns are counted as well, so the replaced one may not stay hidden under the
        // mob.
        Assert.Single(soldier.SceneObject.GetComponentsInChildren<Gun>(includeInactive: true));
    }

    [Fact]
    public void SetGun_with_the_gun_already_held_gives_a_fresh_one_and_a_second_Init_keeps_the_gun_with_the_new_team()
    {
        using var a = new Arena();
        var soldier = Held(a, "Soldier", 0f, 0f, MobType.Friend);
        Held(a, "Soldier", 0f, 8f, MobType.Enemy);
        Assert.True(soldier.SeesTarget());
        soldier.GunManager!.ShotDown = true;
        Assert.Single(ShotFrames(a, 2));
        var old = soldier.GunManager.CurrentGun!;
        // The old gun's timer is running, so the 0 read from the fresh one shows that nothing was
        // carried over.
        Assert.True(old.ShotTimer > 0f);

        soldier.GunManager.SetGun(a.H.Catalogue["Pistol"]);
        var fresh = soldier.GunManager.CurrentGun!;
        Assert.NotSame(old, fresh);
        Assert.Equal(0f, fresh.ShotTimer);
        Assert.False(old.Exists());

        // Init again with another team: the manager must take the team and keep the very same gun
        // object.
        soldier.GunManager.Init(MobType.Bandit, soldier);
        Assert.Same(fresh, soldier.GunManager.CurrentGun);
        Assert.Equal(MobType.Bandit, soldier.GunManager.MobType);
    }

    [Fact]
    public void A_mob_template_without_a_hand_point_gets_its_gun_without_a_parent_at_the_world_origin()
    {
        using var a = new Arena();
        // A template built by hand: mob and health on the root, the gun manager on a child, and no
        // hand point anywhere.
        var root = new BattleSandbox.Engine.Core.SceneObject("Handless");
        var mob = root.AddComponent<BattleSandbox.Game.Tests.Harness.StandInMob>();
        mob.HealthController = root.AddComponent<BattleSandbox.Game.Tests.Harness.StandInHealth>();
        var managerObject = new BattleSandbox.Engine.Core.SceneObject("GunManager");
        managerObject.Transform.SetParent(root.Transform, worldPositionStays: false);
        var manager = managerObject.AddComponent<MobGunManager>();
        manager._DefaultGunSO = a.H.Catalogue["Pistol"];
        mob.GunManager = manager;
        var entry = new SpawnItemMobSO { ItemName = "Handless", ItemPrefab = mob };

        // Spawned away from the origin, so a gun at zero cannot be confused with one placed at the
        // mob.
        var spawned = (Mob)a.H.SpawnManager.SpawnItem(entry, new Vector3(5f, 0f, 5f), MobType.Friend)!;
        var gun = spawned.GunManager!.CurrentGun!;
        Assert.Null(gun.Transform.Parent);
        Assert.Equal(Vector3.Zero, gun.Transform.Position);
    }

    [Fact]
    public void A_zombie_hand_strikes_the_nearest_health_not_of_its_team_a_stone_too_and_leaves_one_infection_on_it()
    {
        using var a = new Arena();
        var zombie = Held(a, "Zombie", 0f, 0f, MobType.Zombie);
        Held(a, "Zombie", 0.6f, 0f, MobType.Zombie); // its own kind is spared even nearest
        // At distance 1 the stone is nearer than the soldier at 1.4, and the zombie at 0.6 is
        // ruled out by team, so the stone takes the blow.
        var stone = a.Item("Stone", 0f, 1f);
        var friend = Held(a, "Soldier", 0f, -1.4f, MobType.Friend);
        var hand = zombie.GunManager!.CurrentGun!;
        Assert.IsType<ZombieHandGun>(hand);

        Assert.True(hand.TryShot(MobType.Zombie));
        var health = stone.GetComponent<HealthController>()!;
        Assert.Equal(85f, health.Health);
        var infection = Assert.Single(stone.SceneObject.GetComponents<InfectionZombie>());
        Assert.Same(zombie.SceneObject, infection.Sender);

        // Waits out the hand's timer before the second strike.
        a.H.RunSeconds(1.1f);
        Assert.True(hand.TryShot(MobType.Zombie));
        // 85 - 15 = 70: the second strike accounts for the whole loss, so the infection took
        // nothing from the stone in between.
        Assert.Equal(70f, health.Health);
        // The second strike finds an infection already there and must not add another.
        Assert.Single(stone.SceneObject.GetComponents<InfectionZombie>());
        Assert.Equal(100f, friend.HealthController!.Health);
    }
}
