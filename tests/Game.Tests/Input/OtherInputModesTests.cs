/*
 * Checks that the upgrades and egg-roller modes show and hide their canvases and lead back to the
 * in-game mode, and separately that a finger-tracking component adds up a drag. The mode tests
 * start the full game and switch states through the input manager, while the tracker test steps a
 * bare engine world by hand. Input is fed first and read only after a frame has run.
 */
using System.Numerics;
using BattleSandbox.Game.Input;
using BattleSandbox.Game.Tests.Harness;

namespace BattleSandbox.Game.Tests.Input;

using World = BattleSandbox.Engine.Core.World;

/// <summary>The upgrades and egg-roller modes, and the finger tracker.</summary>
public sealed class OtherInputModesTests
{
    /// <summary>
    /// The upgrades test multiplies by it, so it must equal the frame length the harness runs with.
    /// </summary>
    private const float Dt = 1f / 60f;

    [Theory]
    [InlineData("Upgrades")]
    [InlineData("EggRoller")]
    public void A_mode_starts_hidden_shows_its_canvas_while_current_and_leaving_always_returns_to_the_in_game_mode(string mode)
    {
        using var h = GameHarness.StartGame();
        var input = h.Find<InputManager>();
        // One name picks the canvas, the state and the exit button, so both modes go through the
        // same steps.
        string canvas = mode + "Canvas";
        Assert.False(h.IsVisible(canvas));
        if (mode == "EggRoller")
            foreach (var part in new[] { "AutoRollButton", "HideRollButton", "Rarity" })
                Assert.False(h.World.FindObjectByName(part)!.ActiveSelf);

        // Entered from the mob-control mode, so "the mode before" is not the in-game one.
        input.SetInputState(input.PlayerMobControlState!);
        InputState state = mode == "Upgrades" ? h.Find<InputStateUpgrades>() : h.Find<InputStateEggRoller>();
        input.SetInputState(state);
        h.RunFrames(1);
        Assert.True(h.IsVisible(canvas));
        Assert.False(h.IsVisible("MobControlCanvas"));

        h.Press(mode == "Upgrades" ? "ExitUpgradesButton" : "CloseEggRollerButton");
        Assert.Same(input.PlayerInputInGameState, input.CurrentState);
        Assert.False(h.IsVisible(canvas));
        Assert.True(h.IsVisible("GameCanvas"));
    }

    [Fact]
    public void The_upgrades_drag_slides_its_object_with_the_first_finger_only()
    {
        using var h = GameHarness.StartGame();
        var input = h.Find<InputManager>();
        var upgrades = h.Find<InputStateUpgrades>();
        input.SetInputState(upgrades);
        var start = upgrades.Transform.Position;
        var camera = h.Camera.OrthographicSize;

        h.BeginTouch(0, new Vector2(600f, 300f));
        h.RunFrames(1);
        Assert.True(upgrades.IsDragging);
        h.MoveTouchTo(0, new Vector2(660f, 280f));
        h.RunFrames(1);
        var moved = upgrades.Transform.Position - start;
        // 60 pixels times 0.1 times 1/60 of a second gives 0.1 units to the right, and -20 pixels
        // give about -0.0333 downwards.
        Assert.Equal(60f * 0.1f * Dt, moved.X, 5);
        Assert.Equal(-20f * 0.1f * Dt, moved.Y, 5);
        Assert.Equal(0f, moved.Z);

        // A second finger neither moves the object nor zooms.
        h.BeginTouch(1, new Vector2(300f, 300f));
        h.RunFrames(1);
        // Finger 0 rests while the second moves 200 pixels both ways, which shows that only the
        // first is followed.
        h.MoveTouchTo(1, new Vector2(100f, 100f));
        h.RunFrames(1);
        Assert.Equal(start + moved, upgrades.Transform.Position);
        Assert.Equal(camera, h.Camera.OrthographicSize);
        h.EndTouch(1);
        h.EndTouch(0);
        h.RunFrames(1);
        Assert.False(upgrades.IsDragging);
    }

    [Fact]
    public void The_finger_tracker_reads_no_drag_on_the_press_frame_adds_up_the_drag_and_reads_0_again_after_release()
    {
        var world = new World();
        FingerController? finger = null;
        // Scenes.Load runs this builder and so sets finger, which is why it can be used without a
        // null check afterwards.
        world.Scenes.Register("S", w => finger = w.CreateObject("Finger").AddComponent<FingerController>());
        world.Scenes.Load("S");
        int downs = 0, ups = 0;
        finger!.OnFingerDown.AddListener(() => downs++);
        finger.OnFingerUp.AddListener(() => ups++);

        world.Input.BeginTouch(0, new Vector2(100f, 100f));
        world.Step(Dt);
        Assert.True(finger.IsPressed);
        Assert.Equal((1, 0), (downs, ups));
        Assert.Equal((0f, 0f), (finger.Horizontal, finger.Vertical));

        world.Input.MoveTouch(0, new Vector2(130f, 90f));
        world.Step(Dt);
        world.Input.MoveTouch(0, new Vector2(150f, 95f));
        // The two moves add up from the press at (100, 100): 30 + 20 = 50 across and -10 + 5 = -5
        // up. The next step brings no movement and must leave the total as it is.
        world.Step(Dt);
        world.Step(Dt); // held still
        Assert.Equal((50f, -5f), (finger.Horizontal, finger.Vertical));

        world.Input.EndTouch(0);
        world.Step(Dt);
        Assert.False(finger.IsPressed);
        Assert.Equal((1, 1), (downs, ups));
        Assert.Equal((0f, 0f), (finger.Horizontal, finger.Vertical));
        // One more idle step shows that the release is reported once and not on each frame.
        world.Step(Dt);
        Assert.Equal((0f, 0f), (finger.Horizontal, finger.Vertical));
        Assert.Equal((1, 1), (downs, ups));
    }
}
