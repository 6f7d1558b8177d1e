using BattleSandbox.Engine.Input;

namespace BattleSandbox.Engine.Core;

/// <summary>
/// Hears everything from outside that a world's course depends on: each frame's step, each touch
/// and key fed to its input, and the app's focus and pause. A seeded world given the same calls in
/// the same order runs the same way, which is what a replay needs.
/// </summary>
public interface IWorldRecorder : IInputRecorder
{
    /// <summary>A frame is about to step by <paramref name="realDeltaTime"/> (called before anything of the frame runs).</summary>
    void Step(World world, float realDeltaTime);

    void Focus(bool hasFocus);

    void Pause(bool paused);
}
