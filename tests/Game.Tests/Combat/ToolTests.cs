/*
 * Plays the player's tools through a running game: a tool is chosen on PlayerGunManager, input is
 * set as a held shot, a touch position or a swipe, and frames are run so the tool can act. The
 * results are read from the spawned items and from the camera target. Input has to be set before
 * the frame that should use it.
 */
using System.Numerics;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Input;

namespace BattleSandbox.Game.Tests.Combat;

public class ToolTests
{
    [Fact]
    public void The_player_starts_with_the_move_tool_whose_shots_do_nothing()
    {
        using var a = new Arena();
        var tools = a.H.Find<PlayerGunManager>();
        Assert.IsType<ToolMove>(tools.CurrentGun);
        Assert.Same(a.H.Find<PlayerController>(), tools.Player);
        int before = a.H.Items.Count;
        tools.ShotDown = true;
        // Half a second with the shot held would be time for several shots, so an unchanged count
        // is not due to a delay.
        a.H.RunFrames(30);
        Assert.Equal(before, a.H.Items.Count);
    }

    [Fact]
    public void The_spawn_tool_held_down_places_at_once_then_one_per_shot_delay_along_the_finger_and_a_touch_off_the_ground_only_spends_the_shot()
    {
        using var a = new Arena();
        var tools = a.H.Find<PlayerGunManager>();
        var inGame = a.H.Find<InputStatePlayerInGame>();
        var camera = a.H.World.Cameras.Main!;
        a.H.SpawnManager.SelectItem(a.H.Catalogue["Stone"]);
        tools.SetSpawnGun();
        var tool = Assert.IsType<PlayerSpawnGun>(tools.CurrentGun);
        // The frame spacing checked below rests on this delay: 0.25 s at 60 frames a second is 15
        // frames.
        Assert.Equal(0.25f, tool.GunSO!.ShotDelay);

        // The finger drags along x from -20 to +20 over 1 s (60 frames).
        Vector3 Under(int frame) => new(-20f + frame * (40f / 60f), 0f, 5f);
        var placedAt = new List<(int Frame, Vector3 Where)>();
        // Add returns false for items already known, so each new item is recorded once, with the
        // frame in which it appeared.
        var known = new HashSet<BattleSandbox.Game.Spawn.SpawnItem>(a.H.Items);
        tools.ShotDown = true;
        for (int frame = 0; frame < 60; frame++)
        {
            // Projecting the ground point to the screen gives the touch that the tool must turn
            // back into the same ground point.
            var screen = camera.WorldToScreenPoint(Under(frame));
            inGame.TouchPos = new Vector2(screen.X, screen.Y);
            a.H.RunFrames(1);
            foreach (var item in a.H.Items)
                if (known.Add(item)) placedAt.Add((frame, item.Transform.Position));
        }
        // Shots fall near frames 0, 15, 30 and 45; a fifth would come at frame 60 or later, after
        // the loop.
        Assert.Equal(4, placedAt.Count);
        Assert.Equal(0, placedAt[0].Frame);
        // One frame more is allowed, since summed frame times may end just short of the delay.
        for (int i = 1; i < placedAt.Count; i++) Assert.InRange(placedAt[i].Frame - placedAt[i - 1].Frame, 15, 16);
        foreach (var (frame, where) in placedAt)
        {
            Assert.Equal(Under(frame).X, where.X, 1);
            Assert.Equal(5f, where.Z, 1);
        }

        // Over a stone there is no ground under the finger: nothing is placed, yet the timer restarts.
        tools.ShotDown = false;
        // Waiting longer than the delay makes the tool ready again, so the missing stone below
        // cannot be blamed on the timer.
        a.H.RunSeconds(0.5f);
        // Aims a little above the last stone's origin, so the touch meets the stone before the
        // ground.
        var stone = placedAt[^1].Where + new Vector3(0f, 0.4f, 0f);
        var s = camera.WorldToScreenPoint(stone);
        inGame.TouchPos = new Vector2(s.X, s.Y);
        int count = a.H.Items.Count;
        tools.ShotDown = true;
        a.H.RunFrames(1);
        Assert.Equal(count, a.H.Items.Count);
        // The timer counts down from 0.25; one frame after a restart it would still be about
        // 0.233.
        Assert.True(tool.ShotTimer > 0.2f);
    }

    [Fact]
    public void A_swipe_reaches_only_a_tool_that_takes_swipes()
    {
        using var a = new Arena();
        var tools = a.H.Find<PlayerGunManager>();
        var target = a.H.Find<PlayerController>()._CameraTarget!;
        var start = target.Position;
        tools.SetSpawnGun();
        // Running a frame lets the change of tool finish before the swipe.
        a.H.RunFrames(1);
        tools.Swipe(30f, 10f); // the spawn tool takes no swipes: nothing happens
        Assert.IsType<PlayerSpawnGun>(tools.CurrentGun);
        Assert.Equal(start, target.Position);
        Assert.Empty(a.H.Items);

        tools.SetMoveTool();
        a.H.RunFrames(1);
        Assert.IsType<ToolMove>(tools.CurrentGun);
        // The former tool must be gone from the player, or two tools would answer the same input.
        Assert.Single(tools.SceneObject.GetComponentsInChildren<Gun>());
        tools.Swipe(30f, 10f); // the move tool pans against the finger
        // Both swipe values are positive, so panning against the finger lowers both X and Z.
        Assert.True(target.Position.X < start.X, $"{target.Position} from {start}");
        Assert.True(target.Position.Z < start.Z, $"{target.Position} from {start}");
    }
}
