/*
 * Follows one routine through its waits by having it log a line at each stage. Host.Body yields a
 * frame, a second, a condition and a nested routine in turn, and the tests compare the log after
 * stepping the world.
 */
using System.Collections;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Timing;

namespace BattleSandbox.Engine.Tests.Timing;

public class RoutineTests
{
    private sealed class Host : Component
    {
        public List<string> Steps { get; } = new();
        public bool Go;

        public IEnumerator Body()
        {
            Steps.Add($"start@{World.Time.FrameCount}");
            yield return null;
            Steps.Add($"frame@{World.Time.FrameCount}");
            yield return Wait.Seconds(1f);
            Steps.Add($"second@{Math.Round(World.Time.Time, 2)}");
            yield return Wait.Until(() => Go);
            Steps.Add("until");
            yield return Inner();
            Steps.Add("after-inner");
        }

        private IEnumerator Inner()
        {
            Steps.Add("inner");
            yield return null;
        }
    }

    [Fact]
    public void Routine_waits_frames_seconds_and_conditions_in_order()
    {
        var world = TestWorld.Create();
        var host = world.CreateObject("h").AddComponent<Host>();
        host.StartRoutine(host.Body());
        // The one-second wait begins in frame 1 at 0.1, so it ends at 1.1; the routine then stays
        // at Until, because Go is still false.
        world.RunSeconds(1.5, dt: 0.1f);
        Assert.Equal(new[] { "start@0", "frame@1", "second@1.1" }, host.Steps);
        host.Go = true;
        // Three frames leave room for the condition to be noticed and for Inner's one-frame wait
        // before Body resumes.
        world.RunFrames(3, 0.1f);
        Assert.Equal(new[] { "start@0", "frame@1", "second@1.1", "until", "inner", "after-inner" }, host.Steps);
    }

    [Fact]
    public void Routine_ends_with_its_owner()
    {
        var world = TestWorld.Create();
        var host = world.CreateObject("h").AddComponent<Host>();
        var routine = host.StartRoutine(host.Body());
        world.Destroy(host.SceneObject);
        world.RunFrames(3);
        Assert.False(routine.IsRunning);
        // The first entry is present because the body gets as far as its first yield before the
        // owner goes; nothing after that yield may run.
        Assert.Equal(new[] { "start@0" }, host.Steps);
    }
}
