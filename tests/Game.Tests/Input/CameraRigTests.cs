/*
 * Checks the camera rig on a running headless game, mostly by calling its methods directly instead
 * of through touches. PlayerMove and CameraZoom take no time argument and scale their step by the
 * last frame's length, so a test first runs one frame of the length it wants, then calls the
 * method and reads the result at once. xUnit builds a new instance for each case, so each starts
 * with a fresh game that Dispose ends.
 */
using System.Numerics;
using BattleSandbox.Engine.Rendering;
using BattleSandbox.Game.Input;
using BattleSandbox.Game.Tests.Harness;

namespace BattleSandbox.Game.Tests.Input;

/// <summary>The player's camera rig: panning with the sensitivity, the ground's edge, the eased zoom, the camera registry.</summary>
public sealed class CameraRigTests : IDisposable
{
    private readonly GameHarness _h = GameHarness.StartGame();

    public void Dispose() => _h.Dispose();

    private PlayerController Rig => _h.Find<PlayerController>();

    /// <summary>
    /// The expected shift is pixels × size × sensitivity / 1000, negated: the last row gives 10 × 8
    /// × 5 / 1000 = 0.4. The share that arrives is 50 × frame time, capped at 1, hence 5/6 at 1/60
    /// s.
    /// </summary>
    [Theory]
    // Sens 10, size 20: 0.2 units per pixel; at 0.02 s or more the pan arrives in the frame.
    [InlineData(10, 20f, 1f, 0.02f, -0.2f)]
    [InlineData(10, 20f, 5f, 0.05f, -1f)]
    // At 60 frames a second five sixths of the way.
    [InlineData(10, 20f, 1f, 1f / 60f, -0.2f * 5f / 6f)]
    [InlineData(5, 8f, 10f, 0.02f, -0.4f)]
    public void A_drag_moves_the_target_by_size_times_sensitivity_per_pixel_against_the_finger(int sens, float size, float pixels, float dt, float expectedDx)
    {
        _h.Find<Game.Ui.SettingsManager>()._SliderSens!.Value = sens;
        Rig.Camera!.OrthographicSize = size;
        // This frame makes dt the frame time that PlayerMove works with below.
        _h.RunFrames(1, dt);
        var before = Rig.CameraTarget!.Position;
        Rig.PlayerMove(pixels, pixels);
        var after = Rig.CameraTarget.Position;
        Assert.Equal(expectedDx, after.X - before.X, 4);
        Assert.Equal(expectedDx, after.Z - before.Z, 4);
        Assert.Equal(before.Y, after.Y);
    }

    [Theory]
    [InlineData(1e6f, 1e6f)]
    [InlineData(-1e6f, -1e6f)]
    [InlineData(-1e6f, 1e6f)]
    public void A_pan_past_the_ground_stops_exactly_on_its_edge(float x, float z)
    {
        _h.RunFrames(1, 0.05f);
        Rig.PlayerMove(x, z);
        var p = Rig.CameraTarget!.Position;
        // The target moves against the finger, so a positive drag ends at the minimum edge and a
        // negative one at the maximum.
        Assert.Equal(x > 0 ? Rig.GroundMin.X : Rig.GroundMax.X, p.X);
        Assert.Equal(z > 0 ? Rig.GroundMin.Z : Rig.GroundMax.Z, p.Z);
        Assert.Equal(100f, MathF.Abs(p.X));
    }

    [Fact]
    public void A_finger_dragged_far_across_the_screen_keeps_the_view_on_the_ground()
    {
        var middle = new Vector2(_h.World.Screen.Width / 2f, _h.World.Screen.Height / 2f);
        // Dragging left and down pushes the target towards the maximum on both axes; each drag
        // starts again from the middle, and forty of them add up to more than the ground's width.
        for (int i = 0; i < 40; i++) _h.Drag(middle, middle + new Vector2(-600f, -300f), steps: 4);
        var p = Rig.CameraTarget!.Position;
        Assert.Equal(Rig.GroundMax.X, p.X);
        Assert.Equal(Rig.GroundMax.Z, p.Z);
    }

    [Fact]
    public void The_zoom_eases_a_sixth_of_the_way_per_frame_at_60_frames_and_keeps_within_its_limits()
    {
        Rig.Camera!.OrthographicSize = 20f;
        _h.RunFrames(1);
        Rig.CameraZoom(1f);
        // One unit of zoom aims 10 units further out, and a sixth of that arrives in a 1/60 s
        // frame.
        Assert.Equal(20f + 10f / 6f, Rig.Camera.OrthographicSize, 4);
        Rig.Camera.OrthographicSize = 39f;
        Rig.CameraZoom(100f);
        // The aim is clamped before easing: 39 + 1000 becomes 40, so the step is 1/6. Below, 3
        // aims at 2 in the same way.
        Assert.Equal(39f + 1f / 6f, Rig.Camera.OrthographicSize, 4);
        Rig.Camera.OrthographicSize = 3f;
        Rig.CameraZoom(-100f);
        Assert.Equal(3f - 1f / 6f, Rig.Camera.OrthographicSize, 4);
    }

    [Fact]
    public void A_second_Init_changes_nothing_not_even_the_bounds()
    {
        var min = Rig.GroundMin;
        var max = Rig.GroundMax;
        var tool = Rig.GunManager!.CurrentGun;
        // A larger ground would give other bounds if the second Init measured it again.
        _h.GameManager._GroundRenderer!.Transform.LocalScale = new Vector3(10f, 1f, 10f);
        Rig.Init();
        Assert.Equal(min, Rig.GroundMin);
        Assert.Equal(max, Rig.GroundMax);
        Assert.Same(tool, Rig.GunManager.CurrentGun);
    }

    [Fact]
    public void The_main_camera_follows_the_rig_and_the_director_keeps_one_camera_enabled()
    {
        var director = _h.Find<CamerasDirector>();
        Assert.Equal(2, director.CineCams.Count);
        Assert.Same(director.CineCams[0], director.ActiveCam);
        Assert.Single(director.CineCams, c => c.Enabled);
        _h.RunFrames(1, 0.05f);
        Rig.PlayerMove(-100f, 0f);
        // The main camera takes over the rig's position and size during a frame, so one must run
        // after the pan.
        _h.RunFrames(1);
        var expected = Rig.CameraTarget!.Position + Rig.Camera!.FollowOffset;
        Assert.True(Vector3.Distance(expected, _h.Camera.Transform.Position) < 1e-3f);
        Assert.Equal(Rig.Camera.OrthographicSize, _h.Camera.OrthographicSize);
    }

    [Fact]
    public void Switching_to_the_active_camera_changes_nothing_and_an_unknown_name_keeps_the_view()
    {
        var director = _h.Find<CamerasDirector>();
        var active = director.ActiveCam!;
        var other = director.CineCams[1];
        var elsewhere = _h.World.CreateObject("Elsewhere").Transform;

        // The look-at target is passed to show that the call is ignored whole: LookAt stays null.
        director.SetCamActive(active.SceneObject.Name, elsewhere);
        Assert.Same(active, director.ActiveCam);
        Assert.Null(active.LookAt);

        // An unknown name must not switch off the current camera first, or nothing would be left
        // enabled.
        director.SetCamActive("NoSuchCamera");
        Assert.Same(active, director.ActiveCam);
        Assert.True(active.Enabled);

        director.SetCamActive(other.SceneObject.Name, elsewhere);
        Assert.Same(other, director.ActiveCam);
        Assert.True(other.Enabled);
        Assert.False(active.Enabled);
        Assert.Same(elsewhere, other.LookAt);
    }
}
