using System.Numerics;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Tests.Harness;

namespace BattleSandbox.Game.Tests.Mobs;

public class ThreadCountTests
{
    // Big enough that the frame's loops are shared among threads; the armies meet within the run.
    private const int PerSide = 700;

    [Fact]
    public void A_seeded_battle_ends_the_same_on_one_thread_and_on_four()
    {
        var one = Battle(threads: 1);
        var four = Battle(threads: 4);

        Assert.Equal(one.Length, four.Length);
        Assert.True(one.SequenceEqual(four), "The battle on four threads went otherwise than on one.");
        Assert.Contains(one, p => p.Dead); // the armies did fight
    }

    private static (Vector3 Position, bool Dead)[] Battle(int threads)
    {
        using var h = GameHarness.StartGame(new HarnessOptions { Seed = 77, Threads = threads });
        h.RunFrames(1);
        var mobs = new List<Mob>();
        for (int i = 0; i < PerSide; i++)
        {
            float z = (i % 35 - 17) * 3f, x = 2f + i / 35 * 3f;
            mobs.Add((Mob)h.Spawn("Soldier", new Vector3(-x, 0f, z), MobType.Friend));
            mobs.Add((Mob)h.Spawn("Soldier", new Vector3(x, 0f, z), MobType.Enemy));
        }
        h.RunFrames(240);
        return mobs.Select(m => (m.Transform.Position, m.IsDead)).ToArray();
    }
}
