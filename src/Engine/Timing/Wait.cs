/*
 * Gives routines their waits: RoutineRunner calls Begin once when a wait is yielded, then polls
 * IsDone on each later step until it returns true.
 */
namespace BattleSandbox.Engine.Timing;

/// <summary>What a routine waits for. Yielding null waits one frame.</summary>
public abstract class Wait
{
    public static Wait Seconds(float seconds) => new WaitSeconds(seconds, scaled: true);

    public static Wait SecondsRealtime(float seconds) => new WaitSeconds(seconds, scaled: false);

    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);

    public static Wait While(Func<bool> condition) => new WaitUntil(() => !condition());

    /// <summary>
    /// True means the wait is already over, and the routine runs on in the same step.
    /// </summary>
    internal abstract bool Begin(GameTime time);

    internal abstract bool IsDone(GameTime time);

    private sealed class WaitSeconds(float seconds, bool scaled) : Wait
    {
        private double _until;

        internal override bool Begin(GameTime time)
        {
            _until = (scaled ? time.Time : time.UnscaledTime) + seconds;
            // Zero or negative seconds are over at once, so they cost no frame.
            return IsDone(time);
        }

        internal override bool IsDone(GameTime time) => (scaled ? time.Time : time.UnscaledTime) + Scheduler.TimeTolerance >= _until;
    }

    private sealed class WaitUntil(Func<bool> condition) : Wait
    {
        /// <summary>
        /// The condition is not tested here, so even one already true holds the routine until the
        /// next step.
        /// </summary>
        internal override bool Begin(GameTime time) => false;

        internal override bool IsDone(GameTime time) => condition();
    }
}
