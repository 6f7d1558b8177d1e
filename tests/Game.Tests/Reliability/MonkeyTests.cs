/*
 * Plays the whole game headlessly through GameHarness with generated input, then checks that its
 * saved world loads again. On every pass of the frame loop one roll from 0 to 99 picks at most one
 * event. Pointer and touch events go through PointerTouchMapper, keys and focus go straight to the
 * world, and then the world steps once. Mouse position, button, fingers and held keys live across
 * frames in locals, so each event builds on the earlier ones. After the loop the test checks
 * faults and errors, saves, restarts on the saved file and compares the record count.
 */
using System.Numerics;
using BattleSandbox.Engine.Input;
using BattleSandbox.Engine.Logging;
using BattleSandbox.Game.Content;
using BattleSandbox.Game.Core;
using BattleSandbox.Game.Tests.Harness;
using Xunit.Abstractions;

namespace BattleSandbox.Game.Tests.Reliability;

/// <summary>
/// Random hands on the real game: clicks, drags, two-finger pinches, wheel notches, keys and focus
/// changes, frame after frame, through the same mapping as the desktop's mouse. Nothing may throw,
/// not even into the engine's fault boundary, and the world saved at the end must read back.
/// </summary>
public sealed class MonkeyTests
{
    private const int Frames = 20_000;
    private readonly ITestOutputHelper _output;

    public MonkeyTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void Twenty_thousand_frames_of_random_input_raise_nothing_and_leave_a_readable_world()
    {
        using var h = GameHarness.StartGame(new HarnessOptions { Seed = 7 });
        // The fixed seed gives the same run of draws each time, so a failing frame can be reached
        // again. Adding or removing a call to random shifts everything after it.
        var random = new Random(7);
        var mapper = new PointerTouchMapper(h.World.Input);
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None && k != Key.F11).ToArray();
        var held = new HashSet<Key>();
        var mouse = new Vector2(640, 360);
        bool down = false;
        List<RawTouchPoint>? fingers = null;
        int events = 0, sceneLoads = 0;
        string scene = h.World.Scenes.ActiveScene;

        for (int frame = 0; frame < Frames; frame++)
        {
            // A new state per frame keeps the wheel and the press and release edges to a single
            // frame. Position, button and fingers are copied in from the locals below.
            var state = new RawPointerState
            {
                ScreenWidth = h.World.Screen.Width,
                ScreenHeight = h.World.Screen.Height,
                MouseInWindow = true,
            };
            bool pressed = false, released = false;
            // The branches fall through when their button condition fails, so the odds depend on
            // the button. With it up, rolls 10 to 40 all turn the wheel. With it down, 10 to 29
            // drag, 30 to 37 release and 38 to 40 turn the wheel. Rolls of 48 and above leave a
            // quiet frame.
            int roll = random.Next(100);
            if (fingers is not null)
            {
                // A pinch goes on for a while, then both fingers lift.
                if (roll < 8) { fingers = null; events++; }
                else fingers = fingers.Select(f => f with { Position = f.Position + new Vector2(random.Next(-15, 16), random.Next(-15, 16)) }).ToList();
            }
            else if (roll < 10) { mouse = RandomPoint(random, state); pressed = !down; down = true; events++; }
            else if (roll < 30 && down) { mouse += new Vector2(random.Next(-40, 41), random.Next(-40, 41)); events++; }
            else if (roll < 38 && down) { released = true; down = false; events++; }
            else if (roll < 41) { state.Wheel = random.Next(-3, 4); events++; }
            else if (roll < 43 && !down)
            {
                // A pinch starts only with the mouse button up, and while it lasts the first
                // branch takes every roll, so mouse events and fingers do not mix. The ids 0 and 1
                // stay with their fingers as they move.
                fingers = new List<RawTouchPoint> { new(0, RandomPoint(random, state)), new(1, RandomPoint(random, state)) };
                events++;
            }
            else if (roll < 47)
            {
                var key = keys[random.Next(keys.Length)];
                // The held set mirrors the keys left pressed: drawing a held key again releases
                // it, otherwise one draw in three holds it and the rest tap it.
                if (held.Remove(key)) h.World.Input.ReleaseKey(key);
                else if (random.Next(3) == 0) { held.Add(key); h.World.Input.PressKey(key); }
                else h.World.Input.TapKey(key);
                events++;
            }
            else if (roll < 48)
            {
                h.World.SendApplicationFocus(random.Next(2) == 0);
                events++;
            }
            state.MousePosition = mouse;
            state.MouseDown = down;
            state.MousePressed = pressed;
            state.MouseReleased = released;
            state.TouchPoints = fingers;
            mapper.Feed(state);
            h.World.Step(GameHarness.FrameTime);
            // Compared after the step, so a scene change caused by this frame's input is counted
            // here, and one asked for by the line below is counted in a later frame.
            if (h.World.Scenes.ActiveScene != scene) { scene = h.World.Scenes.ActiveScene; sceneLoads++; }
            // The lobby's Play button is a tap away; a long stay there would only test the lobby.
            if (scene == LobbyScene.Name && random.Next(300) == 0) h.World.Scenes.Load(SampleScene.Name);
        }

        _output.WriteLine($"{Frames} frames, {events} input events, {sceneLoads} scene changes, {h.World.Objects.Count} objects at the end.");
        Assert.Equal(0, h.World.Faults.Count);
        Assert.DoesNotContain(h.Log.Lines, l => l.Level == LogLevel.Error);
        // The run may end in the lobby, and the save below needs the GameManager of the sample
        // scene.
        if (scene != SampleScene.Name) h.World.Scenes.Load(SampleScene.Name);
        h.RunFrames(1);
        Assert.True(h.Find<GameManager>().SaveNow());
        var saved = h.ReadWorldFile();
        using var next = h.Restart();
        Assert.True(next.GameManager.IsWorldLoaded);
        Assert.DoesNotContain(next.Log.Warnings, w => w.Contains("World file"));
        // The count in the message must match the file read before the restart, so a record
        // dropped while loading fails the test.
        Assert.Contains(next.Log.Lines, l => l.Message == $"World loaded: {saved.SavedObjects.Count} records.");
    }

    /// <summary>
    /// The upper bound of Next is exclusive, so a width of 1280 gives 0 to 1279. Max keeps the
    /// range valid for a size of zero or less.
    /// </summary>
    private static Vector2 RandomPoint(Random random, RawPointerState state) =>
        new(random.Next(0, Math.Max(1, state.ScreenWidth)), random.Next(0, Math.Max(1, state.ScreenHeight)));
}
