using System.Numerics;

namespace BattleSandbox.Engine.Input;

/// <summary>
/// Hears every touch, key and desktop pointer event fed to the input, in the order fed: what a replay
/// must record of the input to play a session again.
/// </summary>
public interface IInputRecorder
{
    void Touch(TouchFeed feed, int fingerId, Vector2 position);

    void Key(KeyFeed feed, Key key);

    /// <summary>The desktop cursor as fed to <see cref="DesktopPointer.Feed"/>.</summary>
    void PointerFeed(Vector2 position, bool inWindow, bool panHeld, bool primaryHeld);

    /// <summary>A click shorter than a frame (<see cref="DesktopPointer.Click"/>).</summary>
    void PointerClick();

    /// <summary>Wheel notches (<see cref="DesktopPointer.Scroll"/>).</summary>
    void PointerScroll(float notches);
}
