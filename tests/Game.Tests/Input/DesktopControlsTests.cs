/*
 * Drives the desktop controls through simulated pointer, wheel and key input, then compares the
 * camera's size and target, or the interface's state, with values taken beforehand. The
 * constructor clears the generated scenery so that pointer rays and taps reach open ground.
 * Zooming is eased, so tests that check a final size run well over a second of frames first.
 * Expected values are built from the constants in DesktopControls and PlayerController, so tuning
 * those does not break the tests.
 */
using System.Numerics;
using BattleSandbox.Engine.Input;
using BattleSandbox.Engine.Interface;
using BattleSandbox.Game.Input;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Tests.Harness;
using BattleSandbox.Game.Ui;
using BattleSandbox.Game.WorldItems;

namespace BattleSandbox.Game.Tests.Input;

/// <summary>The desktop's wheel, zoom keys, pan button and pan keys: the camera moves, the interface is never pressed.</summary>
public sealed class DesktopControlsTests : IDisposable
{
    private readonly GameHarness _h = GameHarness.StartGame();

    public DesktopControlsTests()
    {
        _h.ClearWorld();
        _h.RunFrames(5);
    }

    public void Dispose() => _h.Dispose();

    private PlayerController Rig => _h.Find<PlayerController>();

    private float Lens => Rig.Camera!.OrthographicSize;

    private Vector2 CentreOf(string objectName) =>
        _h.World.FindObjectByName(objectName)!.GetComponent<RectTransform>()!.ScreenCenter;

    /// <summary>What a player could see change on the interface: every widget's shown state, values, and the scene's placed items.</summary>
    private string InterfaceState()
    {
        // Everything is joined into one string, so a single comparison catches any change.
        // Inactive objects are included because an opening panel shows up as a flipped ActiveSelf.
        // The camera's size is left out, since a zoom key may change it.
        var parts = new List<string>();
        foreach (var rt in _h.World.FindObjectsOfType<RectTransform>(includeInactive: true))
            parts.Add($"{rt.SceneObject.Name}:{rt.SceneObject.ActiveSelf}");
        foreach (var s in _h.World.FindObjectsOfType<Slider>(includeInactive: true)) parts.Add($"slider {s.Value}");
        foreach (var c in _h.World.FindObjectsOfType<CheckBox>(includeInactive: true)) parts.Add($"check {c.IsChecked}");
        parts.Add($"items {_h.Items.Count} scale {_h.World.Time.TimeScale} paused {_h.World.Pacer.Paused}");
        parts.Add($"mode {_h.Find<InputManager>().CurrentState?.GetType().Name}");
        return string.Join("|", parts);
    }

    /// <summary>
    /// Each kind of element runs twice: false turns the wheel, true taps the zoom key.
    /// </summary>
    public static TheoryData<string, bool> Elements => new()
    {
        { "button", false }, { "button", true },
        { "slider", false }, { "slider", true },
        { "toggle", false }, { "toggle", true },
        { "menu", false }, { "menu", true },
        { "panel", false }, { "panel", true },
    };

    [Theory]
    [MemberData(nameof(Elements))]
    public void A_wheel_notch_or_a_zoom_key_over_the_interface_changes_no_interface_state_and_clicks_nothing(string kind, bool key)
    {
        Vector2 over;
        switch (kind)
        {
            case "button":
                over = CentreOf("MenuButton"); // the pause button: a click would pause
                break;
            case "slider":
                _h.Press("SettingsButton");
                over = CentreOf("SensSlider") + new Vector2(120f, 0f); // right of the knob: a press would move it
                break;
            case "toggle":
                _h.Press("SettingsButton");
                over = CentreOf("SoundCheckBox");
                break;
            case "menu":
                var mob = (Mob)_h.Spawn("Soldier", new Vector3(0f, 0f, 0f), MobType.Friend);
                // With its agent off the mob cannot walk away from the point about to be tapped.
                mob.Agent!.Enabled = false;
                _h.RunFrames(1);
                _h.TapWorld(mob.Transform.Position + new Vector3(0f, 1f, 0f));
                Assert.True(_h.Find<ObjectMenuMob>().IsOpen);
                over = CentreOf("DeleteButton");
                break;
            // This is the "panel" case: a plain label, with no control under the cursor.
            default:
                _h.Press("SettingsButton");
                over = CentreOf("SensLabel");
                break;
        }
        // The pointer rests for two frames before the snapshot, so effects of its arrival are not
        // blamed on the wheel or key.
        _h.PointAt(over);
        _h.RunFrames(2);
        string before = InterfaceState();
        float lens = Lens;

        for (int notch = 0; notch < 3; notch++)
        {
            // The wheel goes up, down, up: a net notch of one, so a zoom that leaked through would
            // still show in the lens check.
            if (key) _h.TapKey(Key.Plus);
            else _h.Scroll(notch % 2 == 0 ? 1f : -1f);
            _h.RunFrames(20);
        }

        Assert.Equal(before, InterfaceState());
        if (!key) Assert.Equal(lens, Lens);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    [InlineData(3f)]
    public void Over_the_ground_a_notch_zooms_and_the_ground_point_under_the_cursor_stays_under_it(float notches)
    {
        var cursor = new Vector2(300f, 200f);
        // The ground point is taken before zooming; a zoom about any other point would carry it
        // away from the cursor.
        var ground = _h.GroundUnder(cursor)!.Value;
        float start = Lens;
        _h.PointAt(cursor);
        _h.Scroll(notches);
        _h.RunSeconds(1.5f);

        // Notches compound as powers of ZoomPerNotch: three multiply the size by its cube, and
        // minus one divides by it. The result is clamped to the zoom limits.
        float expected = Math.Clamp(start * MathF.Pow(DesktopControls.ZoomPerNotch, notches), PlayerController.MinZoom, PlayerController.MaxZoom);
        Assert.Equal(expected, Lens, 3);
        float moved = Vector2.Distance(_h.ScreenPointOf(ground), cursor);
        Assert.True(moved < 1f, $"the ground point drifted {moved} px from the cursor");
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_notch_zooms_the_same_at_any_frame_rate(int fps)
    {
        float start = Lens;
        _h.PointAt(new Vector2(640f, 360f));
        _h.Scroll(1f);
        // Two seconds at each rate, 60 frames at 30 and 288 at 144, so the ease has settled
        // whatever the frame length.
        _h.RunFrames(fps * 2, 1f / fps);
        Assert.Equal(start * DesktopControls.ZoomPerNotch, Lens, 3);
    }

    [Fact]
    public void A_zoom_key_tapped_for_less_than_a_frame_still_zooms_one_notch()
    {
        float start = Lens;
        _h.PointAt(new Vector2(640f, 360f));
        // The key is already up when the next frame runs, so a control that looked only at held
        // keys would miss it.
        _h.TapKey(Key.Minus);
        _h.RunSeconds(1.5f);
        Assert.Equal(start / DesktopControls.ZoomPerNotch, Lens, 3);
    }

    [Fact]
    public void A_right_drag_keeps_the_grabbed_ground_point_under_the_cursor_with_any_tool()
    {
        _h.Press("SpawnButton"); // the spawn tool: a left drag would place items
        int items = _h.Items.Count;
        var from = new Vector2(500f, 300f);
        var to = new Vector2(760f, 420f);
        var grabbed = _h.GroundUnder(from)!.Value;
        _h.PointAt(from, panHeld: true);
        _h.RunFrames(1);
        // Twelve steps of about 22 by 10 pixels, so any error made per frame would add up by the
        // end.
        for (int i = 1; i <= 12; i++)
        {
            _h.PointAt(Vector2.Lerp(from, to, i / 12f), panHeld: true);
            _h.RunFrames(1);
        }
        // Letting go at the end point and running one more frame also shows that the view does not
        // slide on after release.
        _h.PointAt(to);
        _h.RunFrames(1);
        float off = Vector2.Distance(_h.ScreenPointOf(grabbed), to);
        Assert.True(off < 1f, $"the grabbed point is {off} px from the cursor");
        Assert.Equal(items, _h.Items.Count);
    }

    [Fact]
    public void A_right_drag_that_starts_on_a_button_pans_nothing()
    {
        var target = Rig.CameraTarget!.Position;
        var from = CentreOf("SpawnButton");
        // Where the button goes down decides the whole drag: moving off the interface afterwards
        // must not start a pan.
        _h.PointAt(from, panHeld: true);
        _h.RunFrames(1);
        _h.PointAt(from + new Vector2(300f, 200f), panHeld: true);
        _h.RunFrames(3);
        Assert.Equal(target, Rig.CameraTarget!.Position);
    }

    [Theory]
    [InlineData(Key.D, 1f, 0f)]
    [InlineData(Key.Left, -1f, 0f)]
    [InlineData(Key.W, 0f, 1f)]
    [InlineData(Key.Down, 0f, -1f)]
    public void The_pan_keys_move_the_view_their_way(Key key, float x, float z)
    {
        var start = Rig.CameraTarget!.Position;
        _h.HoldKey(key);
        _h.RunSeconds(0.5f);
        _h.ReleaseKey(key);
        _h.RunFrames(1);
        var moved = Rig.CameraTarget!.Position - start;
        // Orthographic size is half the view's height, so 2 × Lens is one view, and the key is
        // held for half a second.
        float expected = DesktopControls.KeyPanViewsPerSecond * 2f * Lens * 0.5f;
        // Precision 0 compares whole units, which leaves room for the frames where the pan starts
        // and stops.
        Assert.Equal(expected * x, moved.X, 0);
        Assert.Equal(expected * z, moved.Z, 0);
    }

    [Theory]
    [InlineData(0)] // 0.25×: a world step only every fourth drawn frame
    [InlineData(2)] // 1×
    [InlineData(4)] // 4×: four steps per drawn frame
    public void The_pan_keys_keep_their_speed_in_real_time_at_any_game_speed(int speedIndex)
    {
        _h.World.Pacer.SpeedIndex = speedIndex;
        var start = Rig.CameraTarget!.Position;
        _h.HoldKey(Key.D);
        // About one second of drawn frames, so the distance can be held against the speed per
        // second.
        _h.RunDrawnFrames(61);
        _h.ReleaseKey(Key.D);
        float moved = Rig.CameraTarget!.Position.X - start.X;
        float perSecond = DesktopControls.KeyPanViewsPerSecond * 2f * Lens;
        // A pan tied to game time would cover about a quarter or four times this distance at the
        // outer speeds, far outside the band.
        Assert.InRange(moved, perSecond * 0.93f, perSecond * 1.03f);
    }
}
