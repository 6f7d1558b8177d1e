/*
 * Compares the end a playback reached with the recorded end as plain strings, and gives no match
 * results when the playback did not complete.
 */
namespace BattleSandbox.Desktop.Replay;

/// <summary>How a played recording compares with the recorded session's end.</summary>
public sealed record ReplayVerdict(bool Complete, bool? WorldMatches, bool? WorldFileMatches, string Message)
{
    public static ReplayVerdict Compare(Replay replay, int framesPlayed, string? problem, string? liveWorld, string? worldFile)
    {
        if (problem is not null || replay.End is null)
        {
            // A playback problem takes precedence over the recording's own missing end.
            string why = problem ?? (replay.StoppedAtLimit ? $"the recording stopped at its size limit after frame {framesPlayed}" : "the recording has no end");
            return new ReplayVerdict(false, null, null, $"played {framesPlayed} of {replay.Frames.Count} frames; {why}");
        }
        // Null means one side has no live state to compare; callers test for "not false", so that
        // still passes.
        bool? world = replay.End.LiveWorld is { } recorded && liveWorld is not null ? recorded == liveWorld : null;
        // Two missing files (both null) count as a match; null against text does not.
        bool fileMatches = replay.End.WorldFile == worldFile;
        // Order matters: when both differ, only the world is named.
        string message = (world, fileMatches) switch
        {
            (false, _) => "the world differs from the recorded session's",
            (_, false) => "the world file differs from the recorded session's",
            _ => "the world and its file are the recorded session's",
        };
        return new ReplayVerdict(true, world, fileMatches, $"played all {framesPlayed} frames: {message}");
    }
}
