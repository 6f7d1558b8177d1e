using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Timing;

/// <summary>
/// Actions on scaled time: once after a delay, or repeating with a first delay and a rate, each with a handle
/// that cancels it. Calls due in one frame run in due-time order, then in scheduling order. Calls scheduled by
/// method name are a thin layer over it: a name that matches no parameterless method schedules nothing.
/// </summary>
public sealed class Scheduler
{
    private readonly GameTime _time;
    private readonly DueQueue<ScheduledAction> _queue = new();
    private readonly Dictionary<Component, List<ScheduledAction>> _byOwner = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<ScheduledAction> _spare = new();
    private int _spareMade;

    internal const double TimeTolerance = 1e-6;

    private readonly FaultBoundary? _faults;

    internal Scheduler(GameTime time, FaultBoundary? faults = null)
    {
        _time = time;
        _faults = faults;
    }

    public int PendingCount => _queue.Count;

    // ---- the core: actions and their handles ----

    /// <summary>Runs <paramref name="action"/> once after <paramref name="delay"/> scaled seconds; with an owner, only while it exists.</summary>
    public ScheduledAction Schedule(Action action, float delay, Component? owner = null) =>
        Add(new ScheduledAction(this, owner, null, action, null, Due(delay), 0f));

    /// <summary>Runs <paramref name="action"/> after <paramref name="firstDelay"/>, then every <paramref name="rate"/> scaled seconds.</summary>
    public ScheduledAction ScheduleRepeating(Action action, float firstDelay, float rate, Component? owner = null) =>
        Add(new ScheduledAction(this, owner, null, action, null, Due(firstDelay), CheckRate(rate)));

    /// <summary>
    /// Runs <paramref name="action"/> on <paramref name="obj"/> once after <paramref name="delay"/>, in the same
    /// order as <see cref="Schedule"/>; the caller gets no handle, so the entry is reused afterwards.
    /// </summary>
    // PERF: a battle destroys its dead by the hundred a second, each after a delay; no allocation per death.
    internal void Schedule(Action<SceneObject> action, SceneObject obj, float delay)
    {
        if (_spare.Count == 0) RefillSpare();
        var entry = _spare.Pop();
        entry.Reuse(action, obj, Due(delay));
        _queue.Enqueue(entry, entry.Due);
    }

    // PERF: the entries come back only as their calls run (5 s after a death), so a battle's first seconds
    // would make one in most frames; a dry pool is refilled by as many as exist (at most 256), so it grows
    // in a few frames only.
    private void RefillSpare()
    {
        int batch = Math.Clamp(_spareMade, 1, 256);
        for (int i = 0; i < batch; i++) _spare.Push(new ScheduledAction(this));
        _spareMade += batch;
    }

    public void Cancel(ScheduledAction action)
    {
        if (!action.IsPending) return;
        action.IsPending = false;
        Forget(action);
    }

    /// <summary>Cancels every action a component owns.</summary>
    public void CancelAll(Component owner)
    {
        if (!_byOwner.Remove(owner, out var list)) return;
        foreach (var e in list) e.IsPending = false;
    }

    // ---- by method name ----

    public void Invoke(Component owner, string methodName, float delay) => AddNamed(owner, methodName, delay, 0f);

    public void InvokeRepeating(Component owner, string methodName, float firstDelay, float rate) =>
        AddNamed(owner, methodName, firstDelay, CheckRate(rate));

    public void Cancel(Component owner, string methodName)
    {
        if (!_byOwner.TryGetValue(owner, out var list)) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].Label != methodName) continue;
            list[i].IsPending = false;
            list.RemoveAt(i);
        }
        if (list.Count == 0) _byOwner.Remove(owner);
    }

    public bool IsInvoking(Component owner, string methodName) =>
        _byOwner.TryGetValue(owner, out var list) && list.Exists(e => e.Label == methodName);

    private void AddNamed(Component owner, string methodName, float delay, float rate)
    {
        var method = MethodBinder.Find(owner.GetType(), methodName);
        if (method is null || !owner.Exists()) return;
        Add(new ScheduledAction(this, owner, methodName, null, method, Due(delay), rate));
    }

    // ---- running ----

    /// <summary>Runs every call due by the world's current time.</summary>
    internal void RunDue()
    {
        // A frame clock summed from float steps drifts by a hair; a call due within it counts as due.
        double now = _time.Time + TimeTolerance;
        while (_queue.TryPeek(out var entry, out double due) && due <= now)
        {
            _queue.Dequeue();
            if (!entry.IsPending) continue;
            var owner = entry.Owner;
            if (owner is not null && !owner.Exists()) { CancelAll(owner); continue; }

            if (entry.Rate > 0f)
            {
                entry.Due += entry.Rate;
                _queue.Enqueue(entry, entry.Due);
            }
            else
            {
                entry.IsPending = false;
                Forget(entry);
            }

            // A call on an inactive object is skipped, as the object sleeps; its timing goes on.
            if (owner is not null && !owner.SceneObject.ActiveInHierarchy) continue;
            if (_faults is null) entry.Run();
            else
            {
                try { entry.Run(); }
                catch (Exception ex) { _faults.Report(owner, entry.Label ?? "a scheduled call", ex); }
            }
            if (entry.Reusable)
            {
                entry.Release();
                _spare.Push(entry);
            }
        }
    }

    private ScheduledAction Add(ScheduledAction entry)
    {
        if (entry.Owner is { } owner)
        {
            if (!_byOwner.TryGetValue(owner, out var list)) _byOwner[owner] = list = new List<ScheduledAction>(2);
            list.Add(entry);
        }
        _queue.Enqueue(entry, entry.Due);
        return entry;
    }

    // A delay that is not a time (NaN) counts as none: as a due time it would compare with nothing and
    // hold up every later call in the queue.
    private double Due(float delay) => _time.Time + (float.IsNaN(delay) ? 0f : MathF.Max(0f, delay));

    private static float CheckRate(float rate) =>
        rate > 0f ? rate : throw new ArgumentOutOfRangeException(nameof(rate), "A repeating call needs a rate above zero.");

    private void Forget(ScheduledAction entry)
    {
        if (entry.Owner is null || !_byOwner.TryGetValue(entry.Owner, out var list)) return;
        list.Remove(entry);
        if (list.Count == 0) _byOwner.Remove(entry.Owner);
    }
}
