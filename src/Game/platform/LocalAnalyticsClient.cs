using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace BattleSandbox.Game.Platform;

/// <summary>
/// The game's own analytics client: appends one JSON line per event, {"time", "name", "parameters"},
/// to a file in the data folder. Time is the game clock's unscaled seconds since start (game code
/// never reads the wall clock). Lines are appended, not rewritten through a temporary file: a
/// crash can cut only the last line, and readers skip a line that does not parse.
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

    public LocalAnalyticsClient(string path, Func<double> clock)
    {
        _path = path;
        _clock = clock;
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
        File.AppendAllText(_path, JsonSerializer.Serialize(line, Json) + "\n", new UTF8Encoding(false));
    }
}
