using System.Globalization;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Logging;
using BattleSandbox.Engine.Storage;

namespace BattleSandbox.Desktop.Replay;

/// <summary>The program's two ends of replays: recording every run, and playing a recording back.</summary>
public static class ReplaySession
{
    /// <summary>Starts recording a run into the data folder's replays (keeping the last ten); null when it cannot.</summary>
    public static ReplayRecorder? Record(World world, DataFolder data, int seed, string firstScene)
    {
        try
        {
            var now = DateTime.UtcNow;
            var path = ReplayLibrary.NewRecording(data, now, world.Log.Warning);
            return ReplayRecorder.Start(world, path, seed, firstScene, now.ToString("O", CultureInfo.InvariantCulture));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"No replay is recorded: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// Plays a recording: in the window, or headless (all frames as fast as they go, then one line saying
    /// whether the world ended as recorded: exit 0 when it did, 1 when not, that line on the error stream
    /// when it could not be played to the end). A file that is no recording gets one line and exit code 2.
    /// </summary>
    public static int Play(string file, ProgramOptions options, Log log, IFileSystem fs, TextWriter? output = null, TextWriter? errors = null)
    {
        output ??= Console.Out;
        errors ??= Console.Error;
        byte[] bytes;
        try
        {
            bytes = fs.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"cannot read the replay '{file}': {ex.Message}");
            return 2;
        }
        var replay = ReplayFile.Read(bytes);
        if (replay.Header.StartScene.Length == 0)
        {
            errors.WriteLine($"'{file}' cannot be played: {replay.Problem}");
            return 2;
        }
        if (replay.Problem is { } problem) errors.WriteLine($"replay '{file}': {problem}");
        if (!options.Headless) return ReplayViewer.Run(replay, Path.GetFileName(file), log, fs, options.Frames, options.Screenshot);

        using var player = new ReplayPlayer(replay, fs, log);
        player.PlayTo(player.FrameCount);
        var verdict = player.Finish();
        foreach (var (frame, text) in replay.Notes) output.WriteLine($"frame {frame}: {text}");
        (verdict.Complete ? output : errors).WriteLine($"replay '{file}': {verdict.Message}");
        return verdict is { Complete: true, WorldMatches: not false, WorldFileMatches: true } ? 0 : 1;
    }
}
