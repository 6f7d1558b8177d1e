using System.Globalization;
using System.Text.Json;
using BattleSandbox.Engine.Logging;

namespace BattleSandbox.Engine.Storage;

/// <summary>
/// Key-value preferences (strings, integers, floats), kept in memory and written to a JSON
/// file in the data folder when saved. A damaged file is kept aside and the store starts empty.
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Log? _log;

    private readonly record struct PrefValue(char Kind, string Text);

    /// <summary>An in-memory store that never touches the disk.</summary>
    public PreferencesStore() { }

    public PreferencesStore(DataFolder folder, Log? log = null)
    {
        _path = folder.File(FileName);
        _log = log;
        Load();
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key) => _values.Remove(key);

    public void DeleteAll() => _values.Clear();

    public void SetString(string key, string value) => _values[key] = new PrefValue('s', value);

    public void SetInt(string key, int value) => _values[key] = new PrefValue('i', value.ToString(CultureInfo.InvariantCulture));

    public void SetFloat(string key, float value) => _values[key] = new PrefValue('f', value.ToString("R", CultureInfo.InvariantCulture));

    /// <summary>The stored text of any kind of value, or the default.</summary>
    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) ? v.Text : defaultValue;

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (int.TryParse(v.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) return i;
        _log?.Warning($"Preference '{key}' holds '{v.Text}', not a whole number; using {defaultValue}.");
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (float.TryParse(v.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)) return f;
        _log?.Warning($"Preference '{key}' holds '{v.Text}', not a number; using {defaultValue}.");
        return defaultValue;
    }

    /// <summary>Writes every value to the file (atomically).</summary>
    public void Save()
    {
        if (_path is null) return;
        var doc = _values.OrderBy(kv => kv.Key, StringComparer.Ordinal)
            .ToDictionary(kv => kv.Key, kv => new StoredValue { Type = KindName(kv.Value.Kind), Value = kv.Value.Text });
        AtomicFile.WriteAllText(_path, JsonSerializer.Serialize(doc, JsonOptions));
    }

    private void Load()
    {
        if (_path is null || !System.IO.File.Exists(_path)) return;
        try
        {
            var doc = JsonSerializer.Deserialize<Dictionary<string, StoredValue>>(System.IO.File.ReadAllText(_path), JsonOptions)
                ?? throw new JsonException("empty document");
            foreach (var (key, stored) in doc)
                _values[key] = new PrefValue(KindChar(stored.Type), stored.Value ?? "");
        }
        catch (Exception ex) when (ex is JsonException or IOException or NotSupportedException)
        {
            var aside = _path + ".damaged-" + Guid.NewGuid().ToString("N")[..8];
            try { System.IO.File.Move(_path, aside); }
            catch (IOException) { aside = "(could not be moved)"; }
            _values.Clear();
            _log?.Warning($"Preferences file '{_path}' could not be read ({ex.Message}); kept it as '{aside}' and started with defaults.");
        }
    }

    private static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true };

    private static string KindName(char kind) => kind switch { 'i' => "int", 'f' => "float", _ => "string" };

    private static char KindChar(string? name) => name switch { "int" => 'i', "float" => 'f', _ => 's' };

    private sealed class StoredValue
    {
        public string? Type { get; set; }
        public string? Value { get; set; }
    }
}
