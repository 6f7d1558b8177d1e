/*
 * Checks that sharing the frame's work among threads does not change how the game goes. One test
 * fights the same seeded battle on one thread and on four and compares every mob's end; the other
 * kills a target in the middle of a frame, after the searches were made ahead, and expects the
 * chaser to notice within that frame.
 */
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
        // Positions are compared exactly, with no tolerance, so even the smallest drift between
        // the two runs fails.
        Assert.True(one.SequenceEqual(four), "The battle on four threads went otherwise than on one.");
        Assert.Contains(one, p => p.Dead); // the armies did fight
    }

    private sealed class EachFrame : BattleSandbox.Engine.Core.Component
    {
        public Action? Once;

        protected override void Update()
        {
            // Cleared before it is called, so the action runs once, and one that sets Once again
            // is kept for the next frame.
            var act = Once;
            Once = null;
            act?.Invoke();
        }
    }

    [Fact]
    public void A_target_that_dies_during_the_frame_is_not_taken_from_the_searches_made_ahead()
    {
        using var h = GameHarness.StartGame(new HarnessOptions { Threads = 4 });
        foreach (var item in h.Items) h.World.Destroy(item.SceneObject); // open ground: no scenery nearer than the enemies
        h.RunFrames(1);
        // The first searcher of the frame makes every search ahead; the killer acts after it, before the chaser.
        h.Spawn("Soldier", new Vector3(-150f, 0f, -150f), MobType.Friend);
        var killer = h.World.CreateObject("killer").AddComponent<EachFrame>();
        var chaser = (Mob)h.Spawn("Soldier", Vector3.Zero, MobType.Friend);
        float reach = 2f * chaser.DetectionRadius;
        // Both enemies are within reach, at 0.8 and 0.9 of it, so the nearer is the clear first
        // choice and the farther the only one left after it.
        var nearer = (Mob)h.Spawn("Soldier", new Vector3(0.8f * reach, 0f, 0f), MobType.Enemy);
        var farther = (Mob)h.Spawn("Soldier", new Vector3(0f, 0f, 0.9f * reach), MobType.Enemy);
        h.RunFrames(2); // woken, then started and searching
        Assert.Same(nearer.Transform, chaser.Target);
        Assert.IsType<ChaseState>(chaser.StateMachine!.CurrentState);

        killer.Once = () => nearer.HealthController!.AddHealth(-1_000f);
        h.RunFrames(1);

        Assert.Same(farther.Transform, chaser.Target);
    }

    private static (Vector3 Position, bool Dead)[] Battle(int threads)
    {
        using var h = GameHarness.StartGame(new HarnessOptions { Seed = 77, Threads = threads });
        h.RunFrames(1);
        var mobs = new List<Mob>();
        for (int i = 0; i < PerSide; i++)
        {
            // Rows of 35, three units apart: z runs from -51 to 51, and the 20 rows stand at x
            // from 2 to 59. The whole-number division picks the row, so i = 36 gives z = -48 and x
            // = 5.
            float z = (i % 35 - 17) * 3f, x = 2f + i / 35 * 3f;
            mobs.Add((Mob)h.Spawn("Soldier", new Vector3(-x, 0f, z), MobType.Friend));
            mobs.Add((Mob)h.Spawn("Soldier", new Vector3(x, 0f, z), MobType.Enemy));
        }
        h.RunFrames(240);
        // ToArray reads the mobs now, while the harness is still alive; a lazy query would run
        // after it is disposed.
        return mobs.Select(m => (m.Transform.Position, m.IsDead)).ToArray();
    }
}
