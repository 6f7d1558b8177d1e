using BattleSandbox.Engine.Core;

namespace BattleSandbox.Desktop;

/// <summary>
/// Tells the game when the window gains or loses focus, and when it is minimised (the game is
/// paused, as a phone pauses an app sent to the background) or shown again (resumed).
/// </summary>
public sealed class AppStateReporter
{
    private readonly World _world;
    private bool _focused = true;
    private bool _paused;

    public AppStateReporter(World world) => _world = world;

    /// <summary>Compares the window's state with the last frame's and reports what changed.</summary>
    public void Update(bool focused, bool minimised)
    {
        if (minimised != _paused)
        {
            _paused = minimised;
            // A window going away loses focus first; one coming back is resumed before it is focused.
            if (_paused && _focused) SetFocus(false);
            _world.SendApplicationPause(_paused);
        }
        if (focused != _focused) SetFocus(focused);
    }

    private void SetFocus(bool focused)
    {
        _focused = focused;
        _world.SendApplicationFocus(focused);
    }
}
