using System.Diagnostics;

namespace BattleSandbox.Engine.Core;

/// <summary>
/// Optional timer for the parts of <see cref="World.Step"/>: set <see cref="World.Phases"/> and every
/// frame adds the ticks each phase took and the bytes it allocated. Used by the benchmark to say where a frame goes; when unset
/// the frame pays one null check per phase.
/// </summary>
public sealed class FramePhases
{
    public static readonly string[] Names =
    {
        "input", "starts", "updates", "scheduler", "routines", "tweens", "effects",
        "navigation", "fixed steps", "cameras", "destroy",
    };

    private readonly long[] _ticks = new long[Names.Length];
    private readonly long[] _bytes = new long[Names.Length];
    private long _mark, _bytesMark;

    public int Frames { get; private set; }

    internal void Begin()
    {
        Frames++;
        _mark = Stopwatch.GetTimestamp();
        _bytesMark = GC.GetAllocatedBytesForCurrentThread();
    }

    internal void End(int phase)
    {
        long now = Stopwatch.GetTimestamp();
        _ticks[phase] += now - _mark;
        _mark = now;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        _bytes[phase] += bytes - _bytesMark;
        _bytesMark = bytes;
    }

    /// <summary>Mean milliseconds per frame spent in a phase.</summary>
    public double MeanMs(int phase) => Frames == 0 ? 0.0 : _ticks[phase] * 1000.0 / Stopwatch.Frequency / Frames;

    /// <summary>Milliseconds spent in a phase since the last reset, all frames together.</summary>
    public double TotalMs(int phase) => _ticks[phase] * 1000.0 / Stopwatch.Frequency;

    /// <summary>Bytes allocated in a phase since the last reset, all frames together.</summary>
    public long TotalBytes(int phase) => _bytes[phase];

    /// <summary>Mean bytes allocated per frame in a phase.</summary>
    public double MeanBytes(int phase) => Frames == 0 ? 0.0 : (double)_bytes[phase] / Frames;

    public void Reset()
    {
        Array.Clear(_ticks);
        Array.Clear(_bytes);
        Frames = 0;
    }
}
