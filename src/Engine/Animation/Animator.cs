using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Animation;

/// <summary>
/// Animation parameters and the controller's clip slots of one object. It runs no state graph:
/// the renderer reads the parameters, how long each has held its value and the clip in each slot,
/// and poses the body from them (a walk bob while "moving", a swing while attacking, a fall).
/// </summary>
public sealed class Animator : Component
{
    private sealed class Slot
    {
        public required string Name;
        public required AnimatorParameterType Type;
        public float Float;
        public int Int;
        public bool Bool;
        public double ChangedAt;
    }

    /// <summary>The controller (shared asset); set in the template.</summary>
    [Authored] private RuntimeAnimatorController? _controller;

    /// <summary>How fast the animator's clock runs; 0 freezes the poses.</summary>
    [Authored] private float _speed = 1f;

    private readonly List<Slot> _slots = new();
    private readonly Dictionary<string, Slot> _byName = new();
    private RuntimeAnimatorController? _applied;
    // PERF: the clock is read, not stepped: it runs from a settled reading at the world's animation clock
    // while active and enabled, and is settled again whenever that or the speed changes. Ten thousand
    // animators then cost nothing per frame.
    private double _settledTime;
    private double _settledAt;
    private bool _running;
    private bool _registered;
    private double _controllerChangedAt;

    /// <summary>Setting a controller keeps the values of parameters already known and adds the new one's defaults.</summary>
    public RuntimeAnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            Sync();
        }
    }

    public float Speed
    {
        get => _speed;
        set
        {
            Settle();
            _speed = value;
        }
    }

    /// <summary>The clock's reading now, in seconds.</summary>
    private double Now => _running && SceneObject.World is { } world ? _settledTime + (world.Animators.Clock - _settledAt) * _speed : _settledTime;

    /// <summary>Seconds this animator's clock has run (scaled time × <see cref="Speed"/>).</summary>
    public float Time => (float)Now;

    /// <summary>Seconds since a controller was last given to this animator.</summary>
    public float TimeSinceControllerChanged => (float)(Now - _controllerChangedAt);

    // ---- clips ----

    /// <summary>The clip in a named slot of the current controller (overrides applied).</summary>
    public AnimationClip? GetClip(string slot) => _controller?.GetClip(slot);

    // ---- parameters ----

    public void SetInteger(string name, int value)
    {
        var s = Get(name, AnimatorParameterType.Int);
        if (s.Int == value) return;
        s.Int = value;
        s.ChangedAt = Now;
    }

    public int GetInteger(string name) => Find(name, AnimatorParameterType.Int)?.Int ?? 0;

    public void SetFloat(string name, float value)
    {
        var s = Get(name, AnimatorParameterType.Float);
        if (s.Float == value) return;
        s.Float = value;
        s.ChangedAt = Now;
    }

    public float GetFloat(string name) => Find(name, AnimatorParameterType.Float)?.Float ?? 0f;

    public void SetBool(string name, bool value)
    {
        var s = Get(name, AnimatorParameterType.Bool);
        if (s.Bool == value) return;
        s.Bool = value;
        s.ChangedAt = Now;
    }

    public bool GetBool(string name) => Find(name, AnimatorParameterType.Bool)?.Bool ?? false;

    /// <summary>Sets a trigger; setting it again restarts its clock even while it is still set.</summary>
    public void SetTrigger(string name)
    {
        var s = Get(name, AnimatorParameterType.Trigger);
        s.Bool = true;
        s.ChangedAt = Now;
    }

    public void ResetTrigger(string name)
    {
        var s = Get(name, AnimatorParameterType.Trigger);
        if (!s.Bool) return;
        s.Bool = false;
        s.ChangedAt = Now;
    }

    public bool IsTriggerSet(string name) => Find(name, AnimatorParameterType.Trigger)?.Bool ?? false;

    /// <summary>Reads and clears a trigger: true once per <see cref="SetTrigger"/>.</summary>
    public bool ConsumeTrigger(string name)
    {
        var s = Find(name, AnimatorParameterType.Trigger);
        if (s is null || !s.Bool) return false;
        s.Bool = false;
        return true;
    }

    public bool HasParameter(string name)
    {
        Sync();
        return _byName.ContainsKey(name);
    }

    /// <summary>Animator-clock seconds since the parameter last changed value; its whole life if it never did.</summary>
    public float TimeSinceChanged(string name)
    {
        Sync();
        return _byName.TryGetValue(name, out var s) ? (float)(Now - s.ChangedAt) : (float)Now;
    }

    public int ParameterCount
    {
        get
        {
            Sync();
            return _slots.Count;
        }
    }

    /// <summary>The parameter at <paramref name="index"/> (declaration or first-set order), for renderers and tools.</summary>
    public AnimatorParameter GetParameter(int index)
    {
        Sync();
        var s = _slots[index];
        return new AnimatorParameter(s.Name, s.Type, s.Float, s.Int, s.Bool, (float)(Now - s.ChangedAt));
    }

    public bool TryGetParameter(string name, out AnimatorParameter parameter)
    {
        Sync();
        if (_byName.TryGetValue(name, out var s))
        {
            parameter = new AnimatorParameter(s.Name, s.Type, s.Float, s.Int, s.Bool, (float)(Now - s.ChangedAt));
            return true;
        }
        parameter = default;
        return false;
    }

    // ---- internals ----

    /// <summary>Takes in the declarations of a controller given since the last look (also one copied from a template).</summary>
    private void Sync()
    {
        if (ReferenceEquals(_applied, _controller)) return;
        _applied = _controller;
        _controllerChangedAt = Now;
        if (_controller is null) return;
        foreach (var p in _controller.Parameters)
        {
            if (_byName.ContainsKey(p.Name)) continue;
            Add(p.Name, p.Type, p.FloatValue, p.IntValue, p.BoolValue);
        }
    }

    private Slot? Find(string name, AnimatorParameterType type)
    {
        Sync();
        if (!_byName.TryGetValue(name, out var s)) return null;
        return s.Type == type ? s : throw WrongType(s, type);
    }

    /// <summary>The parameter, made on first use when the controller does not declare it.</summary>
    private Slot Get(string name, AnimatorParameterType type) =>
        Find(name, type) ?? Add(name, type, 0f, 0, false);

    private Slot Add(string name, AnimatorParameterType type, float f, int i, bool b)
    {
        var s = new Slot { Name = name, Type = type, Float = f, Int = i, Bool = b, ChangedAt = Now };
        _slots.Add(s);
        _byName.Add(name, s);
        return s;
    }

    private static InvalidOperationException WrongType(Slot s, AnimatorParameterType asked) =>
        new($"Animator parameter '{s.Name}' is {s.Type}, not {asked}.");

    /// <summary>Keeps the reading so far and runs on from here only if active and enabled.</summary>
    private void Settle()
    {
        _settledTime = Now;
        // A template has no world (and no clock) until it is copied into one.
        var world = SceneObject.World;
        _settledAt = world?.Animators.Clock ?? 0.0;
        _running = _registered && world is not null && IsActiveAndEnabled;
    }

    internal override void OnActivityChanged() => Settle();

    internal override void OnEnterWorld()
    {
        World.Animators.Add(this);
        _registered = true;
        Settle();
    }

    internal override void OnLeaveWorld()
    {
        Settle();
        _registered = false;
        _running = false;
        World.Animators.Remove(this);
    }
}
