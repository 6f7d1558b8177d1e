/*
 * Appends reported events to one list, which callers read back whole or filtered by exact name.
 */
namespace BattleSandbox.Game.Platform;

/// <summary>Keeps every event in memory, in order; for tests.</summary>
public sealed class RecordingAnalyticsClient : IAnalyticsClient
{
    private readonly List<AnalyticsRecord> _events = new();

    public IReadOnlyList<AnalyticsRecord> Events => _events;

    /// <summary>
    /// Filters lazily, so each enumeration sees the list as it is then.
    /// </summary>
    public IEnumerable<AnalyticsRecord> Named(string eventName) => _events.Where(e => e.Name == eventName);

    public void Clear() => _events.Clear();

    /// <summary>
    /// ToList copies the pairs, so later changes to the caller's dictionary don't alter the record.
    /// </summary>
    public void ReportEvent(string eventName, IDictionary<string, object> parameters) =>
        _events.Add(new AnalyticsRecord(eventName, parameters.ToList()));
}
