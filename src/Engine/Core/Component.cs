using System.Collections;
using BattleSandbox.Engine.Physics;
using BattleSandbox.Engine.Timing;

namespace BattleSandbox.Engine.Core;

/// <summary>
/// Base of every behaviour attached to a scene object. The world calls a lifecycle method only
/// where a type overrides it (see <see cref="LifecycleTable"/>), so empty hooks cost nothing.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The object this component is attached to (set when attached, never changes).</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    /// <summary>The running world. Templates have none; touching it on a template is a programming error.</summary>
    public World World => SceneObject.World ?? throw new InvalidOperationException($"{GetType().Name} on template '{SceneObject.Name}' has no world.");

    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            OnStateChanged();
            OnActivityChanged();
            SceneObject.World?.RefreshUpdater(this);
            if (value && StartSlot >= 0) SceneObject.World?.OnEnabled(this);
        }
    }

    /// <summary>
    /// While set, the per-frame walk passes this component by without reading it, as if disabled, yet it stays
    /// enabled for everything else. For a component whose frame has nothing to do until something wakes it
    /// (PERF: a battle holds some 100,000 idle gun holders; reading each one every frame cost milliseconds).
    /// </summary>
    protected bool UpdatesAsleep
    {
        get => _updatesAsleep;
        set
        {
            if (_updatesAsleep == value) return;
            _updatesAsleep = value;
            SceneObject.World?.RefreshUpdater(this);
        }
    }

    private bool _updatesAsleep;

    /// <summary>Enabled, not asleep and not destroyed: the per-frame walk visits it while its object is active.</summary>
    internal bool WantsUpdates => _enabled && !_updatesAsleep && !IsDestroyed;

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    internal bool IsDestroyed { get; private set; }
    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal int UpdaterSlot { get; set; } = -1; // where the world's per-frame list holds it, or -1
    internal int StartSlot { get; set; } = -1; // where the world's start queue holds it, or -1
    internal LifecycleTable.Entry Hooks => LifecycleTable.For(GetType());

    /// <summary>True until this component or its object is destroyed.</summary>
    public bool Exists() => !IsDestroyed;

    internal void MarkDestroyed()
    {
        bool first = !IsDestroyed;
        IsDestroyed = true;
        if (first)
        {
            SceneObject.ComponentsVersion++; // its object's lookups may now answer otherwise
            OnActivityChanged();
            SceneObject.World?.RefreshUpdater(this); // the rest of the frame passes it by
        }
        OnStateChanged(); // also when marked again at teardown: colliders re-read their state then
    }

    /// <summary>Whether this component is active and enabled may have changed (enabled, destroyed, its object's activity).</summary>
    internal virtual void OnActivityChanged() { }

    // ---- lifecycle hooks ----

    /// <summary>Creation-time work; runs after injection, once the object is active.</summary>
    protected internal virtual void Awake() { }

    /// <summary>Runs once, just before the first per-frame call (the frame after creation).</summary>
    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    protected internal virtual void FixedUpdate() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }

    protected internal virtual void OnApplicationFocus(bool hasFocus) { }

    protected internal virtual void OnApplicationPause(bool pauseStatus) { }

    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Runs when the destruction takes effect at the end of the frame.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>Engine-side registration (colliders, agents, renderers); runs for every live component.</summary>
    internal virtual void OnEnterWorld() { }

    internal virtual void OnLeaveWorld() { }

    /// <summary>Enabled, destroyed, or its object's layer or activity changed (colliders then re-read their state at the next sync).</summary>
    internal virtual void OnStateChanged() { }

    // ---- conveniences that forward to the world ----

    /// <summary>Calls the parameterless method <paramref name="methodName"/> once after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => World.Scheduler.Invoke(this, methodName, delay);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="firstDelay"/>, then every <paramref name="rate"/> scaled seconds.</summary>
    public void InvokeRepeating(string methodName, float firstDelay, float rate) =>
        World.Scheduler.InvokeRepeating(this, methodName, firstDelay, rate);

    public void CancelInvoke() => World.Scheduler.CancelAll(this);

    public void CancelInvoke(string methodName) => World.Scheduler.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => World.Scheduler.IsInvoking(this, methodName);

    /// <summary>Runs an iterator across frames; it yields null (a frame) or a <see cref="Wait"/>.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(Routine routine) => World.Routines.Stop(routine);

    public void StopAllRoutines() => World.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public override string ToString() => $"{GetType().Name}({SceneObject?.Name})";
}
