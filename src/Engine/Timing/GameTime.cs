namespace BattleSandbox.Engine.Timing;

/// <summary>
/// The world's clock: the only source of time for game code. Scaled values stop while the
/// time scale is 0 (pause); unscaled ones keep running for the interface.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>Longest frame the simulation accepts; a longer real frame is clamped to it.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    public float FixedDeltaTime { get; set; } = 0.02f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public bool IsPaused => _timeScale == 0f;

    /// <summary>
    /// This frame is held by the frame pacer (the time bar's pause, or a slow speed's frame between
    /// two simulated ones): the interface and the camera run, scaled time stands still.
    /// </summary>
    public bool IsHeld { get; internal set; }

    /// <summary>
    /// This is a second or later simulated frame of one drawn frame (a fast speed). What answers the
    /// player once per drawn frame (keyboard pan, wheel zoom) skips it.
    /// </summary>
    public bool IsCatchUpStep { get; internal set; }

    /// <summary>Scaled seconds of this frame.</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>
    /// Real seconds since the previous world step: the frame's own unscaled time, plus the drawn
    /// frames a slow game speed stepped no world for. What answers the player (panning, zooming)
    /// moves by it, so it keeps its speed at any game speed.
    /// </summary>
    public float RealDeltaTime { get; private set; }

    private float _skippedRealTime;

    /// <summary>A drawn frame passed without a world step (a slow speed's frame between two simulated ones).</summary>
    internal void SkipFrame(float realDelta)
    {
        if (float.IsFinite(realDelta) && realDelta > 0f) _skippedRealTime = MathF.Min(_skippedRealTime + MathF.Min(realDelta, MaximumDeltaTime), 1f);
    }

    /// <summary>Scaled seconds since the world started; a double so long sessions keep precision.</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    public long FrameCount { get; private set; }

    internal void Advance(float realDelta)
    {
        float dt = float.IsFinite(realDelta) && realDelta > 0f ? MathF.Min(realDelta, MaximumDeltaTime) : 0f;
        UnscaledDeltaTime = dt;
        RealDeltaTime = dt + _skippedRealTime;
        _skippedRealTime = 0f;
        DeltaTime = IsHeld ? 0f : dt * _timeScale;
        Time += DeltaTime;
        UnscaledTime += dt;
        FrameCount++;
    }
}
