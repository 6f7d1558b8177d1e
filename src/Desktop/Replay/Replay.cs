namespace BattleSandbox.Desktop.Replay;

/// <summary>
/// A recording as read: its start, its frames and their events, its end when the session finished it,
/// and what was wrong with the file, if anything (then the frames are those before the damage).
/// </summary>
public sealed class Replay
{
    public required ReplayHeader Header { get; init; }
    public required List<ReplayFrame> Frames { get; init; }
    public required List<ReplayEvent> Events { get; init; }
    public ReplayEnd? End { get; init; }

    /// <summary>The recording stopped at its size limit; the session went on unrecorded.</summary>
    public bool StoppedAtLimit { get; init; }

    /// <summary>One line about damage found in the file, or null.</summary>
    public string? Problem { get; init; }

    /// <summary>The action log: what the player did that changed the world, by the frame it happened in.</summary>
    public IEnumerable<(int Frame, string Text)> Notes =>
        Events.Where(e => e.Kind == ReplayEventKind.Note).Select(e => (e.A, e.Text ?? ""));

    public ReadOnlySpan<ReplayEvent> EventsOf(in ReplayFrame frame) =>
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Events).Slice(frame.FirstEvent, frame.EventCount);
}
