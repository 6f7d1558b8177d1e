using System.Text;
using BattleSandbox.Engine.Logging;
using BattleSandbox.Engine.Storage;

namespace BattleSandbox.Desktop;

/// <summary>
/// Writes log lines to standard error and appends them to the data folder's log file. A log file
/// that cannot be written costs one line on standard error, never the game.
/// </summary>
public sealed class FileLogSink : IDisposable
{
    private static readonly UTF8Encoding Utf8 = new(false);
    private readonly IFileSystem _fs;
    private readonly string? _path;
    private bool _failing;

    public FileLogSink(string? filePath, IFileSystem? fileSystem = null)
    {
        _path = filePath;
        _fs = fileSystem ?? LocalFileSystem.Instance;
    }

    public void Write(LogLevel level, string message)
    {
        var line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss} [{level.ToString().ToLowerInvariant()}] {message}";
        Console.Error.WriteLine(line);
        if (_path is null) return;
        try
        {
            _fs.AppendAllBytes(_path, Utf8.GetBytes(line + "\n"));
            _failing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_failing) Console.Error.WriteLine($"[warning] cannot write log file '{_path}': {ex.Message}");
            _failing = true;
        }
    }

    public void Dispose() { }
}
