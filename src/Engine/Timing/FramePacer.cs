namespace BattleSandbox.Engine.Timing;

/// <summary>
/// Turns one drawn frame into world steps at the chosen game speed. Every simulated step is a
/// frame of normal length: a fast speed runs more of them per drawn frame and never a longer one,
/// a slow speed runs one only every few drawn frames and steps nothing in the others (what the
/// player does meanwhile waits, queued, for the next step). So a seeded battle ends the same at
/// any speed. A world step of zero scaled time would not do for the slow speeds: the game's
/// per-frame work still runs in it and the battle would drift from the 1× one.
/// The pause steps held frames (scaled time stands still, the interface and camera answer), as
/// the pause menu's time scale does, and apart from it.
/// </summary>
public sealed class FramePacer
{
    /// <summary>The speeds the game offers, slowest first.</summary>
    public static readonly float[] Speeds = { 0.25f, 0.5f, 1f, 2f, 4f };

    public const int NormalSpeedIndex = 2;

    private readonly Action<float> _step;
    private readonly GameTime _time;
    private int _speedIndex = NormalSpeedIndex;
    private float _owed;
    private bool _stepRequested;

    /// <param name="step">Runs one world step of a drawn frame's length.</param>
    /// <param name="time">The clock the step advances: told which steps are held or catch-up steps.</param>
    internal FramePacer(Action<float> step, GameTime time)
    {
        _step = step;
        _time = time;
    }

    public int SpeedIndex
    {
        get => _speedIndex;
        set
        {
            int clamped = Math.Clamp(value, 0, Speeds.Length - 1);
            if (clamped != _speedIndex) _owed = 0f;
            _speedIndex = clamped;
        }
    }

    public float Speed => Speeds[_speedIndex];

    public bool Paused { get; set; }

    /// <summary>While paused, the next drawn frame simulates exactly one normal frame.</summary>
    public void StepOnce()
    {
        if (Paused) _stepRequested = true;
    }

    /// <summary>Back to 1× and running (a new scene starts at normal speed).</summary>
    public void Reset()
    {
        _speedIndex = NormalSpeedIndex;
        Paused = false;
        _owed = 0f;
        _stepRequested = false;
    }

    /// <summary>Simulated steps the last <see cref="RunFrame"/> made (0 for a held or a skipped frame).</summary>
    public int LastSimulatedSteps { get; private set; }

    /// <summary>Steps the world for one drawn frame of <paramref name="frameTime"/> seconds.</summary>
    public void RunFrame(float frameTime)
    {
        int steps;
        if (Paused)
        {
            steps = _stepRequested ? 1 : 0;
            _stepRequested = false;
        }
        else if (Speed >= 1f) steps = (int)Speed;
        else
        {
            _owed += Speed;
            steps = _owed >= 1f - 1e-4f ? 1 : 0;
            if (steps == 1) _owed -= 1f;
        }
        LastSimulatedSteps = steps;

        try
        {
            if (steps == 0)
            {
                if (!Paused)
                {
                    _time.SkipFrame(frameTime); // a slow speed's frame between two simulated ones
                    return;
                }
                _time.IsHeld = true;
                _step(frameTime);
                return;
            }
            for (int i = 0; i < steps; i++)
            {
                _time.IsCatchUpStep = i > 0;
                _step(frameTime);
            }
        }
        finally
        {
            _time.IsHeld = false;
            _time.IsCatchUpStep = false;
        }
    }
}
