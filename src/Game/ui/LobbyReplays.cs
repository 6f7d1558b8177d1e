using System.Globalization;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Interface;
using BattleSandbox.Game.Platform;

namespace BattleSandbox.Game.Ui;

/// <summary>
/// The lobby's "Replays" list: the recordings in the data folder's <c>replays/</c>, newest first, one
/// button each; choosing one asks the program to play it (it leaves the game for the replay viewer).
/// </summary>
public sealed class LobbyReplays : Component
{
    public const string FolderName = "replays";
    public const string Extension = ".bsreplay";

    /// <summary>The list's panel, hidden until the Replays button opens it.</summary>
    [Authored] internal SceneObject? _Panel;

    /// <summary>One button per recording shown, in order; the folder keeps at most this many.</summary>
    [Authored] internal List<Button> _Entries = new();

    /// <summary>Shown when there is nothing to play.</summary>
    [Authored] internal SceneObject? _EmptyNote;

    public AppLifetime? Lifetime { get; set; }

    private readonly List<string> _files = new();

    public IReadOnlyList<string> Files => _files;

    public bool IsOpen => _Panel is { } p && p.ActiveSelf;

    public void PressButtonReplays()
    {
        Refresh();
        _Panel?.SetActive(true);
    }

    public void PressButtonClose() => _Panel?.SetActive(false);

    public void PressButtonEntry(int index)
    {
        if (index < 0 || index >= _files.Count) return;
        Lifetime?.RequestReplay(_files[index]);
        _Panel?.SetActive(false);
    }

    private void Refresh()
    {
        _files.Clear();
        if (World.DataFolder is { } data)
        {
            try
            {
                var dir = data.Subfolder(FolderName);
                _files.AddRange(data.FileSystem.ListFiles(dir)
                    .Where(name => name.EndsWith(Extension, StringComparison.Ordinal))
                    .OrderByDescending(name => name, StringComparer.Ordinal)
                    .Take(_Entries.Count)
                    .Select(name => Path.Combine(dir, name)));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                World.Log.Warning($"The replays cannot be listed: {ex.Message}");
            }
        }
        for (int i = 0; i < _Entries.Count; i++)
        {
            bool used = i < _files.Count;
            _Entries[i].SceneObject.SetActive(used);
            if (used && _Entries[i].GetComponentInChildren<Label>(includeInactive: true) is { } label) label.Text = Caption(_files[i]);
        }
        _EmptyNote?.SetActive(_files.Count == 0);
    }

    /// <summary>"24 Dec 2026 16:32:27" from a recording named by its start time; the file name otherwise.</summary>
    public static string Caption(string file)
    {
        var name = Path.GetFileNameWithoutExtension(file);
        var stamp = name.StartsWith("session-", StringComparison.Ordinal) && name.Length >= 23 ? name.Substring(8, 15) : "";
        return DateTime.TryParseExact(stamp, "yyyyMMdd-HHmmss", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var at)
            ? at.ToString("d MMM yyyy HH:mm:ss", CultureInfo.InvariantCulture) + " UTC"
            : name;
    }
}
