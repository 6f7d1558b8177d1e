namespace BattleSandbox.Engine.Logging;

/// <summary>Keeps log lines in memory, for tests and for the in-game help overlay.</summary>
public sealed class MemoryLogSink
{
    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    public void Attach(Log log) => log.AddSink((level, msg) => Lines.Add((level, msg)));

    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);
}
