using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Tweens;

/// <summary>
/// One running animation of a value. Made by <see cref="TweenEngine"/>, configured fluently
/// (<c>SetEase(...).SetLoops(...).OnComplete(...)</c>) in the frame it is made; it reads its start
/// value when it starts (after its delay), and is stepped by the world on scaled time unless told
/// to use unscaled time.
/// </summary>
public abstract class Tween
{
    private float _duration;
    private float _delay;
    private int _loops = 1;
    private bool _speedBased;
    private Action? _onComplete;
    private double _elapsed;
    private bool _started;
    private bool _completing;

    protected Tween(object? target, float duration)
    {
        Target = target;
        Owner = target switch
        {
            Transform t => t.SceneObject,
            Component c => c.SceneObject,
            SceneObject o => o,
            _ => null,
        };
        _duration = duration;
    }

    /// <summary>What <see cref="TweenEngine.Kill"/> and <see cref="TweenEngine.Rewind"/> find this tween by.</summary>
    public object? Target { get; }

    /// <summary>The object the target belongs to; the tween dies silently when it no longer exists.</summary>
    public SceneObject? Owner { get; }

    /// <summary>A further object the tween dies with (see <see cref="SetLink"/>).</summary>
    public SceneObject? Link { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;
    public LoopType LoopType { get; private set; }

    /// <summary>Cycles to run; -1 runs forever.</summary>
    public int Loops => _loops;

    public float Delay => _delay;
    public bool IsSpeedBased => _speedBased;
    public bool UsesUnscaledTime { get; private set; }

    /// <summary>Seconds per cycle. For a speed-based tween this is known once the tween has started.</summary>
    public float Duration => _duration;

    /// <summary>False once the tween has completed or been killed; an inactive tween never moves again.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True once the tween ran to its end (not when it was killed).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>False while paused (a rewound tween is paused).</summary>
    public bool IsPlaying { get; private set; } = true;

    public bool HasStarted => _started;

    /// <summary>Seconds run since the tween started, delay excluded.</summary>
    public float Elapsed => (float)Math.Max(0.0, _elapsed - _delay);

    // ---- configuration ----

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Runs <paramref name="loops"/> cycles (-1 = forever), restarting or going back and forth.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        _loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = loopType;
        return this;
    }

    /// <summary>Reads the duration as a speed: units (or degrees) per second. Set before the tween starts.</summary>
    public Tween SetSpeedBased(bool speedBased = true)
    {
        _speedBased = speedBased;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        _delay = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Runs on unscaled time, so it keeps going while the game is paused (interface tweens).</summary>
    public Tween SetUnscaledTime(bool unscaled = true)
    {
        UsesUnscaledTime = unscaled;
        return this;
    }

    /// <summary>Binds the tween to an object: once that object no longer exists the tween dies, without completing.</summary>
    public Tween SetLink(SceneObject obj)
    {
        Link = obj;
        return this;
    }

    /// <summary>Called once, when the last cycle ends (never on a kill without completion).</summary>
    public Tween OnComplete(Action callback)
    {
        _onComplete += callback;
        return this;
    }

    // ---- control ----

    /// <summary>Stops the tween where it is. With <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Complete();
        else IsActive = false;
    }

    /// <summary>Jumps to the end value and completes now (the callback runs).</summary>
    public void Complete()
    {
        if (!IsActive || _completing) return;
        if (!_started) Start();
        Apply(FinalProgress());
        Finish();
    }

    /// <summary>Puts the start value back and pauses the tween at its beginning (<see cref="Play"/> resumes it).</summary>
    public void Rewind()
    {
        if (!IsActive) return;
        if (_started) Apply(0f);
        _elapsed = 0;
        IsPlaying = false;
    }

    public void Pause() => IsPlaying = false;

    public void Play() => IsPlaying = IsActive;

    // ---- what a kind of tween supplies ----

    /// <summary>Reads the start value from the target.</summary>
    protected abstract void Capture();

    /// <summary>Writes the value at eased progress <paramref name="p"/> (0 start, 1 end; may overshoot).</summary>
    protected abstract void Apply(float p);

    /// <summary>How far the value travels, for speed-based durations.</summary>
    protected abstract float Distance();

    // ---- stepping ----

    /// <summary>Advances by <paramref name="dt"/> seconds; false once the tween is over.</summary>
    internal bool Step(float dt)
    {
        if (!IsActive) return false;
        if ((Owner is not null && !Owner.Exists()) || (Link is not null && !Link.Exists()))
        {
            IsActive = false;
            return false;
        }
        if (!IsPlaying) return true;

        _elapsed += dt;
        if (_elapsed < _delay) return true;
        if (!_started) Start();

        double t = _elapsed - _delay;
        if (_duration <= 0f || (_loops > 0 && t >= (double)_duration * _loops))
        {
            Apply(FinalProgress());
            Finish();
            return false;
        }

        long cycle = (long)Math.Floor(t / _duration);
        float local = (float)((t - cycle * (double)_duration) / _duration);
        bool backwards = LoopType == LoopType.Yoyo && (cycle & 1) == 1;
        Apply(Easing.Evaluate(Ease, backwards ? 1f - local : local));
        if (_loops < 0 && cycle > 1)
            _elapsed -= (cycle & ~1L) * (double)_duration; // forever: keep the clock small, same phase
        return true;
    }

    private void Start()
    {
        _started = true;
        Capture();
        if (_speedBased)
        {
            float speed = _duration;
            _duration = speed > 0f ? Distance() / speed : 0f;
        }
    }

    /// <summary>Where the last cycle ends: the start value after an even number of back-and-forth legs.</summary>
    private float FinalProgress() =>
        LoopType == LoopType.Yoyo && _loops > 0 && _loops % 2 == 0 ? 0f : 1f;

    private void Finish()
    {
        IsComplete = true;
        _completing = true;
        try
        {
            if (FaultBoundary.Current is { } faults)
            {
                try { _onComplete?.Invoke(); }
                catch (Exception ex) { faults.Report(_onComplete?.Target, "a tween's completion", ex); }
            }
            else _onComplete?.Invoke();
        }
        finally
        {
            _completing = false;
            IsActive = false;
            IsPlaying = false;
        }
    }
}
