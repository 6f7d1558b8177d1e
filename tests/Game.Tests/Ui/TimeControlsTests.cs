/*
 * Plays a started game through the harness and checks how the pacer turns drawn frames into
 * simulated ones. Keys and bar buttons change the pacer's speed or pause, and the tests then read
 * the world's clock, the badge and the bar to see the effect. A tapped key takes effect when a
 * later drawn frame reads it, so a frame has to run between a tap and its check, while a pressed
 * button is checked straight away. The seeded battle is the exception: it compares whole runs by a
 * text made from the mobs.
 */
using System.Numerics;
using BattleSandbox.Engine.Input;
using BattleSandbox.Engine.Timing;
using BattleSandbox.Game.Input;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Tests.Harness;

namespace BattleSandbox.Game.Tests.Ui;

/// <summary>The time bar and its keys: speeds that keep a seeded battle's outcome, the bar's pause, one frame at a time.</summary>
public sealed class TimeControlsTests
{
    /// <summary>
    /// Shared by both runs of a comparison, which could otherwise differ for reasons other than
    /// speed.
    /// </summary>
    private const int Seed = 77;

    /// <summary>Two squads of soldiers and a fighter each, placed the same way in every run.</summary>
    private static GameHarness Battle()
    {
        var h = GameHarness.StartGame(new HarnessOptions { Seed = Seed });
        h.ClearWorld();
        // The remainder picks one of three columns and the quotient one of two rows. For i = 4
        // that is column 1, row 1: the friend stands at x = -8.5, z = 0 and the enemy mirrors it
        // at x = 8.5.
        for (int i = 0; i < 6; i++)
        {
            h.Spawn("Soldier", new Vector3(-10f + (i % 3) * 1.5f, 0f, -3f + (i / 3) * 3f), MobType.Friend);
            h.Spawn("Soldier", new Vector3(10f - (i % 3) * 1.5f, 0f, -3f + (i / 3) * 3f), MobType.Enemy);
        }
        h.Spawn("Brute", new Vector3(-6f, 0f, 6f), MobType.Friend);
        h.Spawn("Brute", new Vector3(6f, 0f, 6f), MobType.Enemy);
        return h;
    }

    /// <summary>
    /// Turns the battle into one line per mob, inactive ones included, so that the fallen count
    /// too. The R format writes floats so that they read back unchanged; two outcomes therefore
    /// match only when positions and health agree exactly, not just closely.
    /// </summary>
    private static string Outcome(GameHarness h) => string.Join("\n", h.World.FindObjectsOfType<Mob>(includeInactive: true).Select(m =>
        $"{m.ItemSO?.ItemName} {m.MobType} {m.Transform.Position.X:R} {m.Transform.Position.Z:R} {m.HealthController?.Health:R} {m.Exists()}"));

    [Theory]
    [InlineData(4)] // 4×
    [InlineData(3)] // 2×
    [InlineData(1)] // 0.5×
    [InlineData(0)] // 0.25×
    public void A_seeded_battle_at_any_speed_ends_with_the_same_mobs_at_the_same_places_as_at_1x(int speedIndex)
    {
        const int simulatedFrames = 8 * 60;
        using var normal = Battle();
        normal.RunDrawnFrames(simulatedFrames);
        string expected = Outcome(normal);
        // Guards the comparison: two runs in which nobody was hurt would also match and prove
        // little.
        Assert.Contains(normal.World.FindObjectsOfType<Mob>(), m => m.HealthController!.Health < 100f); // the fight happened

        using var paced = Battle();
        paced.World.Pacer.SpeedIndex = speedIndex;
        float speed = FramePacer.Speeds[speedIndex];
        // The drawn frames are scaled so that both runs simulate the same 480 frames: 480 / 4 =
        // 120 drawn frames at 4×, and 480 / 0.25 = 1920 at 0.25×.
        paced.RunDrawnFrames((int)MathF.Round(simulatedFrames / speed));
        Assert.Equal(normal.World.Time.Time, paced.World.Time.Time, 6);
        Assert.Equal(expected, Outcome(paced));
    }

    [Fact]
    public void A_fast_speed_runs_more_frames_of_normal_length_never_a_longer_one()
    {
        using var h = GameHarness.StartGame();
        var lengths = new List<float>();
        var mob = h.Spawn("Soldier", Vector3.Zero, MobType.Friend);
        // The last entry is the fastest speed, 4×, which is why four simulated steps are expected
        // of each drawn frame below.
        h.World.Pacer.SpeedIndex = FramePacer.Speeds.Length - 1;
        for (int i = 0; i < 10; i++)
        {
            double before = h.World.Time.Time;
            h.RunDrawnFrames(1);
            lengths.Add((float)(h.World.Time.Time - before));
            Assert.Equal(4, h.World.Pacer.LastSimulatedSteps);
        }
        Assert.All(lengths, l => Assert.Equal(4f * GameHarness.FrameTime, l, 5));
        // The clock gain above would also fit a single step four times as long. The length of the
        // latest step rules that out, with a small allowance for float rounding.
        Assert.True(h.World.Time.DeltaTime <= GameHarness.FrameTime + 1e-6f);
    }

    [Fact]
    public void Space_pauses_the_world_a_period_steps_one_frame_and_Space_resumes()
    {
        using var h = GameHarness.StartGame();
        h.RunDrawnFrames(2);
        h.TapKey(Key.Space);
        h.RunDrawnFrames(1);
        Assert.True(h.World.Pacer.Paused);
        Assert.True(h.IsVisible("PausedBadge"));
        double paused = h.World.Time.Time;
        // Thirty frames are drawn while paused, and the clock must not move at all, hence the
        // exact comparison that follows.
        h.RunDrawnFrames(30);
        Assert.Equal(paused, h.World.Time.Time);

        h.TapKey(Key.Period);
        h.RunDrawnFrames(1); // the key is read in this frame
        h.RunDrawnFrames(1); // and this one is the single step
        // Extra frames show that the world stops again after its single step; the clock may be
        // only one frame further on.
        h.RunDrawnFrames(5);
        Assert.Equal(paused + GameHarness.FrameTime, h.World.Time.Time, 6);

        // The pause menu's own title says so; the badge steps aside while it is open.
        h.Press("MenuButton");
        h.RunDrawnFrames(1);
        Assert.False(h.IsVisible("PausedBadge"));
        h.Press("ResumeButton");
        h.RunDrawnFrames(1);
        Assert.True(h.IsVisible("PausedBadge"));

        h.TapKey(Key.Space);
        h.RunDrawnFrames(2);
        Assert.False(h.World.Pacer.Paused);
        Assert.False(h.IsVisible("PausedBadge"));
        Assert.True(h.World.Time.Time > paused + GameHarness.FrameTime);
    }

    [Fact]
    public void The_brackets_step_the_speed_within_its_range_and_a_bar_button_picks_one()
    {
        using var h = GameHarness.StartGame();
        // From 1× two taps reach 4×, and the other four must leave it there. Each tap gets a drawn
        // frame of its own so that it is read as a separate press.
        for (int i = 0; i < 6; i++) { h.TapKey(Key.RightBracket); h.RunDrawnFrames(1); }
        Assert.Equal(4f, h.World.Pacer.Speed);
        // Four taps lead from 4× down to 0.25×; the remaining four check that the lower end holds
        // as well.
        for (int i = 0; i < 8; i++) { h.TapKey(Key.LeftBracket); h.RunDrawnFrames(1); }
        Assert.Equal(0.25f, h.World.Pacer.Speed);
        // The number in the button's name is an index into the speeds, not a factor: 3 gives 2×
        // and 2 gives 1×.
        h.Press("TimeSpeedButton3");
        Assert.Equal(2f, h.World.Pacer.Speed);
        h.Press("TimePauseButton");
        Assert.True(h.World.Pacer.Paused);
        // Picking a speed also lifts the bar's pause, so no second press of the pause button is
        // needed.
        h.Press("TimeSpeedButton2");
        Assert.False(h.World.Pacer.Paused);
        Assert.Equal(1f, h.World.Pacer.Speed);
    }

    [Fact]
    public void The_pause_menu_keeps_its_own_pause_apart_from_the_bars()
    {
        using var h = GameHarness.StartGame();
        var inGame = h.Find<InputStatePlayerInGame>();
        h.Press("TimePauseButton");
        // Calls the menu's handlers directly. The bar's pause is already on, so opening and
        // closing adds a second pause and takes only that one away.
        inGame.PressButtonOpenMenu();
        inGame.PressButtonCloseMenu();
        double t = h.World.Time.Time;
        h.RunDrawnFrames(10);
        Assert.Equal(t, h.World.Time.Time); // closing the menu did not undo the bar's pause

        h.Press("TimePauseButton");
        inGame.PressButtonOpenMenu();
        h.TapKey(Key.Space); // toggles the bar behind the menu: the menu still holds the game
        h.RunDrawnFrames(1);
        // The second tap switches the bar's pause off again, which leaves the menu as the only
        // thing holding the clock.
        h.TapKey(Key.Space);
        h.RunDrawnFrames(1);
        t = h.World.Time.Time;
        h.RunDrawnFrames(10);
        Assert.Equal(t, h.World.Time.Time);
        inGame.PressButtonCloseMenu();
        h.RunDrawnFrames(10);
        Assert.True(h.World.Time.Time > t);
    }

    [Fact]
    public void Space_fires_rather_than_pauses_while_a_mob_is_steered_and_the_speed_keys_still_work()
    {
        using var h = GameHarness.StartGame();
        h.ClearWorld();
        var mob = (Mob)h.Spawn("Soldier", Vector3.Zero, MobType.Friend);
        h.RunFrames(1);
        h.Find<MobController>().AddMob(mob);
        h.Find<MobController>().ActivateMobControl();
        // With a mob under control the same key must not reach the pause; the bar is hidden as
        // well, yet the bracket key below still changes the speed.
        h.TapKey(Key.Space);
        h.RunDrawnFrames(2);
        Assert.False(h.World.Pacer.Paused);
        Assert.False(h.IsVisible("TimeBar"));
        h.TapKey(Key.RightBracket);
        h.RunDrawnFrames(2);
        Assert.Equal(2f, h.World.Pacer.Speed);
    }

    [Fact]
    public void Taking_control_of_a_mob_while_the_bar_holds_the_game_paused_runs_it_again()
    {
        using var h = GameHarness.StartGame();
        h.ClearWorld();
        var mob = (Mob)h.Spawn("Soldier", Vector3.Zero, MobType.Friend);
        h.RunFrames(1);
        h.TapKey(Key.Space);
        h.RunDrawnFrames(2);
        Assert.True(h.World.Pacer.Paused);
        h.Find<MobController>().AddMob(mob);
        h.Find<MobController>().ActivateMobControl();
        // One drawn frame is enough for the pause to be lifted after control is taken.
        h.RunDrawnFrames(1);
        Assert.False(h.World.Pacer.Paused);
        var start = mob.Transform.Position;
        // Checks that the game really runs and obeys the player: with the key held for 60 drawn
        // frames the mob must move more than one unit towards positive x.
        h.HoldKey(Key.D);
        h.RunDrawnFrames(60);
        Assert.True(mob.Transform.Position.X > start.X + 1f);
    }
}
