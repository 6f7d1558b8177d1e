/*
 * Checks the bullet pool of a world in short fights between two soldiers: what parked bullets hold
 * on to, and how many bullets exist.
 */
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Content;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Tests.Combat;

public class BulletPoolTests
{
    [Fact]
    public void Put_away_bullets_keep_no_shooter_and_the_pool_forgets_them_when_the_scene_is_left()
    {
        using var a = new Arena();
        a.Mob("Soldier", 0f, 0f, MobType.Friend);
        a.Mob("Soldier", 0f, 8f, MobType.Enemy);
        // Taken before the lobby loads, so the last check asks the same pool that served the
        // fight.
        var pool = BulletPool.Of(a.H.World);
        // Reserve bullets are inactive too; LaunchedAt above 0 picks one that has flown.
        a.H.RunUntil(() => a.H.World.FindObjectsOfType<Bullet>(includeInactive: true).Any(b => !b.SceneObject.ActiveSelf && b.LaunchedAt > 0), 60 * 20, "a bullet flown and put away");

        var parked = a.H.World.FindObjectsOfType<Bullet>(includeInactive: true).Where(b => !b.SceneObject.ActiveSelf).ToList();
        Assert.NotEmpty(parked);
        Assert.All(parked, b => Assert.Null(b.DamageInfo.Sender)); // a dead shooter is not kept alive by its bullets

        a.H.World.Scenes.Load(LobbyScene.Name);
        Assert.Equal(0, pool.ParkedCount);
    }

    [Fact]
    public void A_gun_put_in_a_hand_puts_a_bullet_by_so_its_first_shot_makes_none()
    {
        using var a = new Arena();
        var pool = BulletPool.Of(a.H.World);
        a.Mob("Soldier", 0f, 0f, MobType.Friend);
        a.Mob("Soldier", 0f, 8f, MobType.Enemy);
        Assert.Equal(2, pool.ParkedCount);
        // Counts flying and parked bullets together, so a newly made one would raise it above 2.
        int Bullets() => a.H.World.FindObjectsOfType<Bullet>(includeInactive: true).Count;
        Assert.Equal(2, Bullets());

        // Without includeInactive parked bullets are left out, so the first one found is in
        // flight.
        a.H.RunUntil(() => a.H.World.FindObjectsOfType<Bullet>().Count > 0, 60 * 20, "a shot");
        Assert.Equal(2, Bullets()); // the shot took a reserved bullet
        Assert.True(pool.ParkedCount < 2);
    }
}
