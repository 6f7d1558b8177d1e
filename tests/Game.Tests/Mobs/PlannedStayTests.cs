using System.Numerics;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Tests.Harness;

namespace BattleSandbox.Game.Tests.Mobs;

/// <summary>
/// A patrolling mob's frame is worked out ahead on every thread with the frame's searches; whatever happens
/// to it between then and its turn must make it act as it would on one thread.
/// </summary>
public class PlannedStayTests
{
    private sealed class EachFrame : BattleSandbox.Engine.Core.Component
    {
        public Action? Once;

        protected override void Update()
        {
            var act = Once;
            Once = null;
            act?.Invoke();
        }
    }

    public enum Disturbance { HurtToFleeing, SentFleeingUnhurt, EnemyAppearsNear }

    [Theory]
    [InlineData(Disturbance.HurtToFleeing, 1)]
    [InlineData(Disturbance.HurtToFleeing, 4)]
    [InlineData(Disturbance.SentFleeingUnhurt, 1)]
    [InlineData(Disturbance.SentFleeingUnhurt, 4)]
    [InlineData(Disturbance.EnemyAppearsNear, 1)]
    [InlineData(Disturbance.EnemyAppearsNear, 4)]
    public void A_patrol_disturbed_before_its_turn_acts_on_it_in_the_same_frame(Disturbance disturbance, int threads)
    {
        using var h = GameHarness.StartGame(new HarnessOptions { Threads = threads, Seed = 5 });
        foreach (var item in h.Items) h.World.Destroy(item.SceneObject); // open ground: nothing in sight
        h.RunFrames(1);
        // The first searcher of the frame makes the searches and the plans ahead; the disturber acts after it,
        // before the patrolling mob's turn.
        h.Spawn("Soldier", new Vector3(-150f, 0f, -150f), MobType.Friend);
        var disturber = h.World.CreateObject("disturber").AddComponent<EachFrame>();
        var mob = (Mob)h.Spawn("Soldier", Vector3.Zero, MobType.Friend);
        h.RunFrames(3);
        Assert.IsType<PatrolState>(mob.StateMachine!.CurrentState);

        bool planned = false;
        disturber.Once = () =>
        {
            planned = mob.HasPlannedStay;
            switch (disturbance)
            {
                case Disturbance.HurtToFleeing:
                    mob.HealthController!.AddHealth(-(100f - mob.FleeHealthThresholdMin) - 1f);
                    break;
                case Disturbance.SentFleeingUnhurt:
                    mob.SetState(mob.States.Flee); // full health: its own turn sends it back to patrol
                    break;
                case Disturbance.EnemyAppearsNear:
                    h.Spawn("Soldier", mob.Transform.Position + new Vector3(3f, 0f, 0f), MobType.Enemy);
                    break;
            }
        };
        h.RunFrames(1);

        Assert.Equal(threads > 1, planned); // on several threads the stay had been worked out
        switch (disturbance)
        {
            case Disturbance.HurtToFleeing: Assert.IsType<FleeState>(mob.StateMachine.CurrentState); break;
            case Disturbance.SentFleeingUnhurt: Assert.IsType<PatrolState>(mob.StateMachine.CurrentState); break;
            case Disturbance.EnemyAppearsNear: Assert.IsType<ChaseState>(mob.StateMachine.CurrentState); break;
        }
    }

    [Fact]
    public void An_undisturbed_patrol_waits_the_same_on_one_thread_and_on_four()
    {
        static (Vector3, float, Type)[] Run(int threads)
        {
            using var h = GameHarness.StartGame(new HarnessOptions { Threads = threads, Seed = 9 });
            foreach (var item in h.Items) h.World.Destroy(item.SceneObject);
            h.RunFrames(1);
            var mobs = new List<Mob>();
            for (int i = 0; i < 600; i++) // enough for the searches to be shared among the threads
                mobs.Add((Mob)h.Spawn("Soldier", new Vector3(i % 30 * 5f - 75f, 0f, i / 30 * 5f - 50f), MobType.Friend));
            var trace = new List<(Vector3, float, Type)>();
            for (int f = 0; f < 400; f++) // several walks and rests each
            {
                h.RunFrames(1);
                if (f % 50 == 49) trace.AddRange(mobs.Select(m => (m.Transform.Position, m.States.Patrol.WaitTime, m.StateMachine!.CurrentState!.GetType())));
            }
            return trace.ToArray();
        }

        Assert.Equal(Run(1), Run(4));
    }
}
