using System.Diagnostics;
using System.Numerics;
using BattleSandbox.Engine.Animation;
using BattleSandbox.Engine.Audio;
using BattleSandbox.Engine.Effects;
using BattleSandbox.Engine.Injection;
using BattleSandbox.Engine.Input;
using BattleSandbox.Engine.Interface;
using BattleSandbox.Engine.Logging;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Navigation;
using BattleSandbox.Engine.Threading;
using BattleSandbox.Engine.Physics;
using BattleSandbox.Engine.Rendering;
using BattleSandbox.Engine.Scenes;
using BattleSandbox.Engine.Storage;
using BattleSandbox.Engine.Timing;
using BattleSandbox.Engine.Tweens;

namespace BattleSandbox.Engine.Core;

/// <summary>
/// One running game: owns every live scene object and every engine system (time, scheduler,
/// physics, navigation, input, tweens, cameras, the container). Nothing in the engine is static
/// and mutable, so worlds can run side by side in tests.
/// </summary>
public sealed class World : ISceneHost<World>, IObjectInstantiator, ISceneObjectFactory
{
    private readonly List<SceneObject> _objects = new();
    private readonly List<Component> _updaters = new();
    // PERF: per updater, whether its object is active and it is enabled, awake and not destroyed; kept by
    // activation, enabling, sleep and destroy marks, so the frame skips put-away objects (pooled bullets by the
    // thousand), settled recoils and idle gun holders without reading them.
    private bool[] _updaterAwake = new bool[64];
    private int _deadUpdaters; // torn down but still in _updaters, asleep until the list is tidied
    // PERF: updaters awoken but not started yet (a battle's reserve of put-away bullets). Room for them is
    // made as they wake, while the scene is built, not when an army's first volley starts them all in one frame.
    private int _updatersAwaitingStart;
    private readonly List<Component> _fixedUpdaters = new();
    // PERF: what waits for its Start (a battle's reserve of put-away bullets) is not walked every frame.
    private readonly StartQueue _pendingStart = new();
    private readonly Action<Component> _start;
    private readonly List<Component> _deferredAwake = new();
    private List<object> _destroyQueue = new();
    private List<object> _destroyBatch = new();
    private readonly List<SceneObject> _tearDownNodes = new();
    private readonly List<Component> _tearDownComponents = new();
    private readonly Predicate<SceneObject> _notInThisWorld;
    private long _nextId = 1;
    private bool _anyDestroyed;
    private bool _building;
    private float _fixedAccumulator;
    private int _tornDown; // objects torn down but still in _objects

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        _notInThisWorld = o => o.World != this;
        _start = StartOne;
        Log = options.Log ?? new Log();
        Faults = new FaultBoundary(Log);
        DataFolder = options.DataFolder;
        RemoveInterruptedWrites();
        Prefs = DataFolder is null ? new PreferencesStore() : new PreferencesStore(DataFolder, Log);
        Random = new SeededRandom(options.Seed);
        Workers = new WorkerPool(options.Threads);
        Screen = new Screen(options.ScreenWidth, options.ScreenHeight);
        Time = new GameTime();
        Scheduler = new Scheduler(Time, Faults);
        Routines = new RoutineRunner(Time, Faults);
        Services = new Container(this);
        Container = new Container(this, Services);
        Scenes = new SceneLoader<World>(this, Log);
        Navigation = new NavigationWorld(Workers);
        Input = new InputSystem();
        Pacer = new FramePacer(Step, Time);
        Tweens = new TweenEngine(Time);
        Cameras = new CameraSystem();
        Physics = new PhysicsWorld(Time, Cameras, Poses);
        Interface = new InterfaceSystem(Input);
        Audio = new AudioSystem(Time);
        Animators = new AnimatorSystem(Time);
        // Particles draw from their own numbers, so how many effects play never moves a seeded battle.
        Effects = new EffectsSystem(new SeededRandom(options.Seed ^ EffectsSeedSalt));
        BindSystems();
    }

    /// <summary>The engine's systems, for whatever asks the container for them instead of the world.</summary>
    private void BindSystems()
    {
        Services.BindInstance(this);
        Services.BindInstance(Log);
        Services.BindInstance(Prefs);
        Services.BindInstance(Random);
        Services.BindInstance(Workers);
        Services.BindInstance(Screen);
        Services.BindInstance(Time);
        Services.BindInstance(Scheduler);
        Services.BindInstance(Routines);
        Services.BindInstance(Scenes);
        Services.BindInstance(Physics);
        Services.BindInstance(Navigation);
        Services.BindInstance(Input);
        Services.BindInstance(Pacer);
        Services.BindInstance(Tweens);
        Services.BindInstance(Cameras);
        Services.BindInstance(Interface);
        Services.BindInstance(Audio);
        Services.BindInstance(Animators);
        Services.BindInstance(Effects);
    }

    /// <summary>Subfolders of the data folder whose writes a crash may have cut short (besides the folder itself).</summary>
    public static readonly string[] DataSubfolders = { "backups", "worlds" };

    // A run killed in the middle of a save leaves its temporary file; the next start clears them.
    private void RemoveInterruptedWrites()
    {
        if (DataFolder is null) return;
        int removed = DataFolder.RemoveInterruptedWrites(DataSubfolders);
        if (removed > 0) Log.Info($"Removed {removed} temporary file(s) left by an interrupted save.");
    }

    public Log Log { get; }

    /// <summary>Where faults of game code during a frame or an application event are caught and logged.</summary>
    public FaultBoundary Faults { get; }
    public DataFolder? DataFolder { get; }
    public PreferencesStore Prefs { get; }
    public SeededRandom Random { get; }

    /// <summary>The threads the frame's heavy loops share; results never depend on how many there are.</summary>
    public WorkerPool Workers { get; }

    private const int EffectsSeedSalt = 0x2545F491;

    private Action<SceneObject>? _destroyNow;
    private IWorldRecorder? _recorder;
    public Screen Screen { get; }
    public GameTime Time { get; }
    public Scheduler Scheduler { get; }
    public RoutineRunner Routines { get; }
    public SceneLoader<World> Scenes { get; }
    public PhysicsWorld Physics { get; }
    public NavigationWorld Navigation { get; }
    public InputSystem Input { get; }

    /// <summary>How many world steps a drawn frame runs: the game speed and its pause.</summary>
    public FramePacer Pacer { get; }
    public TweenEngine Tweens { get; }
    public CameraSystem Cameras { get; }
    public InterfaceSystem Interface { get; }
    public AudioSystem Audio { get; }
    public AnimatorSystem Animators { get; }
    public EffectsSystem Effects { get; }

    /// <summary>
    /// The one <typeparamref name="T"/> of this world, made by <paramref name="create"/> on first ask: how game
    /// systems that are not components (an index, a pool) live and die with their world. It is kept in
    /// <see cref="Services"/>; what must go with a scene asks <c>Container.Attached</c> instead.
    /// </summary>
    public T Attached<T>(Func<World, T> create) where T : class => Services.Attached(this, create);

    /// <summary>The world's own container: the engine's systems and what lives as long as the world.</summary>
    public Container Services { get; }

    /// <summary>The current scene's container, a child of <see cref="Services"/>; a new one for every scene load.</summary>
    public Container Container { get; private set; }

    /// <summary>True while <see cref="Step"/> runs; scene loads then wait for the frame's end.</summary>
    public bool IsStepping { get; private set; }

    /// <summary>When set, hears every step and every outside feed (a replay's recording).</summary>
    public IWorldRecorder? Recorder
    {
        get => _recorder;
        set => Input.Recorder = _recorder = value;
    }

    /// <summary>When set, each frame adds the time of its phases here (benchmarks only).</summary>
    public FramePhases? Phases { get; set; }

    /// <summary>
    /// Something was destroyed since the last end-of-frame teardown. While false, every component still in
    /// the scene exists (PERF: lets an index of components skip a liveness read per item).
    /// </summary>
    public bool DestroysPending { get; private set; }

    /// <summary>Every live object, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects
    {
        get
        {
            if (_tornDown > 0) CompactObjects();
            return _objects;
        }
    }

    // =====================================================================================
    // The frame. Everything a frame does, in order.
    // =====================================================================================

    /// <summary>Hands out the transforms' pose stamps (see <see cref="Transform.ChainStamp"/>).</summary>
    internal PoseClock Poses { get; } = new();

    public void Step(float realDeltaTime)
    {
        Recorder?.Step(this, realDeltaTime);
        IsStepping = true;
        using var boundary = Faults.Enter();
        try
        {
            Time.Advance(realDeltaTime);
            var phases = Phases;
            phases?.Begin();
            Input.BeginFrame();                 // 1. input snapshot
            Interface.ProcessInput();           //    the interface takes the touches it is under
            phases?.End(0);
            RunStarts();                        // 2. before-first-frame of last frame's newcomers
            phases?.End(1);
            RunUpdates();                       //    per-frame components
            phases?.End(2);
            Scheduler.RunDue();                 // 3. scheduled calls (delayed destroys among them)
            phases?.End(3);
            Routines.Step();                    //    and routines
            phases?.End(4);
            Tweens.Step();                      // 4. tweens
            phases?.End(5);
            Effects.Step(Time.DeltaTime);       //    particles
            phases?.End(6);
            Navigation.Step(Time.DeltaTime);    // 5. navigation agents move
            phases?.End(7);
            RunFixedSteps();                    // 6. fixed steps and trigger contacts
            phases?.End(8);
            Cameras.Step(Time.DeltaTime, Time.UnscaledDeltaTime); // 7. virtual camera
            phases?.End(9);
            FlushDestroyed();                   // 8. end-of-frame destruction
            phases?.End(10);
        }
        finally
        {
            IsStepping = false;
        }
        Scenes.ApplyPending();                  //    a scene asked for during the frame
    }

    private void RunStarts() => _pendingStart.Run(_start);

    private void StartOne(Component c)
    {
        c.Started = true;
        var hooks = c.Hooks;
        if (hooks.Update && _updatersAwaitingStart > 0) _updatersAwaitingStart--;
        if (hooks.Start)
        {
            try { c.Start(); }
            catch (Exception ex) { Faults.Report(c, "Start", ex); }
        }
        if (c.IsDestroyed) return;
        if (hooks.Update) AddUpdater(c);
        if (hooks.FixedUpdate) _fixedUpdaters.Add(c);
    }

    /// <summary>A component was enabled: if it waits for its Start, it may run now.</summary>
    internal void OnEnabled(Component c) => _pendingStart.Wake(c);

    private void RunUpdates()
    {
        int count = _updaters.Count;
        // PERF: the guard wraps the whole walk, not each call; after a fault the walk resumes at the next one.
        for (int i = 0; i < count; i++)
        {
            try
            {
                for (; i < count; i++)
                {
                    // PERF: the flag is kept exactly as IsActiveAndEnabled (and awake), so the walk reads
                    // neither the component's fields nor its object's before the call.
                    if (!_updaterAwake[i]) continue;
                    var c = _updaters[i];
                    Debug.Assert(c.IsActiveAndEnabled, "An updater's awake flag went stale.");
                    c.Update();
                }
            }
            catch (Exception ex)
            {
                Faults.Report(_updaters[i], "Update", ex);
            }
        }
    }

    private void RunFixedSteps()
    {
        _fixedAccumulator += Time.DeltaTime;
        float step = Time.FixedDeltaTime;
        while (_fixedAccumulator >= step)
        {
            _fixedAccumulator -= step;
            int count = _fixedUpdaters.Count;
            for (int i = 0; i < count; i++)
            {
                try
                {
                    for (; i < count; i++)
                    {
                        var c = _fixedUpdaters[i];
                        if (c.IsActiveAndEnabled) c.FixedUpdate();
                    }
                }
                catch (Exception ex)
                {
                    Faults.Report(_fixedUpdaters[i], "FixedUpdate", ex);
                }
            }
            Physics.FixedStep();
        }
    }

    // =====================================================================================
    // Creation
    // =====================================================================================

    /// <summary>Creates a live, empty object (optionally under a parent).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent is not null) obj.Transform.SetParent(parent, worldPositionStays: false);
        Register(obj);
        return obj;
    }

    /// <summary>Copies a template or a live object into the world, without injection.</summary>
    public SceneObject Instantiate(SceneObject original, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) =>
        Instantiate(original, position, rotation, parent, beforeAwake: null);

    SceneObject IObjectInstantiator.Instantiate(SceneObject original, Vector3? position, Quaternion? rotation, Transform? parent, Action<SceneObject>? beforeAwake) =>
        Instantiate(original, position, rotation, parent, beforeAwake);

    internal SceneObject Instantiate(SceneObject original, Vector3? position, Quaternion? rotation, Transform? parent, Action<SceneObject>? beforeAwake)
    {
        if (!original.Exists()) throw new InvalidOperationException($"Cannot instantiate destroyed '{original.Name}'.");
        var copy = ObjectCloner.Clone(original);
        if (parent is not null) copy.Transform.SetParent(parent, worldPositionStays: false);
        if (position is { } p) copy.Transform.Position = p;
        if (rotation is { } r) copy.Transform.Rotation = r;
        Register(copy, beforeAwake);
        return copy;
    }

    /// <summary>Brings a detached tree (a fresh or cloned object) to life.</summary>
    private void Register(SceneObject root, Action<SceneObject>? beforeAwake = null)
    {
        var nodes = root.SelfAndDescendants().ToList();
        foreach (var obj in nodes)
        {
            obj.World = this;
            obj.Id = _nextId++;
            _objects.Add(obj);
        }
        beforeAwake?.Invoke(root);
        foreach (var obj in nodes)
            foreach (var c in obj.ComponentList)
                c.OnEnterWorld();
        foreach (var obj in nodes)
            foreach (var c in obj.ComponentList.ToArray())
                TryAwake(c);
    }

    /// <summary>Called by <see cref="SceneObject.AddComponent(Type)"/> once the component is attached.</summary>
    internal void OnComponentAdded(Component c)
    {
        c.OnEnterWorld();
        TryAwake(c);
    }

    internal void OnBecameActive(SceneObject obj)
    {
        if (obj.World != this || _building) return;
        // PERF: objects woken before (pooled ones coming back) have nothing to wake; only copy when needed.
        var list = obj.ComponentList;
        bool any = false;
        for (int i = 0; i < list.Count && !any; i++) any = !list[i].Awoken;
        if (!any) return;
        foreach (var c in list.ToArray())
            if (!c.Awoken) TryAwake(c);
    }

    private void TryAwake(Component c)
    {
        if (c.Awoken || c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        if (_building) { _deferredAwake.Add(c); return; }
        c.Awoken = true;
        if (c.Hooks.Awake)
        {
            if (FaultBoundary.Current is null) c.Awake();
            else
            {
                try { c.Awake(); }
                catch (Exception ex) { Faults.Report(c, "Awake", ex); }
            }
        }
        if (c.IsDestroyed) return;
        _pendingStart.Add(c);
        if (c.Hooks.Update) ReserveUpdaterRoom();
    }

    private void ReserveUpdaterRoom()
    {
        int needed = _updaters.Count + ++_updatersAwaitingStart;
        if (needed > _updaters.Capacity) _updaters.EnsureCapacity(needed);
        if (needed > _updaterAwake.Length) Array.Resize(ref _updaterAwake, Math.Max(needed, _updaterAwake.Length * 2));
    }

    // =====================================================================================
    // Destruction
    // =====================================================================================

    /// <summary>
    /// Destroys an object and its children: <c>Exists()</c> is false at once; the object leaves the
    /// scene at the end of the current frame (or of the next one, when called between frames).
    /// </summary>
    public void Destroy(SceneObject obj, float delay = 0f)
    {
        if (obj.IsDestroyed) return;
        if (delay > 0f)
        {
            Scheduler.Schedule(_destroyNow ??= o => Destroy(o), obj, delay);
            return;
        }
        obj.MarkDestroyed();
        DestroysPending = true;
        _destroyQueue.Add(obj);
    }

    public void Destroy(Component component)
    {
        if (component.IsDestroyed) return;
        component.MarkDestroyed();
        DestroysPending = true;
        _destroyQueue.Add(component);
    }

    private void FlushDestroyed()
    {
        // OnDestroy may destroy more; keep going until nothing is left.
        while (_destroyQueue.Count > 0)
        {
            // PERF: two queues swapped, not a copy per pass; a battle destroys something most frames.
            (_destroyQueue, _destroyBatch) = (_destroyBatch, _destroyQueue);
            foreach (var item in _destroyBatch)
            {
                if (item is SceneObject obj) TearDown(obj);
                else if (item is Component c && c.SceneObject.World == this) TearDown(c, detach: true);
            }
            _destroyBatch.Clear();
            _anyDestroyed = true;
        }
        DestroysPending = false;
        if (_anyDestroyed)
        {
            _anyDestroyed = false;
            // PERF: a battle's scene holds some 170,000 objects and loses a few most frames; the list is
            // tidied once an eighth of it is gone (or when read), and every walk of it skips what is gone.
            if (_tornDown > _objects.Count / 8) CompactObjects();
            // PERF: likewise the per-frame list (some 20,000 updaters in a battle): a torn-down updater
            // sleeps in its slot until an eighth of the list is gone.
            if (_deadUpdaters > _updaters.Count / 8) CompactUpdaters();
            _fixedUpdaters.RemoveAll(IsDestroyed);
        }
    }

    private static readonly Predicate<Component> IsDestroyed = static c => c.IsDestroyed;

    private void CompactObjects()
    {
        _objects.RemoveAll(_notInThisWorld);
        _tornDown = 0;
    }

    private void AddUpdater(Component c)
    {
        int slot = _updaters.Count;
        if (slot == _updaterAwake.Length) Array.Resize(ref _updaterAwake, slot * 2);
        _updaterAwake[slot] = c.SceneObject.ActiveInHierarchy && c.WantsUpdates;
        c.UpdaterSlot = slot;
        _updaters.Add(c);
    }

    /// <summary>Drops destroyed updaters, keeping the order of the rest and their awake flags.</summary>
    private void CompactUpdaters()
    {
        int kept = 0;
        for (int i = 0; i < _updaters.Count; i++)
        {
            var c = _updaters[i];
            if (c.IsDestroyed) { c.UpdaterSlot = -1; continue; }
            _updaters[kept] = c;
            _updaterAwake[kept] = _updaterAwake[i];
            c.UpdaterSlot = kept++;
        }
        _updaters.RemoveRange(kept, _updaters.Count - kept);
        _deadUpdaters = 0;
    }

    /// <summary>An object's active-in-hierarchy state changed: its updaters are skipped or visited from now on.</summary>
    internal void OnActiveChanged(SceneObject obj, bool active)
    {
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            int slot = list[i].UpdaterSlot;
            if (slot >= 0 && slot < _updaters.Count && ReferenceEquals(_updaters[slot], list[i])) _updaterAwake[slot] = active && list[i].WantsUpdates;
            if (active) _pendingStart.Wake(list[i]);
            list[i].OnActivityChanged();
        }
    }

    /// <summary>A component was enabled or disabled, or fell asleep or woke: the walk visits it from now on, or passes it by.</summary>
    internal void RefreshUpdater(Component c)
    {
        int slot = c.UpdaterSlot;
        if (slot >= 0 && slot < _updaters.Count && ReferenceEquals(_updaters[slot], c))
            _updaterAwake[slot] = c.SceneObject.ActiveInHierarchy && c.WantsUpdates;
    }

    private void TearDown(SceneObject obj)
    {
        if (obj.World != this) return; // already removed as part of a parent
        // PERF: reused lists; only a teardown inside a teardown's OnDestroy makes its own.
        var nodes = _tearDownNodes.Count == 0 ? _tearDownNodes : new List<SceneObject>();
        var components = _tearDownComponents.Count == 0 ? _tearDownComponents : new List<Component>();
        obj.CollectSelfAndDescendants(nodes);
        foreach (var node in nodes)
        {
            components.AddRange(node.ComponentList); // a copy: OnDestroy may add or remove components
            foreach (var c in components) TearDown(c, detach: false);
            components.Clear();
        }
        obj.Transform.Parent?.DetachChildForDestroy(obj.Transform);
        foreach (var node in nodes)
        {
            node.World = null;
            node.Transform.ReleasePoseSlot(Poses);
        }
        _tornDown += nodes.Count;
        nodes.Clear();
    }

    private void TearDown(Component c, bool detach)
    {
        if (c.Awoken && !c.Started && c.Hooks.Update && _updatersAwaitingStart > 0) _updatersAwaitingStart--; // it never starts now
        c.MarkDestroyed();
        int slot = c.UpdaterSlot;
        if (slot >= 0)
        {
            _updaterAwake[slot] = false; // the frame skips it from now on
            c.UpdaterSlot = -1;
            _deadUpdaters++;
        }
        if (c.Awoken && c.Hooks.Destroy)
        {
            try { c.OnDestroy(); }
            catch (Exception ex) { Faults.Report(c, "OnDestroy", ex); }
        }
        c.OnLeaveWorld();
        _pendingStart.Remove(c);
        Scheduler.CancelAll(c);
        Routines.StopAll(c);
        if (detach) c.SceneObject.DetachComponent(c);
    }

    // =====================================================================================
    // Scenes
    // =====================================================================================

    /// <summary>Keeps an object (a root) alive across scene loads.</summary>
    public void KeepAcrossScenes(SceneObject obj)
    {
        var root = obj.Transform;
        while (root.Parent is not null) root = root.Parent;
        foreach (var o in root.SceneObject.SelfAndDescendants()) o.KeepAcrossScenes = true;
    }

    void ISceneHost<World>.RebuildScene(Action<World> build)
    {
        foreach (var obj in _objects.ToArray())
            if (!obj.KeepAcrossScenes && obj.Transform.Parent is null && obj.Exists())
            {
                obj.MarkDestroyed();
                DestroysPending = true;
                _destroyQueue.Add(obj);
            }
        FlushDestroyed();
        CompactObjects(); // the new scene's objects are found by their place in the list
        Services.SceneUnloaded(); // world-long systems that hold scene objects forget them

        Container.Dispose(); // what the old scene made on first ask goes with it
        Container = new Container(this, Services);
        int firstNew = _objects.Count;
        _building = true;
        try
        {
            build(this);
        }
        finally
        {
            _building = false;
        }
        var created = _objects.Skip(firstNew).ToList();
        foreach (var obj in created)
            foreach (var installer in obj.ComponentList.OfType<Installer>())
                installer.Install(Container);
        foreach (var obj in created)
            foreach (var c in obj.ComponentList)
                Container.Inject(c);
        var deferred = _deferredAwake.ToArray();
        _deferredAwake.Clear();
        foreach (var c in deferred) TryAwake(c);
    }

    // =====================================================================================
    // Lookups and application events
    // =====================================================================================

    /// <summary>The first component of a type in the scene, in creation order (active objects unless asked).</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var obj in _objects)
        {
            if (!obj.Exists() || (!includeInactive && !obj.ActiveInHierarchy)) continue;
            var c = obj.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var obj in _objects)
        {
            if (!obj.Exists() || (!includeInactive && !obj.ActiveInHierarchy)) continue;
            foreach (var c in obj.ComponentList)
                if (c is T t && c.Exists()) list.Add(t);
        }
        return list;
    }

    public SceneObject? FindObjectByName(string name) => _objects.FirstOrDefault(o => o.Exists() && o.Name == name);

    public void SendApplicationFocus(bool hasFocus)
    {
        Recorder?.Focus(hasFocus);
        Broadcast(h => h.Focus, c => c.OnApplicationFocus(hasFocus));
    }

    public void SendApplicationPause(bool paused)
    {
        Recorder?.Pause(paused);
        Broadcast(h => h.Pause, c => c.OnApplicationPause(paused));
    }

    public void SendApplicationQuit() => Broadcast(h => h.Quit, c => c.OnApplicationQuit());

    private void Broadcast(Func<LifecycleTable.Entry, bool> has, Action<Component> call)
    {
        // One component failing its quit must not keep the others (the save) from theirs.
        using var boundary = Faults.Enter();
        foreach (var obj in _objects.ToArray())
        {
            if (!obj.ActiveInHierarchy) continue;
            foreach (var c in obj.ComponentList.ToArray())
            {
                if (!c.Awoken || !c.IsActiveAndEnabled || !has(c.Hooks)) continue;
                try { call(c); }
                catch (Exception ex) { Faults.Report(c, "an application event", ex); }
            }
        }
    }
}
