using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using BattleSandbox.Engine.Logging;
using BattleSandbox.Engine.Storage;

namespace BattleSandbox.Game.Platform;

/// <summary>
/// The game's own analytics client: appends one JSON line per event, {"time", "name", "parameters"},
/// to a file in the data folder. Time is the game clock's unscaled seconds since start (game code
/// never reads the wall clock). Lines are appended, not rewritten through a temporary file: a
/// crash can cut only the last line, and readers skip a line that does not parse. A line that
/// cannot be written (full disk, read-only folder) is dropped with one warning: events are never
/// worth stopping the game for.
/// </summary>
public sealed class LocalAnalyticsClient : IAnalyticsClient
{
    public const string FileName = "analytics.jsonl";

    private static readonly JsonSerializerOptions Json = new()
    {
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    private readonly string _path;
    private readonly Func<double> _clock;
    private readonly IFileSystem _fs;
    private readonly Log? _log;
    private bool _warned;

    public LocalAnalyticsClient(string path, Func<double> clock, IFileSystem? fileSystem = null, Log? log = null)
    {
        _path = path;
        _clock = clock;
        _fs = fileSystem ?? LocalFileSystem.Instance;
        _log = log;
    }

    public string Path => _path;

    public void ReportEvent(string eventName, IDictionary<string, object> parameters)
    {
        var line = new Dictionary<string, object>
        {
            ["time"] = Math.Round(_clock(), 3),
            ["name"] = eventName,
            ["parameters"] = parameters,
        };
        try
        {
            _fs.AppendAllBytes(_path, new UTF8Encoding(false).GetBytes(JsonSerializer.Serialize(line, Json) + "\n"));
            _warned = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_warned) _log?.Warning($"Analytics events cannot be written to '{_path}' ({ex.Message}); dropping them until it works again.");
            _warned = true;
        }
    }
}
