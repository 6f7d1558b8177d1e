/*
 * Wraps the local disk so that tests can see how storage code behaves when a chosen step fails.
 * Fail registers a fault by operation and file name part, and the checked methods call Check
 * before they touch the disk, which either throws the registered error or lets the real call go
 * on. Streams from CreateNew are wrapped as well, so a fault can strike at a later write or flush.
 * Heal removes the faults and leaves the failure count as it is.
 */
using BattleSandbox.Engine.Storage;

namespace BattleSandbox.Game.Tests.Harness;

/// <summary>One step of the file system that a test can make fail.</summary>
public enum FileOp { Read, Create, Write, Flush, Move, Delete, SyncDirectory, List, Append }

/// <summary>
/// The real disk, except where a test says a step fails, with the errors a real disk gives:
/// no space left, permission denied, an input/output error. Faults last until healed.
/// </summary>
public sealed class FaultyFileSystem : IFileSystem
{
    private readonly LocalFileSystem _disk = LocalFileSystem.Instance;
    /// <summary>
    /// Searched in the order added, so when two faults fit one call the earlier one decides the
    /// error.
    /// </summary>
    private readonly List<(FileOp Op, string NamePart, Func<Exception> Error)> _faults = new();

    /// <summary>
    /// The second argument becomes the exception's HResult, so code that tells disk errors apart by
    /// number has one to read.
    /// </summary>
    public static Exception DiskFull() => new IOException("No space left on device", 28);
    public static Exception PermissionDenied() => new UnauthorizedAccessException("Access to the path is denied.");
    public static Exception InputOutputError() => new IOException("Input/output error", 5);

    /// <summary>The errors by name, for tables of cases.</summary>
    public static Func<Exception> Error(string name) => name switch
    {
        "disk full" => DiskFull,
        "permission denied" => PermissionDenied,
        "EIO" => InputOutputError,
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, null),
    };

    /// <summary>Each step of a whole-file write failing once, with a real disk's error: for tables of cases.</summary>
    public static TheoryData<FileOp, string> WholeFileWriteFaults() => new()
    {
        { FileOp.Create, "disk full" },
        { FileOp.Write, "EIO" },
        { FileOp.Flush, "EIO" },
        { FileOp.Move, "permission denied" },
    };

    /// <summary>Makes <paramref name="op"/> fail on every path whose file name contains <paramref name="namePart"/> ("" for any).</summary>
    public FaultyFileSystem Fail(FileOp op, string namePart, Func<Exception> error)
    {
        _faults.Add((op, namePart, error));
        return this;
    }

    /// <summary>
    /// Files left behind by failed steps stay on the disk, so a test can go on and check the
    /// recovery.
    /// </summary>
    public void Heal() => _faults.Clear();

    /// <summary>How many calls failed so far.</summary>
    public int Failures { get; private set; }

    /// <summary>
    /// Looks only at the last part of the path and respects case: "world" fits /saves/world.json
    /// but not /world/a.json. An empty part fits any name. The first match throws, so one failed
    /// call adds one to Failures.
    /// </summary>
    private void Check(FileOp op, string path)
    {
        var name = Path.GetFileName(path);
        foreach (var (o, part, error) in _faults)
            if (o == op && name.Contains(part, StringComparison.Ordinal))
            {
                Failures++;
                throw error();
            }
    }

    /// <summary>
    /// Never fails, whatever faults are set.
    /// </summary>
    public FileEntryKind KindOf(string path) => _disk.KindOf(path);

    public byte[] ReadAllBytes(string path)
    {
        Check(FileOp.Read, path);
        return _disk.ReadAllBytes(path);
    }

    public Stream CreateNew(string path)
    {
        // Checked before the disk is touched, so a failed create leaves no new file.
        Check(FileOp.Create, path);
        var stream = _disk.CreateNew(path);
        // The check runs again at each write, so a fault added after the file was opened still
        // takes effect.
        return new CheckedStream(stream, () => Check(FileOp.Write, path), path);
    }

    public void FlushToDisk(Stream stream)
    {
        // Accepts only streams that came from CreateNew, since another type makes the cast throw.
        // The disk is then given the inner stream it opened itself.
        var checkedStream = (CheckedStream)stream;
        Check(FileOp.Flush, checkedStream.Path);
        _disk.FlushToDisk(checkedStream.Inner);
    }

    public void Move(string from, string to, bool overwrite)
    {
        // Matches the target's name and not the source's. When a.tmp moves to a.json, a fault on
        // "json" applies and one on "tmp" does not.
        Check(FileOp.Move, to);
        _disk.Move(from, to, overwrite);
    }

    public void Delete(string path)
    {
        Check(FileOp.Delete, path);
        _disk.Delete(path);
    }

    public void CreateDirectory(string path) => _disk.CreateDirectory(path);

    public void SyncDirectory(string path)
    {
        // The name tested is the directory's own. A path that ends in a separator has an empty
        // last part, which only a fault for any name fits.
        Check(FileOp.SyncDirectory, path);
        _disk.SyncDirectory(path);
    }

    public IReadOnlyList<string> ListFiles(string directory)
    {
        Check(FileOp.List, directory);
        return _disk.ListFiles(directory);
    }

    public IReadOnlyList<string> ListDirectories(string directory)
    {
        Check(FileOp.List, directory);
        return _disk.ListDirectories(directory);
    }

    public void AppendAllBytes(string path, byte[] bytes)
    {
        Check(FileOp.Append, path);
        _disk.AppendAllBytes(path, bytes);
    }

    public DateTime LastWriteTimeUtc(string path) => _disk.LastWriteTimeUtc(path);

    public void SetLastWriteTimeUtc(string path, DateTime time)
    {
        // Changing the time counts as a write, so a Write fault stops this too.
        Check(FileOp.Write, path);
        _disk.SetLastWriteTimeUtc(path, time);
    }

    /// <summary>A file stream whose writes can fail.</summary>
    private sealed class CheckedStream : Stream
    {
        private readonly Action _check;

        public CheckedStream(Stream inner, Action check, string path)
        {
            Inner = inner;
            _check = check;
            Path = path;
        }

        public Stream Inner { get; }
        public string Path { get; }

        /// <summary>
        /// Passes to the span overload so that both forms are checked, once per call.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // Runs first, so a failing write adds none of its bytes, while those of earlier writes
            // remain in the file.
            _check();
            Inner.Write(buffer);
        }

        /// <summary>
        /// Does not consult the faults; a Flush fault applies to FlushToDisk.
        /// </summary>
        public override void Flush() => Inner.Flush();
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => Inner.Length;
        public override long Position { get => Inner.Position; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            // The wrapper owns the inner stream, and closing it here releases the real file.
            if (disposing) Inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
