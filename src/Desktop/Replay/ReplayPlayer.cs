using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Input;
using BattleSandbox.Engine.Logging;
using BattleSandbox.Engine.Storage;
using BattleSandbox.Game;
using BattleSandbox.Game.Core;
using BattleSandbox.Game.Platform;

namespace BattleSandbox.Desktop.Replay;

/// <summary>
/// Plays a recording back in a world of its own: a data folder of its own (under the system's
/// temporary folder) holding the recorded start world file and preferences, the recorded seed and
/// screen, then every recorded frame's events and step. Going back means starting again: call
/// <see cref="Restart"/> and step forward. Nothing it does reaches the player's own data folder. Its
/// folder is written, read and removed through the file system given; a file that cannot be written
/// there stops the playing before it starts, with the file and the reason as the <see cref="Problem"/>.
/// </summary>
public sealed class ReplayPlayer : IDisposable
{
    private readonly Replay _replay;
    private readonly IFileSystem _fs;
    private string _folder = "";
    private World? _world;
    private readonly Action<Game.Content.Catalogue>? _beforeLoad;

    /// <param name="beforeLoad">Runs on each new world's catalogue before its first scene loads (the window gives the entries their pictures).</param>
    public ReplayPlayer(Replay replay, IFileSystem fs, Log? log = null, Action<Game.Content.Catalogue>? beforeLoad = null)
    {
        _replay = replay;
        _fs = fs;
        Log = log ?? new Log();
        _beforeLoad = beforeLoad;
        Restart();
    }

    public Replay Replay => _replay;

    /// <summary>This start's own data folder, removed when the next start or <see cref="Dispose"/> comes.</summary>
    public string Folder => _folder;
    public Log Log { get; }
    public World World => _world!;

    /// <summary>Frames played since the start.</summary>
    public int Frame { get; private set; }

    public int FrameCount => _replay.Frames.Count;

    public bool AtEnd => Frame >= FrameCount || Problem is not null;

    /// <summary>Where playing stopped early, if it did: damage found in the file, or a frame that could not be fed.</summary>
    public string? Problem { get; private set; }

    /// <summary>A fresh world at the recording's start (frame 0).</summary>
    public void Restart()
    {
        DisposeWorld();
        var h = _replay.Header;
        _folder = Path.Combine(Path.GetTempPath(), "battlesandbox-replay-" + Guid.NewGuid().ToString("N"));
        Frame = 0;
        Problem = null;
        DataFolder? data = null;
        try
        {
            data = new DataFolder(_folder, _fs);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Problem = $"cannot make the replay's folder '{_folder}': {ex.Message}";
        }
        if (data is not null) WriteStartFiles(data, h);
        _world = new World(new WorldOptions
        {
            DataFolder = data,
            Log = Log,
            Seed = h.Seed,
            ScreenWidth = h.ScreenWidth,
            ScreenHeight = h.ScreenHeight,
        });
        var game = GameApp.Configure(_world, new GameAppOptions { Analytics = NullAnalyticsClient.Instance });
        _world.Screen.Resize(h.ScreenWidth, h.ScreenHeight);
        _beforeLoad?.Invoke(game.Catalogue);
        // A world started without all its recorded files would play another session: it is not started.
        if (Problem is not null) return;
        if (h.StartScene.Length > 0 && _world.Scenes.Exists(h.StartScene)) _world.Scenes.Load(h.StartScene);
        else Problem = $"the recording starts in scene '{h.StartScene}', which this game does not have";
    }

    // The files the recorded session started from; the first that cannot be written becomes the problem.
    private void WriteStartFiles(DataFolder data, ReplayHeader h)
    {
        var files = new List<(string Path, byte[] Bytes, DateTime? WrittenUtc)>();
        var text = new System.Text.UTF8Encoding(false);
        if (h.StartWorldFile is { } worldFile) files.Add((data.File(GameManager.WorldFileName), text.GetBytes(worldFile), null));
        if (h.Preferences is { } prefs) files.Add((data.File(PreferencesStore.FileName), text.GetBytes(prefs), null));
        foreach (var f in h.DataFiles)
        {
            // Names as the session's folders held them; anything else is no file of theirs and is skipped.
            if (!IsPlainName(f.Folder) || !IsPlainName(f.Name)) continue;
            files.Add((Path.Combine(data.Subfolder(f.Folder), f.Name), f.Bytes, f.WrittenUtc));
        }
        foreach (var (path, bytes, writtenUtc) in files)
        {
            try
            {
                try { AtomicFile.WriteAllBytes(_fs, path, bytes); }
                catch (FolderNotSyncedException) { } // a folder thrown away after playing need not survive a power cut
                if (writtenUtc is { } time) _fs.SetLastWriteTimeUtc(path, time);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Problem = $"cannot write '{path}' to play the recording: {ex.Message}";
                return;
            }
        }
    }

    /// <summary>Plays the next recorded frame; false at the end (or where playing had to stop).</summary>
    public bool StepFrame()
    {
        if (AtEnd)
        {
            if (Frame >= FrameCount && _replay.Problem is not null) Problem ??= _replay.Problem;
            return false;
        }
        var frame = _replay.Frames[Frame];
        try
        {
            foreach (var e in _replay.EventsOf(frame)) Feed(e);
        }
        catch (InvalidOperationException ex)
        {
            // Only a damaged or foreign file feeds a finger that is not down; stop where it went wrong.
            Problem = $"stopped at frame {Frame}: the recording feeds what cannot be ({ex.Message})";
            return false;
        }
        ReplayClock.Apply(World.Time, frame.Flags);
        try
        {
            World.Step(frame.DeltaTime);
        }
        finally
        {
            ReplayClock.Apply(World.Time, 0);
        }
        Frame++;
        if (Frame >= FrameCount && _replay.Problem is not null) Problem = _replay.Problem;
        return true;
    }

    /// <summary>Plays frames until <paramref name="target"/> (or the end); <paramref name="progress"/> hears the frame now and then.</summary>
    public void PlayTo(int target, Action<int>? progress = null)
    {
        if (target < Frame) Restart();
        while (Frame < target && StepFrame())
            if ((Frame & 255) == 0) progress?.Invoke(Frame);
        progress?.Invoke(Frame);
    }

    /// <summary>
    /// Ends the session as the recorded one ended (the app quits, its last save is written) and compares
    /// the world with the recorded end. Call once, at the end.
    /// </summary>
    public ReplayVerdict Finish()
    {
        string? live = ReplayWorldState.Live(World);
        World.SendApplicationQuit();
        string? file = ReadWorldFile(out string? unreadable);
        return ReplayVerdict.Compare(_replay, Frame, Problem ?? unreadable, live, file);
    }

    private void Feed(in ReplayEvent e)
    {
        var input = World.Input;
        var at = new Vector2(e.X, e.Y);
        switch (e.Kind)
        {
            case ReplayEventKind.TouchBegin: input.BeginTouch(e.A, at); break;
            case ReplayEventKind.TouchMove: input.MoveTouch(e.A, at); break;
            case ReplayEventKind.TouchEnd: input.EndTouch(e.A, at); break;
            case ReplayEventKind.TouchCancel: input.CancelTouch(e.A); break;
            case ReplayEventKind.KeyPress: input.PressKey((Key)e.A); break;
            case ReplayEventKind.KeyRelease: input.ReleaseKey((Key)e.A); break;
            case ReplayEventKind.KeyTap: input.TapKey((Key)e.A); break;
            case ReplayEventKind.Resize: World.Screen.Resize(e.A, e.B); break;
            case ReplayEventKind.Focus: World.SendApplicationFocus(e.A != 0); break;
            case ReplayEventKind.Pause: World.SendApplicationPause(e.A != 0); break;
            case ReplayEventKind.PointerFeed: input.Pointer.Feed(at, (e.A & 1) != 0, (e.A & 2) != 0, (e.A & 4) != 0); break;
            case ReplayEventKind.PointerClick: input.Pointer.Click(); break;
            case ReplayEventKind.PointerScroll: input.Pointer.Scroll(e.X); break;
            case ReplayEventKind.Note: break; // read by people, not fed
        }
    }

    private static bool IsPlainName(string name) =>
        !string.IsNullOrWhiteSpace(name) && name == Path.GetFileName(name) && name is not ("." or "..");

    private string? ReadWorldFile(out string? unreadable)
    {
        unreadable = null;
        var path = Path.Combine(_folder, GameManager.WorldFileName);
        try
        {
            return _fs.KindOf(path) == FileEntryKind.File ? _fs.ReadAllText(path) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Not "the file differs": nothing is known of it.
            unreadable = $"cannot read '{path}' to compare it: {ex.Message}";
            return null;
        }
    }

    private void DisposeWorld()
    {
        _world = null;
        if (_folder.Length == 0 || _fs.KindOf(_folder) != FileEntryKind.Directory) return;
        try
        {
            DeleteTree(_folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove the replay's folder '{_folder}': {ex.Message}");
        }
    }

    // Only folders are walked into: a link is removed, never followed.
    private void DeleteTree(string dir)
    {
        foreach (var sub in _fs.ListDirectories(dir)) DeleteTree(Path.Combine(dir, sub));
        foreach (var name in _fs.ListFiles(dir)) _fs.Delete(Path.Combine(dir, name));
        _fs.Delete(dir);
    }

    public void Dispose() => DisposeWorld();
}
