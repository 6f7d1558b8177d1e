/*
 * Plays a mob under player control from the keyboard and mouse, and checks that control ends
 * whether the player leaves, the mob dies or its object is destroyed. A test places a soldier,
 * takes control of it, feeds keys or the pointer, runs frames, and then reads the mob's ShotDown
 * flag, its position or the current input state. Where a steered mob needs something to shoot at,
 * StandingTarget adds it after control has begun, so that the player's trigger alone decides
 * whether shots are fired.
 */
using System.Numerics;
using BattleSandbox.Engine.Input;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Input;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Tests.Harness;
using BattleSandbox.Game.WorldItems;

namespace BattleSandbox.Game.Tests.Input;

/// <summary>Steering a mob from the desktop's keys, and control ending however the mob goes.</summary>
public sealed class MobControlKeysTests : IDisposable
{
    private readonly GameHarness _h = GameHarness.StartGame();

    public MobControlKeysTests() => _h.ClearWorld();

    public void Dispose() => _h.Dispose();

    private InputManager Input => _h.Find<InputManager>();
    private MobController Controller => _h.Find<MobController>();


    /// <summary>
    /// Checks the mode at once, so a refused takeover fails here and not later as keys that seem to
    /// do nothing.
    /// </summary>
    private void TakeControl(Mob mob)
    {
        _h.TakeControlOf(mob);
        Assert.IsType<InputStateMobControl>(Input.CurrentState);
    }

    /// <summary>
    /// Switching the navigation agent off keeps the worker where it was put, so its distance from
    /// the soldier, and with it whether it is in reach, depends only on the given point and on the
    /// soldier's walk.
    /// </summary>
    private Mob StandingTarget(Vector3 at)
    {
        var target = _h.PlaceMob("Worker", at, MobType.Enemy);
        target.Agent!.Enabled = false;
        return target;
    }

    [Fact]
    public void A_steered_mob_walks_and_shoots_in_the_same_frames_from_keys_alone()
    {
        var mob = _h.PlaceMob("Soldier", new Vector3(0f, 0f, 0f), MobType.Friend);
        TakeControl(mob);
        var target = StandingTarget(new Vector3(7f, 0f, 0f));
        // A target standing nearby must not be enough: with no key held the mob holds its fire.
        _h.RunFrames(10);
        Assert.False(mob.GunManager!.ShotDown);

        var start = mob.Transform.Position;
        _h.HoldKey(Key.W);
        _h.HoldKey(Key.Space);
        int walkingAndShooting = 0;
        for (int frame = 0; frame < 90; frame++)
        {
            var before = mob.Transform.Position;
            _h.RunFrames(1);
            // A frame counts only when the mob moved towards +z and had its trigger down in that
            // same frame, so walking and shooting by turns would score nothing.
            if (mob.Transform.Position.Z > before.Z && mob.GunManager.ShotDown) walkingAndShooting++;
        }
        Assert.True(walkingAndShooting > 30, $"walked and shot together in {walkingAndShooting} frames");
        Assert.True(mob.Transform.Position.Z - start.Z > 1f);
        Assert.True(target.HealthController!.Health < HealthController.MaxHealth, "the held Space should hit the target");

        _h.ReleaseKey(Key.Space);
        _h.ReleaseKey(Key.W);
        _h.RunFrames(2);
        Assert.False(mob.GunManager.ShotDown);
        Assert.False(mob.AnimAttack);
    }

    [Fact]
    public void Holding_Space_starts_fire_when_a_target_comes_into_reach_during_the_hold()
    {
        var mob = _h.PlaceMob("Soldier", new Vector3(0f, 0f, 0f), MobType.Friend);
        TakeControl(mob);
        _h.HoldKey(Key.Space);
        _h.RunFrames(5);
        Assert.False(mob.GunManager!.ShotDown);
        Assert.True(_h.IsVisible("NoTargetHint"));
        // Space is not pressed again: the hold is enough once a target appears. The on-screen
        // shoot button differs, as MobControlTests expects its press to stay without effect when
        // no target was in reach at the start.
        StandingTarget(new Vector3(6f, 0f, 0f));
        _h.RunFrames(10);
        Assert.True(mob.GunManager.ShotDown);
        Assert.False(_h.IsVisible("NoTargetHint"));
        _h.ReleaseKey(Key.Space);
        _h.RunFrames(1);
        Assert.False(mob.GunManager.ShotDown);
    }

    [Fact]
    public void A_left_click_on_the_ground_fires_while_held_and_one_on_the_joystick_does_not()
    {
        var mob = _h.PlaceMob("Soldier", new Vector3(0f, 0f, 0f), MobType.Friend);
        TakeControl(mob);
        StandingTarget(new Vector3(6f, 0f, 0f));
        _h.RunFrames(10);
        var pointer = _h.World.Input.Pointer;
        var stick = _h.Find<InputStateMobControl>()._Joystick!.GetComponent<Engine.Interface.RectTransform>()!.ScreenCenter;
        // The target is already in reach, so only the place of the press can keep the gun quiet.
        pointer.Feed(stick, inWindow: true, panHeld: false, primaryHeld: true);
        _h.RunFrames(5);
        Assert.False(mob.GunManager!.ShotDown);
        // The button comes up for a frame, so the next press counts as a new one that begins on
        // the ground.
        pointer.Feed(stick, inWindow: true, panHeld: false, primaryHeld: false);
        _h.RunFrames(1);

        var ground = new Vector2(900f, 500f);
        pointer.Feed(ground, inWindow: true, panHeld: false, primaryHeld: true);
        _h.RunFrames(5);
        Assert.True(mob.GunManager.ShotDown);
        pointer.Feed(ground, inWindow: true, panHeld: false, primaryHeld: false);
        _h.RunFrames(1);
        Assert.False(mob.GunManager.ShotDown);
    }

    [Theory]
    [InlineData(Key.E)]
    [InlineData(Key.Escape)]
    public void E_or_Escape_hands_the_mob_back(Key key)
    {
        var mob = _h.PlaceMob("Soldier", new Vector3(0f, 0f, 0f), MobType.Friend);
        TakeControl(mob);
        _h.TapKey(key);
        _h.RunFrames(1);
        Assert.Same(Input.PlayerInputInGameState, Input.CurrentState);
        Assert.False(mob.IsPlayerControlled);
        // Escape left control; it did not also open the pause menu.
        _h.RunFrames(2);
        Assert.False(_h.IsVisible("PauseMenu"));
    }

    [Fact]
    public void Tab_shows_and_hides_the_team_stats_while_a_mob_is_steered_and_steering_goes_on()
    {
        var mob = _h.PlaceMob("Soldier", new Vector3(0f, 0f, 0f), MobType.Friend);
        TakeControl(mob);
        var panel = _h.Find<Game.Ui.TeamStatsPanel>();
        _h.TapKey(Key.Tab);
        _h.RunFrames(1);
        Assert.True(panel.IsShown);
        Assert.True(_h.IsVisible("RowBlue"));
        Assert.IsType<InputStateMobControl>(Input.CurrentState);

        var start = mob.Transform.Position;
        _h.HoldKey(Key.W);
        // Walks with the panel still open, which shows that Tab did not take the keys away from
        // the mob.
        _h.RunFrames(30);
        _h.ReleaseKey(Key.W);
        Assert.True(Vector3.Distance(start, mob.Transform.Position) > 0.5f);
        _h.TapKey(Key.Tab);
        _h.RunFrames(1);
        Assert.False(panel.IsShown);
        Assert.True(mob.IsPlayerControlled);

        // Shown on leaving, it stays: the stats button closes it as before.
        _h.TapKey(Key.Tab);
        _h.TapKey(Key.E);
        _h.RunFrames(1);
        Assert.Same(Input.PlayerInputInGameState, Input.CurrentState);
        Assert.True(panel.IsShown);
        _h.Press("StatsButton");
        Assert.False(panel.IsShown);
    }

    [Theory]
    [InlineData("destroyed")]
    [InlineData("killed")]
    public void Control_ends_and_the_player_view_returns_when_the_steered_mob_is_gone(string how)
    {
        var mob = _h.PlaceMob("Soldier", new Vector3(0f, 0f, 0f), MobType.Friend);
        TakeControl(mob);
        _h.RunFrames(5);
        // Two ways to lose the mob: its scene object vanishes without a death, or it dies through
        // its health controller. Both must give the same result within three frames.
        if (how == "destroyed") _h.World.Destroy(mob.SceneObject);
        else mob.HealthController!.TakeDamage(new DamageInfo(1000f, null, mob.Transform.Position, MobType.Enemy));
        _h.RunFrames(3);
        Assert.Same(Input.PlayerInputInGameState, Input.CurrentState);
        Assert.False(Controller.IsControlling);
        Assert.Equal("PlayerCamera", _h.Find<CamerasDirector>().ActiveCam!.SceneObject.Name);
        Assert.True(_h.IsVisible("GameCanvas"));
    }

    [Fact]
    public void Taking_control_of_a_mob_that_died_with_its_menu_open_does_nothing()
    {
        var mob = _h.PlaceMob("Soldier", new Vector3(0f, 0f, 0f), MobType.Friend);
        _h.TapWorld(mob.Transform.Position + new Vector3(0f, 1f, 0f));
        // Killed after the tap has opened its menu, so the button pressed below still refers to a
        // mob that is already dead.
        mob.HealthController!.TakeDamage(new DamageInfo(1000f, null, mob.Transform.Position, MobType.Enemy));
        _h.RunFrames(1);
        _h.Press("TakeControlButton");
        Assert.Same(Input.PlayerInputInGameState, Input.CurrentState);
        Assert.False(mob.IsPlayerControlled);
    }

    [Fact]
    public void Control_begins_with_the_attack_released_even_when_the_AI_was_firing()
    {
        var mob = _h.PlaceMob("Soldier", new Vector3(0f, 0f, 0f), MobType.Friend);
        StandingTarget(new Vector3(6f, 0f, 0f));
        // Control has to begin in the middle of the AI's fire, or the checks below would pass
        // without proving anything.
        _h.RunUntil(() => mob.GunManager!.ShotDown, 60 * 10, "the AI firing");
        // Calls the controller directly instead of going through the menu, so no frame runs
        // between the AI's fire and the first check, and the trigger must be released by the
        // takeover itself.
        Controller.AddMob(mob);
        Controller.ActivateMobControl();
        Assert.False(mob.GunManager!.ShotDown);
        Assert.False(mob.AnimAttack);
        _h.RunFrames(30);
        Assert.False(mob.GunManager.ShotDown);
    }
}
