using System.Numerics;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Tests.Combat;

public class CombatFeedbackMemoryTests
{
    [Fact]
    public void Without_a_window_the_hurt_list_forgets_mobs_that_are_gone()
    {
        using var a = new Arena();
        var feedback = CombatFeedback.Of(a.H.World);
        for (int round = 0; round < 10; round++)
        {
            var mobs = Enumerable.Range(0, 100).Select(i => a.Mob("Soldier", -60f + i, 60f, MobType.Friend)).ToList();
            foreach (var mob in mobs) mob.HealthController!.TakeDamage(new DamageInfo(1f, null, mob.Transform.Position, MobType.Enemy));
            foreach (var mob in mobs) a.H.World.Destroy(mob.SceneObject);
            a.H.RunSeconds(1f);
        }
        // A thousand mobs were hurt over ten seconds and all are gone; only the last rounds may still be listed.
        Assert.InRange(feedback.Hurt.Count, 0, 300);
    }
}
