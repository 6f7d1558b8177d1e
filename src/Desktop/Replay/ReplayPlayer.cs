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
/// <see cref="Restart"/> and step forward. Nothing it does reaches the player's own data folder.
/// </summary>
public sealed class ReplayPlayer : IDisposable
{
    private readonly Replay _replay;
    private string _folder = "";
    private World? _world;
    private readonly Action<Game.Content.Catalogue>? _beforeLoad;

    /// <param name="beforeLoad">Runs on each new world's catalogue before its first scene loads (the window gives the entries their pictures).</param>
    public ReplayPlayer(Replay replay, Log? log = null, Action<Game.Content.Catalogue>? beforeLoad = null)
    {
        _replay = replay;
        Log = log ?? new Log();
        _beforeLoad = beforeLoad;
        Restart();
    }

    public Replay Replay => _replay;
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
        Directory.CreateDirectory(_folder);
        if (h.StartWorldFile is { } worldFile) File.WriteAllText(Path.Combine(_folder, GameManager.WorldFileName), worldFile);
        if (h.Preferences is { } prefs) File.WriteAllText(Path.Combine(_folder, PreferencesStore.FileName), prefs);
        foreach (var f in h.DataFiles)
        {
            // Names as the session's folders held them; anything else is no file of theirs and is skipped.
            if (!IsPlainName(f.Folder) || !IsPlainName(f.Name)) continue;
            var dir = Directory.CreateDirectory(Path.Combine(_folder, f.Folder)).FullName;
            var path = Path.Combine(dir, f.Name);
            File.WriteAllBytes(path, f.Bytes);
            File.SetLastWriteTimeUtc(path, f.WrittenUtc);
        }
        _world = new World(new WorldOptions
        {
            DataFolder = new DataFolder(_folder),
            Log = Log,
            Seed = h.Seed,
            ScreenWidth = h.ScreenWidth,
            ScreenHeight = h.ScreenHeight,
        });
        var game = GameApp.Configure(_world, new GameAppOptions { Analytics = NullAnalyticsClient.Instance });
        _world.Screen.Resize(h.ScreenWidth, h.ScreenHeight);
        Frame = 0;
        Problem = null;
        _beforeLoad?.Invoke(game.Catalogue);
        if (h.StartScene.Length > 0 && _world.Scenes.Exists(h.StartScene)) _world.Scenes.Load(h.StartScene);
        else Problem = $"the recording starts in scene '{h.StartScene}', which this game does not have";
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
        string? file = ReadWorldFile();
        return ReplayVerdict.Compare(_replay, Frame, Problem, live, file);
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

    private string? ReadWorldFile()
    {
        var path = Path.Combine(_folder, GameManager.WorldFileName);
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private void DisposeWorld()
    {
        _world = null;
        if (_folder.Length > 0 && Directory.Exists(_folder))
        {
            try { Directory.Delete(_folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    public void Dispose() => DisposeWorld();
}
