using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Input;
using BattleSandbox.Engine.Logging;
using BattleSandbox.Engine.Storage;
using BattleSandbox.Game.Core;
using BattleSandbox.Game.Save;

namespace BattleSandbox.Desktop.Replay;

/// <summary>
/// Records a session as it runs: what the world started from (seed, screen, world file, preferences),
/// then for every step its frame time and pacer flags and every touch, key, screen size, focus and
/// pause change fed before it. Those are all the world hears from outside, so placing, deleting,
/// switching teams, taking and leaving control, steering and the time controls all replay exactly as
/// the player did them. Blocks of about a second go to the file as they fill. The frames never take
/// more than the size limit (<see cref="DefaultMaxBytes"/> unless told): there a limit block ends the
/// file and the session goes on unrecorded. With the start and end (two world files) that bounds a file.
/// A write that fails logs one line and stops the recording; the game never notices.
/// </summary>
public sealed class ReplayRecorder : IWorldRecorder, IDisposable
{
    /// <summary>About 10 hours of play with the mouse moving all the time (~900 bytes a second).</summary>
    public const long DefaultMaxBytes = 32L * 1024 * 1024;
    public const int FramesPerBlock = 60;

    private readonly World _world;
    private readonly Log _log;
    private readonly long _maxBytes;
    private readonly List<ReplayEvent> _pending = new();
    private readonly ReplayActionLog _actions;
    private readonly MemoryStream _block = new();
    private readonly BinaryWriter _blockWriter;
    private readonly IFileSystem _fs;
    private Stream? _file;
    private long _frameBytes;
    private int _blockFrames;
    private int _screenWidth, _screenHeight;
    private float _lastDt;
    private byte _lastFlags;
    private bool _hasLast;
    private bool _hasPointer;
    private Vector2 _pointer;
    private int _pointerFlags;

    private ReplayRecorder(World world, IFileSystem fs, Stream file, long maxBytes, Log log)
    {
        _world = world;
        _fs = fs;
        _file = file;
        _maxBytes = maxBytes;
        _log = log;
        _blockWriter = new BinaryWriter(_block);
        _actions = new ReplayActionLog(text => _pending.Add(new ReplayEvent(ReplayEventKind.Note, Frames, 0, 0f, 0f, text)));
        _screenWidth = world.Screen.Width;
        _screenHeight = world.Screen.Height;
    }

    public string Path { get; private init; } = "";

    /// <summary>Recorded steps so far.</summary>
    public int Frames { get; private set; }

    public bool IsRecording => _file is not null;

    /// <summary>
    /// Starts recording <paramref name="world"/> (before its first scene loads) into <paramref name="path"/>;
    /// null, with one logged line, when the file cannot be made.
    /// </summary>
    public static ReplayRecorder? Start(World world, string path, int seed, string startScene, string startedAt, long maxBytes = DefaultMaxBytes)
    {
        var header = new ReplayHeader(seed, world.Screen.Width, world.Screen.Height, startScene,
            ReadDataFile(world, GameManager.WorldFileName), ReadDataFile(world, PreferencesStore.FileName), startedAt)
        {
            DataFiles = ReadLoadableWorlds(world),
        };
        var fs = FileSystemOf(world);
        Stream? file = null;
        try
        {
            file = fs.CreateNew(path);
            var recorder = new ReplayRecorder(world, fs, file, maxBytes, world.Log) { Path = path };
            recorder.WriteRaw(ReplayFile.FileStart());
            recorder.WriteRaw(ReplayFile.Block(ReplayFile.HeaderBlock, ReplayFile.HeaderPayload(header)));
            world.Recorder = recorder;
            return recorder;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            file?.Dispose();
            world.Log.Warning($"No replay is recorded: cannot write '{path}': {ex.Message}");
            return null;
        }
    }

    public void Step(World world, float realDeltaTime)
    {
        if (_file is null) return;
        _actions.Poll(world);
        if (world.Screen.Width != _screenWidth || world.Screen.Height != _screenHeight)
        {
            _screenWidth = world.Screen.Width;
            _screenHeight = world.Screen.Height;
            _pending.Add(new ReplayEvent(ReplayEventKind.Resize, _screenWidth, _screenHeight, 0f, 0f));
        }
        ReplayFile.WriteFrame(_blockWriter, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pending), realDeltaTime,
            ReplayClock.FlagsOf(world.Time), ref _lastDt, ref _lastFlags, ref _hasLast);
        _pending.Clear();
        Frames++;
        if (++_blockFrames >= FramesPerBlock) FlushBlock();
    }

    public void Touch(TouchFeed feed, int fingerId, Vector2 position)
    {
        var kind = feed switch
        {
            TouchFeed.Begin => ReplayEventKind.TouchBegin,
            TouchFeed.Move => ReplayEventKind.TouchMove,
            TouchFeed.End => ReplayEventKind.TouchEnd,
            _ => ReplayEventKind.TouchCancel,
        };
        if (_file is not null) _pending.Add(new ReplayEvent(kind, fingerId, 0, position.X, position.Y));
    }

    public void Key(KeyFeed feed, Key key)
    {
        var kind = feed switch { KeyFeed.Press => ReplayEventKind.KeyPress, KeyFeed.Release => ReplayEventKind.KeyRelease, _ => ReplayEventKind.KeyTap };
        if (_file is not null) _pending.Add(new ReplayEvent(kind, (int)key, 0, 0f, 0f));
    }

    public void PointerFeed(Vector2 position, bool inWindow, bool panHeld, bool primaryHeld)
    {
        if (_file is null) return;
        int flags = (inWindow ? 1 : 0) | (panHeld ? 2 : 0) | (primaryHeld ? 4 : 0);
        // The window feeds the cursor every drawn frame; feeding what it already holds changes nothing, so
        // only changes are kept (a still mouse costs no bytes).
        if (_hasPointer && position == _pointer && flags == _pointerFlags) return;
        _hasPointer = true;
        _pointer = position;
        _pointerFlags = flags;
        _pending.Add(new ReplayEvent(ReplayEventKind.PointerFeed, flags, 0, position.X, position.Y));
    }

    public void PointerClick()
    {
        if (_file is not null) _pending.Add(new ReplayEvent(ReplayEventKind.PointerClick, 0, 0, 0f, 0f));
    }

    public void PointerScroll(float notches)
    {
        if (_file is not null) _pending.Add(new ReplayEvent(ReplayEventKind.PointerScroll, 0, 0, notches, 0f));
    }

    public void Focus(bool hasFocus)
    {
        if (_file is not null) _pending.Add(new ReplayEvent(ReplayEventKind.Focus, hasFocus ? 1 : 0, 0, 0f, 0f));
    }

    public void Pause(bool paused)
    {
        if (_file is not null) _pending.Add(new ReplayEvent(ReplayEventKind.Pause, paused ? 1 : 0, 0, 0f, 0f));
    }

    /// <summary>Closes the recording with how the world ended (call after the session's quit, so its last save is in).</summary>
    public void Finish()
    {
        if (_file is null) return;
        FlushBlock();
        if (_file is null) return;
        var end = new ReplayEnd(ReplayWorldState.Live(_world), ReadDataFile(_world, GameManager.WorldFileName));
        WriteRaw(ReplayFile.Block(ReplayFile.EndBlock, ReplayFile.EndPayload(end)));
        // The recording is complete: onto the disk before it is closed (the blocks before went to the system as they filled).
        try
        {
            if (_file is not null) _fs.FlushToDisk(_file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The replay '{Path}' may not be on the disk: {ex.Message}");
        }
        Close();
    }

    public void Dispose() => Finish();

    private void FlushBlock()
    {
        if (_blockFrames == 0 || _file is null) return;
        var block = ReplayFile.Block(ReplayFile.FramesBlock, _block.GetBuffer().AsSpan(0, (int)_block.Length));
        _block.SetLength(0);
        _blockFrames = 0;
        if (_frameBytes + block.Length > _maxBytes)
        {
            WriteRaw(ReplayFile.Block(ReplayFile.LimitBlock, []));
            _log.Info($"The replay '{Path}' reached its size limit at frame {Frames}; the rest of the session is not recorded.");
            Close();
            return;
        }
        _frameBytes += block.Length;
        WriteRaw(block);
    }

    private void WriteRaw(byte[] bytes)
    {
        if (_file is null) return;
        try
        {
            _file.Write(bytes);
            _file.Flush();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The replay stops recording: cannot write '{Path}': {ex.Message}");
            Close();
        }
    }

    private void Close()
    {
        if (_world.Recorder == this) _world.Recorder = null;
        try
        {
            _file?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Closing flushes nothing more: every block was flushed as it was written.
        }
        _file = null;
    }

    /// <summary>Kept worlds and backups take at most this much of a header; past it they are left out (and said so).</summary>
    public const long MaxDataFileBytes = 16L * 1024 * 1024;

    // The worlds a session may load besides its own (a kept world, a backup when its file does not read),
    // so the replay finds them where the session did. Plain names only, as the folders hold.
    private static List<ReplayDataFile> ReadLoadableWorlds(World world)
    {
        var files = new List<ReplayDataFile>();
        if (world.DataFolder is not { } data) return files;
        long total = 0;
        foreach (var folder in new[] { WorldSlots.FolderName, WorldBackups.FolderName })
        {
            try
            {
                var dir = data.Subfolder(folder);
                foreach (var name in data.FileSystem.ListFiles(dir).Order(StringComparer.Ordinal))
                {
                    var path = System.IO.Path.Combine(dir, name);
                    var bytes = data.FileSystem.ReadAllBytes(path);
                    total += bytes.Length;
                    if (total > MaxDataFileBytes)
                    {
                        world.Log.Warning($"The replay leaves out the kept worlds and backups past {MaxDataFileBytes / (1024 * 1024)} MB; loading one of them will not replay.");
                        return files;
                    }
                    files.Add(new ReplayDataFile(folder, name, bytes, data.FileSystem.LastWriteTimeUtc(path)));
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                world.Log.Warning($"The replay cannot read the '{folder}' folder: {ex.Message}");
            }
        }
        return files;
    }

    private static IFileSystem FileSystemOf(World world) => world.DataFolder?.FileSystem ?? LocalFileSystem.Instance;

    private static string? ReadDataFile(World world, string name)
    {
        if (world.DataFolder is not { } folder) return null;
        try
        {
            var path = folder.File(name);
            return folder.FileSystem.KindOf(path) == FileEntryKind.File ? System.Text.Encoding.UTF8.GetString(folder.FileSystem.ReadAllBytes(path)) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"The replay cannot read '{name}': {ex.Message}");
            return null;
        }
    }
}
