using System.Numerics;

namespace BattleSandbox.Engine.Input;

/// <summary>
/// Turns a desktop's raw mouse and touch-screen state into the engine's touches, once a frame:
/// the left button is finger 0 and touch-screen points become fingers of their own. The cursor,
/// the wheel and the pan buttons go to <see cref="InputSystem.Pointer"/> instead, a path of their
/// own that presses nothing. A finger left on the screen when the others of a multi-touch lift
/// stays its own finger; the mouse that a touch screen emulates for it never begins a new touch.
/// Knows nothing of any windowing library, so tests drive it with plain states.
/// </summary>
public sealed class PointerTouchMapper
{
    public const int MouseFinger = 0;

    private readonly InputSystem _input;
    private readonly Dictionary<int, int> _touchFingers = new();
    private readonly List<int> _seenIds = new();
    private readonly List<int> _goneIds = new();
    private bool _mouseDown;
    private Vector2 _mouseLast;

    // The mouse a touch screen emulates for a finger that outlived a multi-touch: ignored until it lets go.
    private bool _mouseHeldOverFromTouch;

    public PointerTouchMapper(InputSystem input) => _input = input;

    /// <summary>A multi-touch is in progress: its points should keep coming, even when only one is left.</summary>
    public bool HasTouchPoints => _touchFingers.Count > 0;

    /// <summary>Feeds one frame of raw state to the input system (call it before the world's step).</summary>
    public void Feed(in RawPointerState state)
    {
        int height = Math.Max(1, state.ScreenHeight);
        var touchPoints = state.TouchPoints;
        var cursor = ToScreen(state.MousePosition, height);
        if (touchPoints is { Count: > 0 })
        {
            EndMouse(cursor);
            FeedTouchPoints(touchPoints, height);
            _input.Pointer.Feed(cursor, state.MouseInWindow, panHeld: false, primaryHeld: false);
            return;
        }
        if (_touchFingers.Count > 0 && (state.MouseDown || state.MousePressed)) _mouseHeldOverFromTouch = true;
        EndAllTouchPoints();
        if (_mouseHeldOverFromTouch && !state.MouseDown) _mouseHeldOverFromTouch = false;
        if (_mouseHeldOverFromTouch) return;
        FeedMouse(state, height);
        _input.Pointer.Feed(cursor, state.MouseInWindow, state.PanDown, state.MouseDown);
        if (state.MousePressed) _input.Pointer.Click();
        if (state.Wheel != 0f) _input.Pointer.Scroll(state.Wheel);
    }
    private static Vector2 ToScreen(Vector2 window, int height) => new(window.X, height - window.Y);

    private void FeedMouse(in RawPointerState state, int height)
    {
        var pos = ToScreen(state.MousePosition, height);
        bool began = false;
        if (!_mouseDown && (state.MousePressed || state.MouseDown))
        {
            _input.BeginTouch(MouseFinger, pos);
            _mouseDown = true;
            _mouseLast = pos;
            began = true;
        }
        if (!_mouseDown) return;
        if (!began && pos != _mouseLast)
        {
            _input.MoveTouch(MouseFinger, pos);
            _mouseLast = pos;
        }
        if (state.MouseReleased || !state.MouseDown) EndMouse(pos);
    }

    private void EndMouse(Vector2 pos)
    {
        if (!_mouseDown) return;
        _input.EndTouch(MouseFinger, pos);
        _mouseDown = false;
    }

    private void FeedTouchPoints(IReadOnlyList<RawTouchPoint> points, int height)
    {
        _seenIds.Clear();
        foreach (var p in points)
        {
            _seenIds.Add(p.Id);
            var pos = ToScreen(p.Position, height);
            if (_touchFingers.TryGetValue(p.Id, out int finger))
            {
                _input.MoveTouch(finger, pos);
                continue;
            }
            finger = LowestFreeFinger();
            _touchFingers[p.Id] = finger;
            _input.BeginTouch(finger, pos);
        }
        _goneIds.Clear();
        foreach (var id in _touchFingers.Keys)
            if (!_seenIds.Contains(id)) _goneIds.Add(id);
        foreach (var id in _goneIds)
        {
            _input.EndTouch(_touchFingers[id]);
            _touchFingers.Remove(id);
        }
    }

    private void EndAllTouchPoints()
    {
        if (_touchFingers.Count == 0) return;
        foreach (var finger in _touchFingers.Values) _input.EndTouch(finger);
        _touchFingers.Clear();
    }

    // Fingers are numbered like a phone numbers them: the lowest id not in use.
    private int LowestFreeFinger()
    {
        for (int id = 0; ; id++)
        {
            bool used = false;
            foreach (var f in _touchFingers.Values)
                if (f == id) { used = true; break; }
            if (!used) return id;
        }
    }
}
