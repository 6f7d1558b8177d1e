/*
 * Runs the desktop program twice as a separate process: first live, with scripted input and a
 * fixed seed, then replaying the recording that the first run left in its data folder. Both runs
 * get the same frame count, so their screenshots show the same moment of the session. The replay
 * works in a data folder of its own. The test passes on the exit codes, a line in the replay's
 * output and a pixel comparison.
 */
using System.Globalization;
using BattleSandbox.Desktop.Replay;
using BattleSandbox.Engine.Storage;
using StbImageSharp;

namespace BattleSandbox.Game.Tests.Window;

/// <summary>A session played in the real window with scripted mouse steps, then its recording played back in the window.</summary>
public sealed class ReplayWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);
    private readonly string _dir = Directory.CreateTempSubdirectory("battlesandbox-replay-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void A_recorded_window_session_plays_back_in_the_window_to_the_same_picture_and_world()
    {
        string data = Path.Combine(_dir, "data"), script = Path.Combine(_dir, "script.txt");
        string session = Path.Combine(_dir, "session.png"), played = Path.Combine(_dir, "played.png");
        File.WriteAllText(script, PlayableScript.Text);
        string frames = PlayableScript.Frames.ToString(CultureInfo.InvariantCulture);
        var (exit, output) = DesktopProcess.Run(Timeout, "--frames", frames, "--screenshot", session, "--data-dir", data, "--seed", "3", "--input", script);
        Assert.True(exit == 0, output);
        // The data folder starts out empty, so the one recording listed must come from the run
        // above; none or two would fail here.
        var recording = Assert.Single(ReplayLibrary.List(new DataFolder(data)));

        (exit, output) = DesktopProcess.Run(Timeout, "--replay", recording, "--frames", frames, "--screenshot", played, "--data-dir", Path.Combine(_dir, "viewer"));
        Assert.True(exit == 0, output);
        Assert.Contains("the world and its file are the recorded session's", output);

        // The same frame of the same session: every pixel above the viewer's bar (and its message strip) agrees.
        var a = ImageResult.FromMemory(File.ReadAllBytes(session), ColorComponents.RedGreenBlueAlpha);
        var b = ImageResult.FromMemory(File.ReadAllBytes(played), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        // Image rows run from the top, so stopping the count early leaves out the bottom strip:
        // the bar plus 40 rows.
        int rows = a.Height - ReplayViewer.BarHeight - 40, differing = 0;
        for (int i = 0; i < rows * a.Width * 4; i++)
            if (Math.Abs(a.Data[i] - b.Data[i]) > 8) differing++;
        // The loop counts channel values, four to a pixel, so this limit is a quarter of a percent
        // of those compared. With 600 rows of 1280 pixels, fewer than 7680 of 3072000 may differ
        // by more than 8.
        Assert.True(differing < rows * a.Width / 100, $"{differing} channel values differ");
    }
}
