using System.Numerics;
using BattleSandbox.Engine.Input;

namespace BattleSandbox.Engine.Core;

/// <summary>
/// Hears everything from outside that a world's course depends on: each frame's step, each touch
/// and key fed to its input, and the app's focus and pause. A seeded world given the same calls in
/// the same order runs the same way, which is what a replay needs.
/// </summary>
public interface IWorldRecorder
{
    /// <summary>A frame is about to step by <paramref name="realDeltaTime"/> (called before anything of the frame runs).</summary>
    void Step(World world, float realDeltaTime);

    void Touch(TouchFeed feed, int fingerId, Vector2 position);

    void Key(KeyFeed feed, Key key);

    /// <summary>The desktop cursor as fed to <see cref="DesktopPointer.Feed"/>.</summary>
    void PointerFeed(Vector2 position, bool inWindow, bool panHeld, bool primaryHeld);

    /// <summary>A click shorter than a frame (<see cref="DesktopPointer.Click"/>).</summary>
    void PointerClick();

    /// <summary>Wheel notches (<see cref="DesktopPointer.Scroll"/>).</summary>
    void PointerScroll(float notches);

    void Focus(bool hasFocus);

    void Pause(bool paused);
}
