/*
 * Pins down how scripted mouse lines become engine input. The first tests parse a short script,
 * feed it to a bare World frame by frame, step the world and read its input state after each step.
 * Feed comes before Step, with frames counted from 1, so that a line's input is in place when its
 * frame is stepped. The other tests check that bad lines and an unreadable file both end in a
 * FormatException.
 */
using System.Numerics;
using BattleSandbox.Desktop.Input;
using BattleSandbox.Engine.Input;
using BattleSandbox.Game.Tests.Harness;

namespace BattleSandbox.Game.Tests.Window;

using World = BattleSandbox.Engine.Core.World;

/// <summary>The desktop's scripted mouse: what a script line means to the engine's touches, and which lines it refuses.</summary>
public sealed class PlayableInputScriptTests
{
    [Fact]
    public void A_click_in_window_pixels_arrives_as_finger_0_at_the_same_point_with_y_up()
    {
        var world = new World();
        var script = InputScript.Parse("# a click\n2 down 100 200\n3 move 110 190\n4 up\n");
        var seen = new List<Touch>();
        for (int frame = 1; frame <= 5; frame++)
        {
            script.Feed(world, frame);
            world.Step(1f / 60f);
            seen.AddRange(world.Input.Touches);
        }
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Ended }, seen.Select(t => t.Phase));
        Assert.All(seen, t => Assert.Equal(0, t.FingerId));
        // Window y runs down and touch y runs up: 200 from the top is 520 on a screen 720 high.
        // The move from y 200 to 190 is likewise a delta of +10.
        Assert.Equal(new Vector2(100f, world.Screen.Height - 200f), seen[0].Position);
        Assert.Equal(new Vector2(10f, 10f), seen[1].DeltaPosition);
    }

    [Fact]
    public void A_wheel_notch_reaches_the_pointer_without_touches_and_a_key_a_tap_of_that_key()
    {
        var world = new World();
        var script = InputScript.Parse("1 move 640 360\n1 wheel 1\n2 key Escape\n");
        float wheel = 0f;
        bool escape = false, touched = false;
        // Summing the wheel over all 12 frames catches a notch that is repeated as well as one
        // that is lost.
        for (int frame = 1; frame <= 12; frame++)
        {
            script.Feed(world, frame);
            world.Step(1f / 60f);
            touched |= world.Input.TouchCount > 0;
            wheel += world.Input.Pointer.Wheel;
            escape |= world.Input.GetKeyDown(Key.Escape);
        }
        Assert.Equal(1f, wheel);
        Assert.False(touched);
        Assert.True(escape);
    }

    /// <summary>
    /// In order: no frame number, an unknown verb, a missing coordinate, an unknown key, and frames
    /// that run backwards.
    /// </summary>
    [Theory]
    [InlineData("down 1 2")]
    [InlineData("5 jump 1 2")]
    [InlineData("5 down 1")]
    [InlineData("5 key NoSuchKey")]
    [InlineData("5 up\n4 up")]
    public void A_line_it_cannot_read_is_refused_with_its_number(string text)
    {
        var ex = Assert.Throws<FormatException>(() => InputScript.Parse(text));
        Assert.StartsWith("line ", ex.Message);
    }

    [Theory]
    [InlineData("EIO")]
    [InlineData("permission denied")]
    public void A_script_file_that_cannot_be_read_is_refused_naming_the_file_and_the_reason(string error)
    {
        var path = Path.Combine(Path.GetTempPath(), $"bs-script-{Guid.NewGuid():N}.txt");
        File.WriteAllText(path, "1 down 1 2\n");
        try
        {
            // The file exists and its line is valid, so the refusal has to come from the injected
            // read fault, which is matched by file name.
            var fs = new FaultyFileSystem().Fail(FileOp.Read, Path.GetFileName(path), FaultyFileSystem.Error(error));
            var ex = Assert.Throws<FormatException>(() => InputScript.Load(fs, path));
            Assert.Equal($"cannot read '{path}': {FaultyFileSystem.Error(error)().Message}", ex.Message);
            Assert.Equal(1, fs.Failures);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
