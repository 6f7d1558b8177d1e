/*
 * Checks that the recorder set on World.Recorder is told of touch, key and pointer feeds and of
 * the step, in the order they were made. Heard turns each callback into a short string, and
 * FeedEverything makes one fixed run of six feeds and a step. The test compares the log with that
 * run, then clears the recorder and repeats it.
 */
using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Input;

namespace BattleSandbox.Engine.Tests.Input;

public class InputRecorderTests
{
    private sealed class Heard : IWorldRecorder
    {
        /// <summary>
        /// Entries leave out positions and held flags, so the comparison covers the order and kind
        /// of calls, not their full arguments.
        /// </summary>
        public readonly List<string> Log = new();
        public void Step(World world, float realDeltaTime) => Log.Add("step");
        public void Touch(TouchFeed feed, int fingerId, Vector2 position) => Log.Add($"touch {feed} {fingerId}");
        public void Key(KeyFeed feed, Key key) => Log.Add($"key {feed} {key}");
        public void PointerFeed(Vector2 position, bool inWindow, bool panHeld, bool primaryHeld) => Log.Add("pointer");
        public void PointerClick() => Log.Add("click");
        public void PointerScroll(float notches) => Log.Add($"scroll {notches}");
        public void Focus(bool hasFocus) => Log.Add("focus");
        public void Pause(bool paused) => Log.Add("pause");
    }

    private static void FeedEverything(World world)
    {
        world.Input.BeginTouch(1, new Vector2(5, 5));
        world.Input.EndTouch(1);
        world.Input.TapKey(Key.Space);
        world.Input.Pointer.Feed(new Vector2(3, 4), inWindow: true, panHeld: false, primaryHeld: false);
        world.Input.Pointer.Click();
        world.Input.Pointer.Scroll(2f);
        world.Step(1f / 60f);
    }

    [Fact]
    public void The_world_recorder_hears_every_feed_in_order_until_it_is_taken_away()
    {
        var world = new World();
        var heard = new Heard();
        world.Recorder = heard;

        FeedEverything(world);
        Assert.Equal(new[] { "touch Begin 1", "touch End 1", "key Tap Space", "pointer", "click", "scroll 2", "step" }, heard.Log);

        world.Recorder = null;
        FeedEverything(world);
        // Still the seven entries of the first run; an eighth would mean the removed recorder was
        // still being called.
        Assert.Equal(7, heard.Log.Count);
    }
}
