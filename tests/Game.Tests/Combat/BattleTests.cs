/*
 * Fights ten soldiers against ten twice from one seed and compares the survivors and the length.
 */
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Tests.Combat;

public class BattleTests
{
    private static (int Friends, int Enemies, int Frames) Battle(int seed)
    {
        using var a = new Arena(seed);
        var friends = new List<Mob>();
        var enemies = new List<Mob>();
        for (int i = 0; i < 10; i++)
        {
            // Two rows of five per side, mirrored in x: i = 7 puts the friend at (-9, -3) and the
            // enemy at (9, -3).
            friends.Add(a.Mob("Soldier", -12f + (i % 5) * 1.5f, -6f + (i / 5) * 3f, MobType.Friend));
            enemies.Add(a.Mob("Soldier", 12f - (i % 5) * 1.5f, -6f + (i / 5) * 3f, MobType.Enemy));
        }
        // A fleeing mob counts as out here, yet as a survivor in the returned counts, which look
        // at IsDead alone.
        static bool Out(Mob m) => m.IsDead || m.StateMachine?.CurrentState is FleeState;
        int frames = a.H.RunUntil(() => friends.All(Out) || enemies.All(Out), 120 * 60, "One side dead or fled");
        return (friends.Count(m => !m.IsDead), enemies.Count(m => !m.IsDead), frames);
    }

    [Fact]
    public void Ten_soldiers_against_ten_end_within_two_minutes_and_the_same_seed_fights_the_same_fight()
    {
        var first = Battle(seed: 8);
        var again = Battle(seed: 8);
        Assert.Equal(first, again);
        Assert.InRange(first.Frames, 1, 120 * 60);
        Assert.True(first.Friends + first.Enemies < 20); // shots were fired and landed
    }
}
