/*
 * Drives a whole running game with simulated fingers and checks how the in-game mode turns touches
 * into placing, panning and zooming. The tests choose a tool through the on-screen buttons, feed
 * touches to the harness and run frames so that the game can act on them. Results are read from
 * the placed items, the camera target, the orthographic size and the gun manager's ShotDown flag.
 * Finger ids tie begin, move and end calls together, so one finger must keep its id from touch
 * down to lift.
 */
using System.Numerics;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Input;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Tests.Harness;

namespace BattleSandbox.Game.Tests.Input;

/// <summary>The in-game touch model, driven by fingers as a player would.</summary>
public sealed class InGameInputTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test has a game of its own
    /// and nothing placed or zoomed in one carries over to the next; the constructor then empties
    /// the world, which lets the tests count items from zero.
    /// </summary>
    private readonly GameHarness _h = GameHarness.StartGame();

    public InGameInputTests() => _h.ClearWorld();

    public void Dispose() => _h.Dispose();

    private PlayerController Rig => _h.Find<PlayerController>();
    private InputStatePlayerInGame InGame => _h.Find<InputStatePlayerInGame>();
    private Vector2 Middle => new(_h.World.Screen.Width / 2f, _h.World.Screen.Height / 2f);

    [Fact]
    public void A_tap_with_the_spawn_tool_places_the_selected_entry_where_the_finger_was()
    {
        _h.Press("SpawnButton");
        _h.Press("ButtonKnight");
        var at = Middle + new Vector2(-150f, 40f);
        var ground = _h.GroundUnder(at)!.Value;

        _h.Tap(at);
        _h.RunFrames(2);

        var knight = Assert.Single(_h.Items);
        Assert.Equal("Knight", knight.ItemSO!.ItemName);
        Assert.Equal(MobType.Friend, knight.MobType);
        Assert.True(Vector3.Distance(ground, knight.Transform.Position) < 0.3f, $"placed at {knight.Transform.Position}, tapped {ground}");
    }

    [Fact]
    public void A_touch_that_begins_over_a_button_places_and_selects_nothing()
    {
        _h.Press("SpawnButton");
        var selected = _h.SpawnManager.SelectedItemSO;
        // Kept to show at the end that finger 3 was not taken over as the tracked one, whatever
        // value the tracker holds when no finger is followed.
        var tracked = InGame.TrackedFinger;
        // A finger goes down on the spawn panel's background, then slides off it over open ground and lifts.
        var panel = _h.World.FindObjectByName("Tabs")!.GetComponent<Engine.Interface.RectTransform>()!.ScreenBounds;
        var start = new Vector2(panel.Center.X, panel.Y + 8f);
        _h.BeginTouch(3, start);
        _h.RunFrames(2);
        _h.MoveTouchTo(3, Middle);
        _h.RunFrames(20);
        _h.EndTouch(3);
        _h.RunFrames(2);

        Assert.Empty(_h.Items);
        Assert.Same(selected, _h.SpawnManager.SelectedItemSO);
        Assert.False(Rig.GunManager!.ShotDown);
        Assert.Equal(tracked, InGame.TrackedFinger);
    }

    [Fact]
    public void Holding_the_finger_places_a_trail_at_the_spawn_tools_rate()
    {
        _h.Press("SpawnButton");
        float delay = _h.Catalogue.SpawnTool.ShotDelay;
        var from = Middle + new Vector2(-200f, 0f);
        _h.BeginTouch(0, from);
        _h.RunFrames(1);
        // Held for two seconds while dragging slowly to the right: one now, then one per shot delay.
        int frames = (int)(2f / GameHarness.FrameTime);
        for (int i = 1; i <= frames; i++)
        {
            _h.MoveTouchTo(0, from + new Vector2(i * 2f, 0f));
            _h.RunFrames(1);
        }
        _h.EndTouch(0);
        _h.RunFrames(30);

        // One item for the touch down plus one per full delay in two seconds: a delay of 0.25
        // would give 1 + 8 = 9, and 8 to 10 would pass. The margin of one absorbs delays that do
        // not fall on whole frames.
        int expected = 1 + (int)(2f / delay);
        Assert.InRange(_h.Items.Count, expected - 1, expected + 1);
        // A trail, not a pile: they follow the finger from left to right.
        var xs = _h.Items.Select(i => i.Transform.Position.X).ToList();
        Assert.True(xs.Last() - xs.First() > 3f, $"the trail spans {xs.First()}..{xs.Last()}");
    }

    [Fact]
    public void With_the_move_tool_a_tap_places_nothing_and_a_drag_pans_against_the_finger()
    {
        _h.Tap(Middle);
        Assert.Empty(_h.Items);
        var before = Rig.CameraTarget!.Position;
        // The drag is twice as long sideways as upwards, and the two limits below keep that ratio.
        // The height must match exactly, since panning moves the target in the ground plane only.
        _h.Drag(Middle, Middle + new Vector2(100f, 50f));
        var after = Rig.CameraTarget!.Position;
        Assert.True(after.X < before.X - 1f, $"a drag to the right moves the target to −x: {before} → {after}");
        Assert.True(after.Z < before.Z - 0.5f, $"a drag up moves the target to −z: {before} → {after}");
        Assert.Equal(before.Y, after.Y);
    }

    [Fact]
    public void Three_fingers_neither_pan_nor_zoom_and_the_action_flag_is_cleared_every_frame()
    {
        _h.Press("SpawnButton");
        var cam = Rig.Camera!;
        var target = Rig.CameraTarget!;
        _h.BeginTouch(0, Middle);
        _h.RunFrames(1);
        _h.BeginTouch(1, Middle + new Vector2(100f, 0f));
        _h.BeginTouch(2, Middle + new Vector2(0f, 100f));
        _h.RunFrames(1);
        // Taken with all three fingers already down, so whatever the lone finger did beforehand
        // does not count.
        float size = cam.OrthographicSize;
        var pos = target.Position;
        for (int i = 1; i <= 10; i++)
        {
            // Fingers 0 and 1 part by 20 pixels a frame, from 100 to 300 after ten frames, which
            // would zoom if the third finger were ignored.
            _h.MoveTouchTo(0, Middle + new Vector2(-10f * i, 0f));
            _h.MoveTouchTo(1, Middle + new Vector2(100f + 10f * i, 0f));
            _h.MoveTouchTo(2, Middle + new Vector2(0f, 100f + 10f * i));
            // A flag set from outside is cleared again by the next frame.
            Rig.GunManager!.ShotDown = true;
            _h.RunFrames(1);
            Assert.False(Rig.GunManager.ShotDown);
        }
        Assert.Equal(size, cam.OrthographicSize);
        Assert.Equal(pos, target.Position);
    }

    [Fact]
    public void Two_fingers_where_only_one_moves_do_not_zoom_but_clear_the_action_flag()
    {
        var cam = Rig.Camera!;
        _h.BeginTouch(0, Middle);
        _h.BeginTouch(1, Middle + new Vector2(200f, 0f));
        _h.RunFrames(1);
        float size = cam.OrthographicSize;
        for (int i = 1; i <= 5; i++)
        {
            Rig.GunManager!.ShotDown = true;
            // The gap grows from 200 to 300 pixels, yet the size must stay exactly equal: a wider
            // gap is not enough while one finger rests.
            _h.MoveTouchTo(1, Middle + new Vector2(200f + 20f * i, 0f));
            _h.RunFrames(1);
            Assert.False(Rig.GunManager.ShotDown);
        }
        Assert.Equal(size, cam.OrthographicSize);
    }

    /// <summary>Fingers that close or spread by <paramref name="step"/> pixels a frame, for a number of frames.</summary>
    private float Pinch(float step, int frames)
    {
        var cam = Rig.Camera!;
        // Half the gap between the fingers, so they start 600 pixels apart and stay centred on the
        // middle of the screen.
        float half = 300f;
        _h.BeginTouch(0, Middle - new Vector2(half, 0f));
        _h.BeginTouch(1, Middle + new Vector2(half, 0f));
        _h.RunFrames(1);
        for (int i = 1; i <= frames; i++)
        {
            // A positive step closes the fingers and a negative one spreads them: ten frames at 10
            // bring the half gap from 300 to 200. At 25 it reaches the lower bound of 5 on the
            // twelfth frame, and the fingers then rest for the remaining frames. The lower bound
            // keeps them from crossing.
            half = Math.Clamp(half - step, 5f, 600f);
            _h.MoveTouchTo(0, Middle - new Vector2(half, 0f));
            _h.MoveTouchTo(1, Middle + new Vector2(half, 0f));
            _h.RunFrames(1);
            Assert.InRange(cam.OrthographicSize, PlayerController.MinZoom, PlayerController.MaxZoom);
        }
        // Both fingers lift and a frame runs, so a following call starts a new pinch from the zoom
        // reached here.
        _h.EndTouch(0);
        _h.EndTouch(1);
        _h.RunFrames(1);
        return cam.OrthographicSize;
    }

    [Fact]
    public void Closing_fingers_zoom_out_and_spreading_fingers_zoom_in()
    {
        float start = Rig.Camera!.OrthographicSize;
        float closed = Pinch(10f, 10);
        Assert.True(closed > start, $"closing fingers should zoom out: {start} → {closed}");
        float spread = Pinch(-10f, 10);
        Assert.True(spread < closed, $"spreading fingers should zoom in: {closed} → {spread}");
    }

    [Theory]
    [InlineData(25f)]
    [InlineData(-25f)]
    public void However_hard_the_pinch_the_zoom_stays_within_2_and_40(float step)
    {
        // One pinch can travel only as far as the clamp in Pinch allows, so six are chained to
        // push the zoom up against its limit.
        for (int round = 0; round < 6; round++) Pinch(step, 24);
        float size = Rig.Camera!.OrthographicSize;
        Assert.InRange(size, PlayerController.MinZoom, PlayerController.MaxZoom);
        // It got close to the limit it was pushed towards.
        Assert.True(step > 0 ? size > 38f : size < 2.5f, $"pushed towards its limit, ended at {size}");
    }

    [Fact]
    public void After_a_pinch_the_tracked_finger_pans_again_but_its_tool_waits_for_a_new_touch_down()
    {
        _h.Press("SpawnButton");
        _h.BeginTouch(0, Middle);
        _h.RunFrames(2);
        // The touch down itself places this one item; the checks below show that no second one
        // follows it.
        Assert.Single(_h.Items);
        _h.BeginTouch(1, Middle + new Vector2(250f, 0f));
        _h.RunFrames(2);
        _h.EndTouch(1);
        _h.RunFrames(2);
        Assert.False(Rig.GunManager!.ShotDown);
        // Finger 0 has been down all along and now drags alone for 60 frames, so a tool that
        // resumed with it would add items.
        for (int i = 1; i <= 60; i++)
        {
            _h.MoveTouchTo(0, Middle + new Vector2(-2f * i, 0f));
            _h.RunFrames(1);
        }
        _h.EndTouch(0);
        _h.RunFrames(2);
        Assert.Single(_h.Items);

        // With the move tool the same finger still pans after the pinch.
        _h.Press("NavigateButton");
        _h.BeginTouch(0, Middle);
        _h.RunFrames(1);
        _h.BeginTouch(1, Middle + new Vector2(250f, 0f));
        _h.RunFrames(2);
        _h.EndTouch(1);
        _h.RunFrames(2);
        // Taken after the second finger has lifted, so only the single-finger drag that follows is
        // measured.
        var before = Rig.CameraTarget!.Position;
        for (int i = 1; i <= 10; i++)
        {
            _h.MoveTouchTo(0, Middle + new Vector2(10f * i, 0f));
            _h.RunFrames(1);
        }
        _h.EndTouch(0);
        _h.RunFrames(1);
        Assert.True(Rig.CameraTarget!.Position.X < before.X - 1f);
    }

    [Fact]
    public void A_cancelled_touch_ends_the_drag_and_the_tools_action_like_a_lift()
    {
        _h.Press("SpawnButton");
        _h.BeginTouch(0, Middle);
        _h.RunFrames(1);
        Assert.True(InGame.IsDragging);
        Assert.True(Rig.GunManager!.ShotDown);
        _h.CancelTouch(0);
        _h.RunFrames(1);
        Assert.False(InGame.IsDragging);
        Assert.False(Rig.GunManager.ShotDown);
        int count = _h.Items.Count;
        _h.RunFrames(60);
        Assert.Equal(count, _h.Items.Count);
    }

    [Fact]
    public void Asking_for_the_current_mode_again_or_the_previous_one_right_after_start_changes_nothing()
    {
        var input = _h.Find<InputManager>();
        Assert.Same(InGame, input.CurrentState);
        // With no previous state recorded, the request to return further down has nowhere to go.
        Assert.Null(input.PreviousState);
        _h.Press("SpawnButton");
        Assert.IsType<PlayerSpawnGun>(Rig.GunManager!.CurrentGun);
        // Leaving the in-game mode would put the move tool back; neither request leaves it.
        input.SetInputState(InGame);
        input.ReturnToPreviousState();
        Assert.Same(InGame, input.CurrentState);
        Assert.IsType<PlayerSpawnGun>(Rig.GunManager.CurrentGun);
        Assert.True(_h.IsVisible("GameCanvas"));
    }

    [Fact]
    public void The_navigate_button_brings_back_the_move_tool_and_closes_the_panel()
    {
        _h.Press("SpawnButton");
        Assert.True(_h.IsVisible("Tabs"));
        Assert.True(_h.IsVisible("Mobs"));
        _h.Press("NavigateButton");
        Assert.IsType<ToolMove>(Rig.GunManager!.CurrentGun);
        Assert.False(_h.IsVisible("Tabs"));
    }
}
