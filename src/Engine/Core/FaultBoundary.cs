using BattleSandbox.Engine.Logging;

namespace BattleSandbox.Engine.Core;

/// <summary>
/// Keeps one broken piece of game code from stopping the world: an exception thrown by a
/// component's per-frame work, a scheduled call, a routine, a trigger contact or an event
/// listener is logged once per place (with its stack), that one call is skipped, and the frame
/// goes on. The world's frame makes its boundary <see cref="Current"/> while it runs, so the
/// engine's listener lists and callbacks, which know no world, find it.
/// </summary>
public sealed class FaultBoundary
{
    [ThreadStatic] private static FaultBoundary? _current;

    private readonly Log _log;
    private readonly HashSet<string> _places = new(StringComparer.Ordinal);

    public FaultBoundary(Log log) => _log = log;

    /// <summary>The boundary of the world running on this thread, or null outside a frame (faults then reach the caller).</summary>
    public static FaultBoundary? Current => _current;

    /// <summary>Faults caught so far, logged or not.</summary>
    public int Count { get; private set; }

    /// <summary>Makes this boundary current until the returned scope is disposed.</summary>
    public Scope Enter()
    {
        var previous = _current;
        _current = this;
        return new Scope(previous);
    }

    public readonly struct Scope : IDisposable
    {
        private readonly FaultBoundary? _previous;

        internal Scope(FaultBoundary? previous) => _previous = previous;

        public void Dispose() => _current = _previous;
    }

    /// <summary>Records a fault thrown by <paramref name="what"/> of <paramref name="owner"/>.</summary>
    public void Report(object? owner, string what, Exception ex)
    {
        Count++;
        string ownerType = owner switch
        {
            null => "(static)",
            Component c => c.GetType().Name,
            _ => owner.GetType().Name,
        };
        // The same fault from the same code is one place, however many objects run that code.
        var site = ex.StackTrace is { } trace ? trace.Split('\n', 2)[0].Trim() : "";
        if (!_places.Add($"{ownerType}.{what}|{ex.GetType().FullName}|{site}")) return;
        string where = owner is Component { SceneObject: { } obj } ? $"{ownerType} on '{obj.Name}'" : ownerType;
        _log.Error($"{where}: {what} threw and was skipped; the game goes on (this place is not reported again). {ex}");
    }

    /// <summary>Calls <paramref name="call"/>; a fault is reported and swallowed when a boundary is current, else thrown on.</summary>
    public static void Guard(object? owner, string what, Action call)
    {
        if (_current is not { } boundary)
        {
            call();
            return;
        }
        try
        {
            call();
        }
        catch (Exception ex)
        {
            boundary.Report(owner, what, ex);
        }
    }
}
