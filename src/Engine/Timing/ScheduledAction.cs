using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Timing;

/// <summary>
/// One call the <see cref="Scheduler"/> holds: once after a delay, or repeating at a rate. The handle cancels it;
/// an owned action also dies with its owner and sleeps while its owner's object is inactive.
/// </summary>
public sealed class ScheduledAction
{
    private readonly Scheduler _scheduler;
    private readonly Action? _callback;
    private readonly Action<Component>? _method;
    // A world's own call on one object (a delayed destroy): the scheduler reuses these, as no handle escapes.
    private Action<SceneObject>? _onObject;
    private SceneObject? _object;

    internal ScheduledAction(Scheduler scheduler, Component? owner, string? label, Action? callback, Action<Component>? method, double due, float rate)
    {
        _scheduler = scheduler;
        Owner = owner;
        Label = label;
        _callback = callback;
        _method = method;
        Due = due;
        Rate = rate;
    }

    internal ScheduledAction(Scheduler scheduler) : this(scheduler, null, null, null, null, 0.0, 0f) { }

    internal bool Reusable => _onObject is not null;

    internal void Reuse(Action<SceneObject> onObject, SceneObject obj, double due)
    {
        _onObject = onObject;
        _object = obj;
        Due = due;
        IsPending = true;
    }

    /// <summary>Lets go of the object once run, so a spare entry keeps nothing alive.</summary>
    internal void Release() => _object = null;

    /// <summary>The component the call belongs to, or null for a call that belongs to the world.</summary>
    public Component? Owner { get; }

    /// <summary>What the by-name schedule finds it by (the method's name); null for plain actions.</summary>
    public string? Label { get; }

    /// <summary>Scaled world time of the next call.</summary>
    public double Due { get; internal set; }

    /// <summary>Seconds between repeats; 0 for a call that runs once.</summary>
    public float Rate { get; }

    /// <summary>Still waiting for a call: neither run (a single call), cancelled, nor dropped with its owner.</summary>
    public bool IsPending { get; internal set; } = true;

    public void Cancel() => _scheduler.Cancel(this);

    internal void Run()
    {
        if (_onObject is not null) _onObject(_object!);
        else if (_method is not null) _method(Owner!);
        else _callback!();
    }
}
