namespace BattleSandbox.Engine.Logging;

public enum LogLevel { Info, Warning, Error }

/// <summary>The world's log. Sinks (standard error, a file, a test's list) subscribe to it.</summary>
public sealed class Log
{
    private readonly List<Action<LogLevel, string>> _sinks = new();
    private readonly HashSet<string> _onceKeys = new();

    public void AddSink(Action<LogLevel, string> sink) => _sinks.Add(sink);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes a message only the first time its key is seen.</summary>
    public void Once(string key, LogLevel level, string message)
    {
        if (_onceKeys.Add(key)) Write(level, message);
    }

    public void Write(LogLevel level, string message)
    {
        foreach (var sink in _sinks) sink(level, message);
    }
}
