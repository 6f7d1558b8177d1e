/*
 * These tests compare TeamStats with figures worked out separately, from the mobs in the scene,
 * from death events or from a house's stock. The shared harness is started and cleared before each
 * test, so the counts begin without mobs. A test then spawns units, lets time pass or forces
 * deaths, deletions, undos and infections, and reads the stats. Some changes are checked straight
 * after the call and others only after a frame, so the RunFrames calls are part of the scenario.
 * The panel is checked against the same stats through its rows, cells and chart series.
 */
using System.Numerics;
using BattleSandbox.Engine.Input;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.History;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Tests.Harness;
using BattleSandbox.Game.Ui;
using BattleSandbox.Game.WorldItems;

namespace BattleSandbox.Game.Tests.Ui;

/// <summary>The live team stats against counts made apart from them, and the panel that shows them.</summary>
public sealed class TeamStatsTests : IDisposable
{
    private readonly GameHarness _h = GameHarness.StartGame(new HarnessOptions { Seed = 5 });

    /// <summary>
    /// The field above is initialised before the constructor body runs, so the game is already up
    /// when its world is cleared.
    /// </summary>
    public TeamStatsTests() => _h.ClearWorld();

    public void Dispose() => _h.Dispose();

    private TeamStats Stats => _h.Find<TeamStats>();

    [Fact]
    public void After_a_scripted_battle_the_stats_equal_a_count_made_from_the_mobs_in_the_scene()
    {
        var spawned = new Dictionary<MobType, int> { [MobType.Friend] = 0, [MobType.Enemy] = 0 };
        // Neutral needs an entry as well: the listener indexes by the killer's side, and a missing
        // key would throw when the fire claims its victim.
        var killsSeen = new Dictionary<MobType, int> { [MobType.Friend] = 0, [MobType.Enemy] = 0, [MobType.Neutral] = 0 };
        var mobs = new List<Mob>();
        for (int i = 0; i < 6; i++)
        {
            foreach (var (team, x) in new[] { (MobType.Friend, -9f), (MobType.Enemy, 9f) })
            {
                // Each team stands in two rows of three, mirrored about x = 0. For i = 5 the
                // Friend is a Brute at x = -6, z = 0 and its Enemy counterpart is at x = 6, so the
                // Brutes stand in front.
                var mob = (Mob)_h.Spawn(i % 3 == 2 ? "Brute" : "Soldier", new Vector3(x + (i % 3) * (x < 0 ? 1.5f : -1.5f), 0f, -3f + (i / 3) * 3f), team);
                spawned[team]++;
                mobs.Add(mob);
                // The side carried by the hit is the one that dealt the blow, not the victim's, so
                // this counts kills and not losses.
                mob.HealthController!.DieEvent.AddListener(hit => killsSeen[hit.MobType]++);
            }
        }
        _h.RunSeconds(10f);
        // The script's own blows: two Red fall to Blue, one Blue to Red, one to a fire (no team's kill).
        void Blow(Mob victim, MobType by) =>
            victim.HealthController!.TakeDamage(new DamageInfo(1000f, null, victim.Transform.Position, by));
        // The list is rebuilt on each call, so a second blow finds a new victim. Indexing [0]
        // throws if the ten seconds of fighting left nobody alive on that team.
        var living = (MobType team) => mobs.Where(m => m.MobType == team && !m.IsDead).ToList();
        Blow(living(MobType.Enemy)[0], MobType.Friend);
        Blow(living(MobType.Enemy)[0], MobType.Friend);
        Blow(living(MobType.Friend)[0], MobType.Enemy);
        Blow(living(MobType.Friend)[0], MobType.Neutral);
        _h.RunSeconds(1f);

        foreach (var team in new[] { MobType.Friend, MobType.Enemy })
        {
            int alive = mobs.Count(m => m.Exists() && m.MobType == team && !m.IsDead);
            Assert.Equal(alive, Stats.Alive(team));
            // Nobody is deleted or changes team in this battle, so whoever was spawned and is not
            // alive must have fallen.
            Assert.Equal(spawned[team] - alive, Stats.Fallen(team));
            Assert.Equal(killsSeen[team], Stats.Kills(team));
        }
        // The scripted blows alone cost each team two mobs, so this holds however the fight went.
        Assert.True(Stats.Fallen(MobType.Friend) >= 2 && Stats.Fallen(MobType.Enemy) >= 2);
        // Deaths by fire belong to no team and are taken out before the sums are compared.
        Assert.Equal(killsSeen.Values.Sum() - killsSeen[MobType.Neutral], Stats.Kills(MobType.Friend) + Stats.Kills(MobType.Enemy));

        // The fight goes on; bodies are cleared away 5 s after each death.
        _h.RunSeconds(10f);
        foreach (var team in new[] { MobType.Friend, MobType.Enemy })
        {
            // Counted from the scene this time. Bodies are being removed by now, and the fallen
            // count must not shrink along with them.
            int alive = _h.World.FindObjectsOfType<Mob>().Count(m => m.MobType == team && !m.IsDead);
            Assert.Equal(alive, Stats.Alive(team));
            Assert.Equal(spawned[team] - alive, Stats.Fallen(team));
        }
    }

    [Fact]
    public void A_deleted_mob_leaves_the_alive_count_and_comes_back_with_its_undo_and_a_team_switch_moves_it()
    {
        var mob = (Mob)_h.Spawn("Soldier", Vector3.Zero, MobType.Friend);
        // With its agent off the mob stays put, so the tap one unit above its position finds it.
        mob.Agent!.Enabled = false;
        _h.RunFrames(1);
        Assert.Equal(1, Stats.Alive(MobType.Friend));
        _h.TapWorld(mob.Transform.Position + new Vector3(0f, 1f, 0f));
        _h.Press("ChangeTeamButton");
        // The switch shows in both counts with no frame run in between.
        Assert.Equal((0, 1), (Stats.Alive(MobType.Friend), Stats.Alive(MobType.Enemy)));
        _h.Press("DeleteButton");
        _h.RunFrames(1);
        Assert.Equal(0, Stats.Alive(MobType.Enemy));
        // Deletion lowers the alive count without counting as a death.
        Assert.Equal(0, Stats.Fallen(MobType.Enemy));
        _h.Find<UndoHistory>().Undo();
        _h.RunFrames(1);
        Assert.Equal(1, Stats.Alive(MobType.Enemy));
        // Undo works backwards: the first call brought back the deleted mob, still on the Enemy
        // team, and this one reverses the team change.
        _h.Find<UndoHistory>().Undo();
        Assert.Equal((1, 0), (Stats.Alive(MobType.Friend), Stats.Alive(MobType.Enemy)));
    }

    [Fact]
    public void Wood_a_worker_carries_home_counts_for_the_houses_team()
    {
        var house = (House)_h.Spawn("WoodHouse", new Vector3(0f, 0f, 12f), MobType.Friend);
        _h.Spawn("Worker", Vector3.Zero, MobType.Friend);
        _h.Spawn("Wood", new Vector3(8f, 0f, 0f));
        _h.Spawn("Wood", new Vector3(-8f, 0f, -4f));
        // Waiting on the house's own stock gives a count that does not come from the stats under
        // test.
        _h.RunUntil(() => house.ItemsAmount == 2, 60 * 60, "two deliveries");
        Assert.Equal(2, Stats.WoodDelivered(MobType.Friend));
        Assert.Equal(0, Stats.WoodDelivered(MobType.Enemy));
    }

    [Fact]
    public void The_chart_keeps_a_sample_a_second_for_two_minutes_and_the_panel_shows_the_teams_that_took_part()
    {
        // Before anyone is placed the panel says where its rows come from.
        _h.Press("StatsButton");
        _h.RunFrames(1);
        Assert.True(_h.IsVisible("StatsEmpty"));
        Assert.False(_h.IsVisible("ChartTop"));
        _h.Press("CloseStatsButton");

        _h.Spawn("Soldier", new Vector3(-20f, 0f, 0f), MobType.Friend);
        _h.Spawn("Soldier", new Vector3(-22f, 0f, 0f), MobType.Friend);
        _h.RunSeconds(3f);
        // Red arrives about 45 units from the nearest Blue and three seconds late. The distance
        // keeps everyone alive for the counts below, and the delay makes the first sample read 0
        // for Red.
        _h.Spawn("Soldier", new Vector3(20f, 0f, 20f), MobType.Enemy);
        // The extra 0.05 s carries the run past a full second, so a sample taken after Red's
        // arrival is in the history.
        _h.RunSeconds(2.05f);
        int n = Stats.SampleCount;
        Assert.InRange(n, 5, 7);
        Assert.Equal(2, Stats.AliveAt(MobType.Friend, n - 1));
        Assert.Equal(1, Stats.AliveAt(MobType.Enemy, n - 1));
        Assert.Equal(0, Stats.AliveAt(MobType.Enemy, 0));

        _h.TapKey(Key.Tab);
        _h.RunFrames(1);
        var panel = _h.Find<TeamStatsPanel>();
        Assert.True(panel.IsShown);
        Assert.True(_h.IsVisible("RowBlue"));
        Assert.True(_h.IsVisible("RowRed"));
        Assert.False(_h.IsVisible("RowZombie"));
        Assert.False(_h.IsVisible("StatsEmpty"));
        Assert.True(_h.IsVisible("ChartTop"));
        // The cells lie in one flat array, row after row, so team index times Columns is the first
        // cell of that team's row, which shows the living.
        Assert.Equal("2", panel._Cells[(int)MobType.Friend * TeamStatsPanel.Columns].Text);
        var friendLine = panel._Chart!.Series[(int)MobType.Friend];
        Assert.Equal(n, friendLine.Count);
        Assert.Equal(2f, friendLine.Values[n - 1]);

        _h.RunSeconds(130f);
        // 130 s is more than the two minutes kept, so the count must stop at its cap instead of
        // growing on.
        Assert.Equal(TeamStats.HistorySamples, Stats.SampleCount);
        _h.Press("CloseStatsButton");
        Assert.False(panel.IsShown);
        _h.Press("StatsButton");
        Assert.True(panel.IsShown);
    }

    [Fact]
    public void A_bitten_mob_counts_as_infected_for_its_team_and_as_fallen_to_the_zombies_when_it_rises()
    {
        var victim = (Mob)_h.Spawn("Worker", new Vector3(1f, 0f, 0f), MobType.Enemy);
        // Victim and biter are both held in place, so the victim stays one unit away, within reach
        // of the strike.
        victim.Agent!.Enabled = false;
        var stone = _h.Spawn("Stone", new Vector3(-1.2f, 0f, 0f));
        var zombie = (Mob)_h.Spawn("Zombie", Vector3.Zero, MobType.Friend);
        zombie.IsPlayerControlled = true; // it strikes only when the test says
        zombie.Agent!.Stop();
        _h.RunFrames(1);
        var news = InfectionNews.Of(_h.World);
        // Neutral serves as a "not heard yet" mark; the check near the end fails if the event
        // never replaced it.
        var infectedBy = MobType.Neutral;
        news.Infected.AddListener(r => infectedBy = r.InfectedBy);
        Assert.True(zombie.GunManager!.CurrentGun!.TryShot(MobType.Zombie));
        Assert.Equal(1, news.InfectedCount);
        // The biter is removed so that it can neither strike again nor be counted: the single
        // zombie at the end is the risen victim.
        _h.World.Destroy(zombie.SceneObject);
        _h.RunFrames(1);
        Assert.Equal(1, Stats.Infected(MobType.Enemy));
        Assert.Equal(0, Stats.Infected(MobType.Neutral)); // nor would a struck stone count
        Assert.True(stone.Exists());

        _h.RunUntil(() => news.RisenCount == 1, 60 * 25, "the victim rising");
        _h.RunFrames(1);
        // Rising moves the victim out of its old team, which loses a living mob and gains a fallen
        // one.
        Assert.Equal((0, 1), (Stats.Alive(MobType.Enemy), Stats.Fallen(MobType.Enemy)));
        Assert.NotEqual(MobType.Neutral, infectedBy);
        // The side is taken from the event, so the test does not assume which team the biter
        // scored for.
        Assert.Equal(1, Stats.Kills(infectedBy)); // the biters' side scores the victim it took
        Assert.Equal(_h.World.FindObjectsOfType<MobZombie>().Count(m => !m.IsDead), Stats.Alive(MobType.Zombie));
        Assert.Equal(1, Stats.Alive(MobType.Zombie));
    }
}
