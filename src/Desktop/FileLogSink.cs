using BattleSandbox.Engine.Logging;

namespace BattleSandbox.Desktop;

/// <summary>Writes log lines to standard error and appends them to the data folder's log file.</summary>
public sealed class FileLogSink : IDisposable
{
    private readonly StreamWriter? _file;

    public FileLogSink(string? filePath)
    {
        if (filePath is null) return;
        try
        {
            _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (IOException ex)
        {
            Console.Error.WriteLine($"[warning] cannot open log file '{filePath}': {ex.Message}");
        }
    }

    public void Write(LogLevel level, string message)
    {
        var line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss} [{level.ToString().ToLowerInvariant()}] {message}";
        Console.Error.WriteLine(line);
        _file?.WriteLine(line);
    }

    public void Dispose() => _file?.Dispose();
}
