using System.Collections;
using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Timing;

/// <summary>
/// Steps routines once per frame after the scheduled calls. A routine yields null (next frame),
/// a <see cref="Wait"/>, or another iterator (runs it to its end first).
/// </summary>
public sealed class RoutineRunner
{
    private readonly GameTime _time;
    private List<Routine> _running = new();
    private List<Routine> _next = new();

    private readonly FaultBoundary? _faults;

    internal RoutineRunner(GameTime time, FaultBoundary? faults = null)
    {
        _time = time;
        _faults = faults;
    }

    public int Count => _running.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        // The first step runs at once, like a direct call up to the first yield.
        if (Advance(routine)) _running.Add(routine);
        return routine;
    }

    public void Stop(Routine routine) => routine.IsRunning = false;

    public void StopAll(Component owner)
    {
        foreach (var r in _running)
            if (r.Owner == owner) r.IsRunning = false;
    }

    internal void Step()
    {
        // Routines started during this step join the list at its end and wait for the next frame.
        (_running, _next) = (_next, _running);
        _running.Clear();
        foreach (var r in _next)
        {
            if (!r.IsRunning || !r.Owner.Exists()) { r.IsRunning = false; continue; }
            if (r.Waiting is not null && !r.Waiting.IsDone(_time)) { _running.Add(r); continue; }
            r.Waiting = null;
            if (Advance(r)) _running.Add(r);
        }
        _next.Clear();
    }

    /// <summary>Moves the routine to its next wait; false once it has finished.</summary>
    private bool Advance(Routine r)
    {
        while (r.IsRunning && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool more;
            if (_faults is null || FaultBoundary.Current is null) more = top.MoveNext();
            else
            {
                try { more = top.MoveNext(); }
                catch (Exception ex)
                {
                    // A routine that throws is over; the others go on.
                    _faults.Report(r.Owner, "a routine", ex);
                    break;
                }
            }
            if (!more)
            {
                r.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return true;
                case Wait wait:
                    if (wait.Begin(_time)) continue;
                    r.Waiting = wait;
                    return true;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    return true;
            }
        }
        r.IsRunning = false;
        return false;
    }
}
