using System.Globalization;
using System.Text;
using System.Text.Json;
using BattleSandbox.Engine.Logging;

namespace BattleSandbox.Engine.Storage;

/// <summary>
/// Key-value preferences (strings, integers, floats), kept in memory and written to a JSON
/// file in the data folder when saved. A damaged file is kept aside and the store starts with
/// what could be read of it; a file that cannot be read at all (a disk error) is left alone and
/// never written over in this run.
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "preferences.json";
    public const string DamagedInfix = ".damaged-";

    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly IFileSystem _fs = LocalFileSystem.Instance;
    private readonly Log? _log;
    private bool _fileUnreadable;
    // A value was read as its default because it held something else: keep the file before writing over it.
    private bool _keepBeforeSave;

    private readonly record struct PrefValue(char Kind, string Text);

    /// <summary>An in-memory store that never touches the disk.</summary>
    public PreferencesStore() { }

    public PreferencesStore(DataFolder folder, Log? log = null)
    {
        _path = folder.File(FileName);
        _fs = folder.FileSystem;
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
        _keepBeforeSave = true;
        _log?.Warning($"Preference '{key}' holds '{v.Text}', not a whole number; using {defaultValue}.");
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (float.TryParse(v.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)) return f;
        _keepBeforeSave = true;
        _log?.Warning($"Preference '{key}' holds '{v.Text}', not a number; using {defaultValue}.");
        return defaultValue;
    }

    /// <summary>
    /// Writes every value to the file (atomically). False, with one line in the log, when it could
    /// not be written; the previous file is then untouched.
    /// </summary>
    public bool Save()
    {
        if (_path is null) return true;
        if (_fileUnreadable)
        {
            _log?.Warning($"Preferences not saved: '{_path}' could not be read at start, so it is not written over.");
            return false;
        }
        if (_keepBeforeSave)
        {
            // Keep the file that held the unreadable value once; fine to go on if that fails.
            if (KeepAside(copy: true) is not null) _keepBeforeSave = false;
        }
        var doc = _values.OrderBy(kv => kv.Key, StringComparer.Ordinal)
            .ToDictionary(kv => kv.Key, kv => new StoredValue { Type = KindName(kv.Value.Kind), Value = kv.Value.Text });
        try
        {
            AtomicFile.WriteAllText(_fs, _path, JsonSerializer.Serialize(doc, JsonOptions));
            return true;
        }
        catch (FolderNotSyncedException ex)
        {
            _log?.Warning($"Preferences saved, but not yet safe on disk: {ex.Message}");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"Preferences could not be saved to '{_path}' ({ex.Message}); the previous file is kept.");
            return false;
        }
    }

    private void Load()
    {
        if (_path is null) return;
        byte[] bytes;
        try
        {
            if (_fs.KindOf(_path) == FileEntryKind.None) return;
            bytes = _fs.ReadAllBytes(_path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A read error is not damage: the file may be perfectly good. Leave it alone.
            _fileUnreadable = true;
            _log?.Warning($"Preferences file '{_path}' could not be read ({ex.Message}); using defaults this run and leaving the file as it is.");
            return;
        }

        int skipped = 0;
        string? problem = null;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the root is not an object");
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (TryReadValue(entry.Value, out var value)) _values[entry.Name] = value;
                else skipped++;
            }
            if (skipped > 0) problem = $"{skipped} value(s) of the wrong shape skipped";
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or DecoderFallbackException)
        {
            _values.Clear();
            problem = ex.Message;
        }
        if (problem is null) return;
        var aside = KeepAside(copy: false) ?? "(could not be kept aside)";
        _log?.Warning(skipped > 0
            ? $"Preferences file '{_path}' is partly damaged ({problem}); kept it as '{aside}' and loaded the rest."
            : $"Preferences file '{_path}' could not be read ({problem}); kept it as '{aside}' and started with defaults.");
    }

    private static bool TryReadValue(JsonElement e, out PrefValue value)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Object) return false;
        if (!e.TryGetProperty(nameof(StoredValue.Type), out var type) || type.ValueKind != JsonValueKind.String) return false;
        if (!e.TryGetProperty(nameof(StoredValue.Value), out var text) || text.ValueKind != JsonValueKind.String) return false;
        char kind = KindChar(type.GetString());
        string s = text.GetString()!;
        // A number kind must hold a number; anything else is damage, not a value.
        if (kind == 'i' && !int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) return false;
        if (kind == 'f' && !(float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f))) return false;
        value = new PrefValue(kind, s);
        return true;
    }

    /// <summary>Moves (or copies) the file aside under a fresh name; that name, or null if it could not be done.</summary>
    private string? KeepAside(bool copy)
    {
        var aside = _path + DamagedInfix + Guid.NewGuid().ToString("N")[..8];
        try
        {
            if (copy) AtomicFile.WriteAllBytes(_fs, aside, _fs.ReadAllBytes(_path!));
            else _fs.Move(_path!, aside, overwrite: false);
            return aside;
        }
        catch (FolderNotSyncedException)
        {
            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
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
