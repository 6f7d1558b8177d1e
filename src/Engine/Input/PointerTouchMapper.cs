using System.Numerics;

namespace BattleSandbox.Engine.Input;

/// <summary>
/// Turns a desktop's raw mouse and touch-screen state into the engine's touches, once a frame:
/// the left button is finger 0; a wheel notch is a short two-finger pinch (fingers closing for
/// the wheel towards the user, opening for the wheel away) centred on the mouse, or on the
/// screen centre when the mouse is outside; touch-screen points become fingers of their own.
/// Knows nothing of any windowing library, so tests drive it with plain states.
/// </summary>
public sealed class PointerTouchMapper
{
    public const int MouseFinger = 0;
    public const int PinchFingerA = 10;
    public const int PinchFingerB = 11;

    private readonly InputSystem _input;
    private readonly Dictionary<int, int> _touchFingers = new();
    private readonly List<int> _seenIds = new();
    private readonly List<int> _goneIds = new();
    private bool _mouseDown;
    private Vector2 _mouseLast;

    // The synthetic pinch in progress.
    private bool _pinchActive;
    private Vector2 _pinchCentre;
    private float _pinchHalf;
    private int _pinchFramesLeft;
    private int _pinchDirection; // -1 closing, +1 opening
    private PendingPinch? _pendingPinch;

    private readonly record struct PendingPinch(Vector2 Centre, int Direction, int Frames);

    public PointerTouchMapper(InputSystem input) => _input = input;

    /// <summary>Half the finger distance a pinch starts at, in pixels.</summary>
    public float PinchStartHalfDistance { get; set; } = 120f;

    /// <summary>How far each pinch finger moves per frame, in pixels.</summary>
    public float PinchStepPixels { get; set; } = 6f;

    /// <summary>Frames of pinch movement per wheel notch.</summary>
    public int PinchFramesPerNotch { get; set; } = 8;

    /// <summary>Closest the pinch fingers come before the pinch restarts wide.</summary>
    public float PinchMinHalfDistance { get; set; } = 24f;

    /// <summary>Feeds one frame of raw state to the input system (call it before the world's step).</summary>
    public void Feed(in RawPointerState state)
    {
        int height = Math.Max(1, state.ScreenHeight);
        var touchPoints = state.TouchPoints;
        if (touchPoints is { Count: > 0 })
        {
            EndMouse(ToScreen(state.MousePosition, height));
            FeedTouchPoints(touchPoints, height);
        }
        else
        {
            EndAllTouchPoints();
            FeedMouse(state, height);
        }
        FeedWheel(state, height);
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
            if (id is PinchFingerA or PinchFingerB) continue;
            bool used = false;
            foreach (var f in _touchFingers.Values)
                if (f == id) { used = true; break; }
            if (!used) return id;
        }
    }

    private void FeedWheel(in RawPointerState state, int height)
    {
        int notches = (int)MathF.Round(state.Wheel);
        if (notches == 0 && state.Wheel != 0f) notches = Math.Sign(state.Wheel);
        if (notches != 0)
        {
            int direction = notches < 0 ? -1 : 1;
            int frames = Math.Abs(notches) * PinchFramesPerNotch;
            if (_pinchActive && direction != _pinchDirection) EndPinch();
            if (_pinchActive) _pinchFramesLeft += frames;
            else if (_pendingPinch is { } p && p.Direction == direction) _pendingPinch = p with { Frames = p.Frames + frames };
            else
            {
                var centre = state.MouseInWindow
                    ? ToScreen(state.MousePosition, height)
                    : new Vector2(state.ScreenWidth * 0.5f, height * 0.5f);
                _pendingPinch = new PendingPinch(centre, direction, frames);
            }
        }
        if (!_pinchActive)
        {
            // The fingers go down in a frame of their own, so the first movement is a Moved of both.
            if (_pendingPinch is { } start)
            {
                _pendingPinch = null;
                BeginPinch(start.Centre, start.Direction, start.Frames);
            }
            return;
        }
        if (_pinchFramesLeft <= 0)
        {
            EndPinch();
            return;
        }
        float next = _pinchHalf + _pinchDirection * PinchStepPixels;
        if (next < PinchMinHalfDistance)
        {
            // Out of room: lift, and start a fresh wide pinch with what is left.
            _pendingPinch = new PendingPinch(_pinchCentre, _pinchDirection, _pinchFramesLeft);
            EndPinch();
            return;
        }
        _pinchHalf = next;
        _pinchFramesLeft--;
        _input.MoveTouch(PinchFingerA, _pinchCentre - new Vector2(_pinchHalf, 0f));
        _input.MoveTouch(PinchFingerB, _pinchCentre + new Vector2(_pinchHalf, 0f));
    }

    private void BeginPinch(Vector2 centre, int direction, int frames)
    {
        _pinchFramesLeft = frames;
        _pinchActive = true;
        _pinchCentre = centre;
        _pinchDirection = direction;
        _pinchHalf = PinchStartHalfDistance;
        _input.BeginTouch(PinchFingerA, _pinchCentre - new Vector2(_pinchHalf, 0f));
        _input.BeginTouch(PinchFingerB, _pinchCentre + new Vector2(_pinchHalf, 0f));
    }

    private void EndPinch()
    {
        if (!_pinchActive) return;
        _input.EndTouch(PinchFingerA);
        _input.EndTouch(PinchFingerB);
        _pinchActive = false;
        _pinchFramesLeft = 0;
    }
}
