/*
 * Follows player control of a mob on the touch screen from the menu to the handover back,
 * including what happens when the mob dies or vanishes. The harness opens the mob's menu and takes
 * control; from then on, touches at the joystick and the shoot button are turned into walking and
 * fire as frames run. Positions for those touches are looked up from the interface, so they follow
 * the layout. Where a target is needed it is placed after the takeover with its agent off, which
 * keeps the AI from shooting it first and the target from walking away.
 */
using System.Numerics;
using BattleSandbox.Engine.Interface;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Input;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Tests.Harness;
using BattleSandbox.Game.WorldItems;

namespace BattleSandbox.Game.Tests.Input;

/// <summary>Taking control of a mob from its menu, steering it with the joystick, shooting and handing it back.</summary>
public sealed class MobControlTests : IDisposable
{
    private readonly GameHarness _h = GameHarness.StartGame();

    public MobControlTests() => _h.ClearWorld();

    public void Dispose() => _h.Dispose();

    private InputManager Input => _h.Find<InputManager>();
    private MobController Controller => _h.Find<MobController>();



    private Vector2 StickCentre => _h.Find<InputStateMobControl>()._Joystick!.GetComponent<RectTransform>()!.ScreenCenter;

    /// <summary>
    /// Half the width of the joystick, used as the distance for a full push.
    /// </summary>
    private float StickRadius => _h.Find<InputStateMobControl>()._Joystick!.GetComponent<RectTransform>()!.ScreenBounds.Width / 2f;

    [Fact]
    public void Take_control_walk_with_the_joystick_and_leave_hands_the_mob_back_to_its_AI()
    {
        var mob = _h.PlaceMob("Soldier", new Vector3(0f, 0f, 0f), MobType.Friend);
        _h.TakeControlOf(mob);
        Assert.IsType<InputStateMobControl>(Input.CurrentState);
        Assert.True(mob.IsPlayerControlled);
        Assert.False(_h.IsVisible("GameCanvas"));
        Assert.True(_h.IsVisible("MobControlCanvas"));
        Assert.False(_h.Find<ObjectMenuMob>().IsOpen);
        var report = Assert.Single(_h.Analytics.Named("take_control"));
        Assert.Equal("Soldier", report["mob_name"]);
        // The player's tool went back to the move tool on leaving the in-game mode.
        Assert.IsType<ToolMove>(_h.Find<PlayerController>().GunManager!.CurrentGun);

        // Push the stick to the right and hold it for two seconds.
        var start = mob.Transform.Position;
        _h.BeginTouch(0, StickCentre);
        _h.RunFrames(1);
        // The touch starts in the centre, where the stick is at rest, and is then moved by a full
        // radius; the direction comes from that move.
        _h.MoveTouchTo(0, StickCentre + new Vector2(StickRadius, 0f));
        _h.RunSeconds(2f);
        var walked = mob.Transform.Position - start;
        Assert.True(walked.X > 2f && MathF.Abs(walked.Z) < 1f, $"the mob should walk to +x, moved {walked}");

        // Let go: the camera target settles on the mob and the mob stops there.
        _h.EndTouch(0);
        _h.RunSeconds(2f);
        var settled = mob.Transform.Position;
        _h.RunSeconds(1f);
        Assert.True(Vector3.Distance(settled, mob.Transform.Position) < 0.2f);
        var target = Controller._CameraTarget!.Position;
        Assert.True(MathF.Abs(target.X - settled.X) < 0.3f && MathF.Abs(target.Z - settled.Z) < 0.3f);
        // The close view eased to its zoom.
        Assert.Equal(MobController.ControlZoom, Controller._Camera!.OrthographicSize, 1);

        _h.Press("LeaveButton");
        Assert.Same(Input.PlayerInputInGameState, Input.CurrentState);
        Assert.False(mob.IsPlayerControlled);
        Assert.Null(Controller.SelectedMob);
        Assert.True(_h.IsVisible("GameCanvas"));
        Assert.False(_h.IsVisible("MobControlCanvas"));
        // The AI runs again: the patrol walks the mob off from where the player left it.
        var handedBack = mob.Transform.Position;
        // Waits for the distance rather than a set time, and fails only if the limit is reached
        // first.
        _h.RunUntil(() => Vector3.Distance(handedBack, mob.Transform.Position) > 1f, 60 * 20, "the mob walking again");
    }

    [Fact]
    public void The_shoot_button_fires_at_a_target_in_reach_while_held_and_stops_on_release()
    {
        var mob = _h.PlaceMob("Soldier", new Vector3(0f, 0f, 0f), MobType.Friend);
        _h.TakeControlOf(mob);
        // Placed once the AI is idle, so only the player's trigger can hit it; it stands still to be shot at.
        var target = _h.PlaceMob("Worker", new Vector3(6f, 0f, 0f), MobType.Enemy);
        target.Agent!.Enabled = false;
        var targetHealth = target.HealthController!;
        // Without a finger on the button the target stays at full health, so damage seen later
        // must come from the press.
        _h.RunSeconds(1.5f);
        Assert.Equal(HealthController.MaxHealth, targetHealth.Health);
        Assert.False(mob.GunManager!.ShotDown);

        var shoot = _h.Button("ShootButton").GetComponent<RectTransform>()!.ScreenCenter;
        _h.BeginTouch(1, shoot);
        _h.RunSeconds(2f);
        Assert.True(mob.GunManager.ShotDown);
        Assert.True(targetHealth.Health < HealthController.MaxHealth, "holding the shoot button should hit the target");
        _h.EndTouch(1);
        _h.RunFrames(2);
        Assert.False(mob.GunManager.ShotDown);
        // A bullet already in flight may still land; after that no more come.
        _h.RunSeconds(0.5f);
        // Sampled after the half second, so the last bullet is already counted and the value must
        // not change in the next two seconds.
        float after = targetHealth.Health;
        _h.RunSeconds(2f);
        Assert.Equal(after, targetHealth.Health);
    }

    [Fact]
    public void Each_shot_of_the_steered_mob_kicks_its_gun_model_and_the_view_while_the_muzzle_stays_put()
    {
        var mob = _h.PlaceMob("Soldier", new Vector3(0f, 0f, 0f), MobType.Friend);
        _h.TakeControlOf(mob);
        var target = _h.PlaceMob("Worker", new Vector3(6f, 0f, 0f), MobType.Enemy);
        target.Agent!.Enabled = false;
        _h.RunSeconds(1.5f);
        var gun = Assert.IsAssignableFrom<WeaponGun>(mob.GunManager!.CurrentGun);
        // The recoil moves this model alone. The muzzle is a different transform whose local
        // position must match its rest value in every frame, so the kick does not shift where
        // bullets start.
        var model = gun._Recoil!.Transform;
        var muzzle = gun._BulletStartPos!;
        var modelRest = model.LocalPosition;
        var muzzleRest = muzzle.LocalPosition;
        var view = Controller._CameraRecoil!;
        // The loop compares its rotation with the recoiling view through the dot product of the
        // two unit quaternions. That is 1 or -1 for the same orientation, hence the absolute
        // value, and the limit of 0.999999 allows about 0.16 degrees of difference.
        var mainCamera = _h.World.Cameras.Main!;

        var shoot = _h.Button("ShootButton").GetComponent<RectTransform>()!.ScreenCenter;
        _h.BeginTouch(1, shoot);
        float mostBack = 0f, mostTilt = 0f;
        for (int i = 0; i < 120; i++)
        {
            _h.RunFrames(1);
            // Peaks are kept over all 120 frames because the kick comes and goes; a single reading
            // could fall between two shots.
            mostBack = MathF.Max(mostBack, modelRest.Z - model.LocalPosition.Z);
            // An unrotated unit quaternion has a W of 1 or -1, so this is 0 at rest and grows with
            // the angle: a W of 0.9998 gives 0.0002.
            mostTilt = MathF.Max(mostTilt, 1f - MathF.Abs(view.CurrentRotationOffset.W));
            Assert.Equal(muzzleRest, muzzle.LocalPosition);
            // The main camera shows the kicked mob camera's pose.
            Assert.True(MathF.Abs(Quaternion.Dot(view.Transform.Rotation, mainCamera.Transform.Rotation)) > 0.999999f);
        }
        _h.EndTouch(1);
        Assert.True(gun.Shots > 0);
        Assert.InRange(mostBack, 0.02f, 0.3f);
        Assert.True(mostTilt > 0f);
    }

    [Fact]
    public void A_press_without_a_target_in_reach_does_not_start_fire_when_one_comes_later()
    {
        var mob = _h.PlaceMob("Soldier", new Vector3(0f, 0f, 0f), MobType.Friend);
        _h.TakeControlOf(mob);
        var shoot = _h.Button("ShootButton").GetComponent<RectTransform>()!.ScreenCenter;
        _h.BeginTouch(1, shoot);
        _h.RunFrames(2);
        Assert.False(mob.GunManager!.ShotDown);
        // The worker appears while the finger is still down from a press that found no target; a
        // full second of that same hold must not start fire.
        var target = _h.PlaceMob("Worker", new Vector3(5f, 0f, 0f), MobType.Enemy);
        target.Agent!.Enabled = false;
        _h.RunSeconds(1f);
        Assert.False(mob.GunManager.ShotDown);
        Assert.Equal(HealthController.MaxHealth, target.HealthController!.Health);
        _h.EndTouch(1);
        _h.RunFrames(1);
    }

    [Fact]
    public void The_controlled_mobs_death_returns_the_input_to_the_in_game_mode()
    {
        var mob = _h.PlaceMob("Soldier", new Vector3(0f, 0f, 0f), MobType.Friend);
        _h.TakeControlOf(mob);
        Assert.IsType<InputStateMobControl>(Input.CurrentState);
        var health = mob.HealthController!;
        health.TakeDamage(new DamageInfo(1000f, null, mob.Transform.Position, MobType.Enemy));
        // No frame has run since the damage, so the return to the in-game mode has to happen
        // within the TakeDamage call itself.
        Assert.Same(Input.PlayerInputInGameState, Input.CurrentState);
        Assert.Null(Controller.SelectedMob);
        Assert.False(mob.IsPlayerControlled);
        // Nothing goes wrong when the body is cleared away later.
        _h.RunSeconds(6f);
        Assert.False(mob.Exists());
        Assert.Same(Input.PlayerInputInGameState, Input.CurrentState);
    }

    [Fact]
    public void Taking_control_when_the_selected_mob_has_been_destroyed_does_nothing()
    {
        var mob = _h.PlaceMob("Soldier", new Vector3(0f, 0f, 0f), MobType.Friend);
        _h.TapWorld(mob.Transform.Position + new Vector3(0f, 1f, 0f));
        // The menu is still open on this mob when its object goes, so the button is pressed for
        // something that no longer exists.
        _h.World.Destroy(mob.SceneObject);
        _h.RunFrames(1);
        _h.Press("TakeControlButton");
        Assert.Same(Input.PlayerInputInGameState, Input.CurrentState);
        Assert.Empty(_h.Analytics.Named("take_control"));
    }

    [Fact]
    public void Deleting_another_mob_from_a_reopened_menu_cannot_reach_the_controlled_mob()
    {
        var steered = _h.PlaceMob("Soldier", new Vector3(0f, 0f, 0f), MobType.Friend);
        var other = _h.PlaceMob("Brute", new Vector3(8f, 0f, 0f), MobType.Friend);
        // Control is taken and given back first, so the menu has already served one mob when it
        // opens for another; a leftover reference to the first would delete the wrong one.
        _h.TakeControlOf(steered);
        _h.Press("LeaveButton");
        _h.TapWorld(other.Transform.Position + new Vector3(0f, 1f, 0f));
        _h.Press("DeleteButton");
        _h.RunFrames(1);
        Assert.True(steered.Exists());
        Assert.False(other.Exists());
    }
}
