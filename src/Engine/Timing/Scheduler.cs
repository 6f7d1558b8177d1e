using System.Collections.Concurrent;
using System.Reflection;
using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Timing;

/// <summary>
/// Calls scheduled by method name on scaled time: once after a delay, or repeating with a first
/// delay and a rate. Calls due in one frame run in due-time order, then in scheduling order.
/// A name that matches no parameterless method of the component schedules nothing.
/// </summary>
public sealed class Scheduler
{
    private sealed class Entry
    {
        public required Component Owner;
        public required string Name;
        public required Action Call;
        public double Due;
        public float Rate; // 0 = once
        public bool Cancelled;
    }

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();

    private readonly GameTime _time;
    private readonly PriorityQueue<Entry, (double Due, long Seq)> _queue = new();
    private readonly Dictionary<Component, List<Entry>> _byOwner = new(ReferenceEqualityComparer.Instance);
    private long _seq;

    internal const double TimeTolerance = 1e-6;

    private readonly FaultBoundary? _faults;

    internal Scheduler(GameTime time, FaultBoundary? faults = null)
    {
        _time = time;
        _faults = faults;
    }

    public int PendingCount => _queue.Count;

    public void Invoke(Component owner, string methodName, float delay) => Add(owner, methodName, delay, 0f);

    public void InvokeRepeating(Component owner, string methodName, float firstDelay, float rate)
    {
        if (!(rate > 0f)) throw new ArgumentOutOfRangeException(nameof(rate), "A repeating call needs a rate above zero.");
        Add(owner, methodName, firstDelay, rate);
    }

    private void Add(Component owner, string methodName, float delay, float rate)
    {
        var method = FindMethod(owner.GetType(), methodName);
        if (method is null || !owner.Exists()) return;
        var entry = new Entry
        {
            Owner = owner,
            Name = methodName,
            Call = (Action)method.CreateDelegate(typeof(Action), owner),
            Due = _time.Time + MathF.Max(0f, delay),
            Rate = rate,
        };
        if (!_byOwner.TryGetValue(owner, out var list)) _byOwner[owner] = list = new List<Entry>(2);
        list.Add(entry);
        _queue.Enqueue(entry, (entry.Due, _seq++));
    }

    private static MethodInfo? FindMethod(Type type, string name) =>
        MethodCache.GetOrAdd((type, name), static key =>
        {
            for (var t = key.Item1; t is not null && t != typeof(Component); t = t.BaseType)
            {
                var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
                if (m is not null && m.ReturnType == typeof(void)) return m;
            }
            return null;
        });

    public void CancelAll(Component owner)
    {
        if (!_byOwner.Remove(owner, out var list)) return;
        foreach (var e in list) e.Cancelled = true;
    }

    public void Cancel(Component owner, string methodName)
    {
        if (!_byOwner.TryGetValue(owner, out var list)) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].Name != methodName) continue;
            list[i].Cancelled = true;
            list.RemoveAt(i);
        }
        if (list.Count == 0) _byOwner.Remove(owner);
    }

    public bool IsInvoking(Component owner, string methodName) =>
        _byOwner.TryGetValue(owner, out var list) && list.Exists(e => e.Name == methodName);

    /// <summary>Runs every call due by the world's current time.</summary>
    internal void RunDue()
    {
        // A frame clock summed from float steps drifts by a hair; a call due within it counts as due.
        double now = _time.Time + TimeTolerance;
        while (_queue.TryPeek(out var entry, out var key) && key.Due <= now)
        {
            _queue.Dequeue();
            if (entry.Cancelled) continue;
            if (!entry.Owner.Exists()) { CancelAll(entry.Owner); continue; }

            if (entry.Rate > 0f)
            {
                entry.Due += entry.Rate;
                _queue.Enqueue(entry, (entry.Due, _seq++));
            }
            else
            {
                Forget(entry);
            }

            // A call on an inactive object is skipped, as the object sleeps; its timing goes on.
            if (!entry.Owner.SceneObject.ActiveInHierarchy) continue;
            if (_faults is null) { entry.Call(); continue; }
            try { entry.Call(); }
            catch (Exception ex) { _faults.Report(entry.Owner, entry.Name, ex); }
        }
    }

    private void Forget(Entry entry)
    {
        if (!_byOwner.TryGetValue(entry.Owner, out var list)) return;
        list.Remove(entry);
        if (list.Count == 0) _byOwner.Remove(entry.Owner);
    }
}
