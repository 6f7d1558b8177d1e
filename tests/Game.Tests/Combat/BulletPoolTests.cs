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
        var pool = BulletPool.Of(a.H.World);
        a.H.RunUntil(() => pool.ParkedCount > 0, 60 * 20, "a bullet put away");

        var parked = a.H.World.FindObjectsOfType<Bullet>(includeInactive: true).Where(b => !b.SceneObject.ActiveSelf).ToList();
        Assert.NotEmpty(parked);
        Assert.All(parked, b => Assert.Null(b.DamageInfo.Sender)); // a dead shooter is not kept alive by its bullets

        a.H.World.Scenes.Load(LobbyScene.Name);
        Assert.Equal(0, pool.ParkedCount);
    }
}
