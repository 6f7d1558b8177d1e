using System.Numerics;

namespace BattleSandbox.Engine.Input;

/// <summary>
/// The touches of the current frame, fed by the desktop or by tests.
/// Feeding (<see cref="BeginTouch"/>, <see cref="MoveTouch"/>, <see cref="EndTouch"/>,
/// <see cref="CancelTouch"/>) queues what happened to a finger; each frame's snapshot takes one
/// step of every finger's queue: a finger that began shows <see cref="TouchPhase.Began"/> for one
/// frame, then <see cref="TouchPhase.Stationary"/> while nothing is fed for it, and the moves
/// fed between two frames arrive as one <see cref="TouchPhase.Moved"/>. A press and a lift fed
/// before the same frame still give a Began frame and an Ended frame, so quick taps are not lost.
/// </summary>
public sealed class InputSystem
{
    private readonly List<FingerTrack> _fingers = new();
    private readonly List<Touch> _touches = new();
    private readonly HashSet<Key> _held = new();
    private HashSet<Key> _pressedPending = new();
    private HashSet<Key> _releasedPending = new();
    private HashSet<Key> _pressedNow = new();
    private HashSet<Key> _releasedNow = new();

    private IInputRecorder? _recorder;

    internal InputSystem() { }

    /// <summary>The desktop mouse's cursor, wheel and pan buttons, read apart from the touches.</summary>
    public DesktopPointer Pointer { get; } = new();

    /// <summary>When set, hears every feed to these touches, keys and the pointer (the world's recorder).</summary>
    public IInputRecorder? Recorder
    {
        get => _recorder;
        internal set => _recorder = Pointer.Recorder = value;
    }

    /// <summary>Fingers on the screen this frame, in the order they went down.</summary>
    public int TouchCount => _touches.Count;

    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>The touch at <paramref name="index"/> (0 ≤ index &lt; <see cref="TouchCount"/>).</summary>
    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touches.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {_touches.Count} touches this frame.");
        return _touches[index];
    }

    /// <summary>This frame's touch of a finger, if that finger is on the screen.</summary>
    public bool TryGetTouchByFinger(int fingerId, out Touch touch)
    {
        foreach (var t in _touches)
            if (t.FingerId == fingerId) { touch = t; return true; }
        touch = default;
        return false;
    }

    // ---- feeding ----

    /// <summary>Puts a finger down at a screen point (pixels, bottom-left origin, y up).</summary>
    public void BeginTouch(int fingerId, Vector2 position)
    {
        var f = Track(fingerId);
        if (f.FedDown) throw new InvalidOperationException($"Finger {fingerId} is already down.");
        f.FedDown = true;
        f.FedPosition = position;
        f.Queue.Enqueue(new(FingerTrack.EventKind.Begin, position));
        _recorder?.Touch(TouchFeed.Begin, fingerId, position);
    }

    /// <summary>Moves a finger that is down.</summary>
    public void MoveTouch(int fingerId, Vector2 position)
    {
        var f = DownFinger(fingerId);
        f.FedPosition = position;
        f.Queue.Enqueue(new(FingerTrack.EventKind.Move, position));
        _recorder?.Touch(TouchFeed.Move, fingerId, position);
    }

    /// <summary>Lifts a finger where it last was.</summary>
    public void EndTouch(int fingerId) => EndTouch(fingerId, DownFinger(fingerId).FedPosition);

    /// <summary>Lifts a finger at a screen point.</summary>
    public void EndTouch(int fingerId, Vector2 position)
    {
        var f = DownFinger(fingerId);
        f.FedDown = false;
        f.FedPosition = position;
        f.Queue.Enqueue(new(FingerTrack.EventKind.End, position));
        _recorder?.Touch(TouchFeed.End, fingerId, position);
    }

    /// <summary>The system took the finger away (a call, a gesture of the OS): Canceled, not Ended.</summary>
    public void CancelTouch(int fingerId)
    {
        var f = DownFinger(fingerId);
        f.FedDown = false;
        f.Queue.Enqueue(new(FingerTrack.EventKind.Cancel, f.FedPosition));
        _recorder?.Touch(TouchFeed.Cancel, fingerId, f.FedPosition);
    }

    /// <summary>True while a finger is down as far as the feeding is concerned.</summary>
    public bool IsFingerDown(int fingerId)
    {
        foreach (var f in _fingers)
            if (f.FingerId == fingerId) return f.FedDown;
        return false;
    }

    /// <summary>Cancels every finger that is down, as the system taking them all away would.</summary>
    public void CancelAllTouches()
    {
        foreach (var f in _fingers)
            if (f.FedDown) CancelTouch(f.FingerId);
    }

    // ---- keys ----

    /// <summary>A key went down; <see cref="GetKeyDown"/> answers true in the next frame.</summary>
    public void PressKey(Key key)
    {
        if (_held.Add(key)) _pressedPending.Add(key);
        _recorder?.Key(KeyFeed.Press, key);
    }

    public void ReleaseKey(Key key)
    {
        if (_held.Remove(key)) _releasedPending.Add(key);
        _recorder?.Key(KeyFeed.Release, key);
    }

    /// <summary>Pressed and released between two frames: a tap of the key.</summary>
    public void TapKey(Key key)
    {
        _pressedPending.Add(key);
        _releasedPending.Add(key);
        _recorder?.Key(KeyFeed.Tap, key);
    }

    /// <summary>The key went down in this frame.</summary>
    public bool GetKeyDown(Key key) => _pressedNow.Contains(key);

    public bool GetKeyUp(Key key) => _releasedNow.Contains(key);

    /// <summary>The key is held (fed as pressed and not yet released).</summary>
    public bool GetKey(Key key) => _held.Contains(key) || _pressedNow.Contains(key);

    // ---- the frame ----

    /// <summary>The snapshot of this frame: one queued step per finger, fingers lifted last frame leave.</summary>
    internal void BeginFrame()
    {
        _touches.Clear();
        for (int i = 0; i < _fingers.Count; i++)
        {
            var f = _fingers[i];
            if (f.Queue.Count == 0)
            {
                if (f.Active) _touches.Add(new Touch(f.FingerId, TouchPhase.Stationary, f.Position, Vector2.Zero));
                else if (!f.FedDown) { _fingers.RemoveAt(i--); }
                continue;
            }
            var e = f.Queue.Dequeue();
            switch (e.Kind)
            {
                case FingerTrack.EventKind.Begin:
                    f.Active = true;
                    f.Position = e.Position;
                    _touches.Add(new Touch(f.FingerId, TouchPhase.Began, e.Position, Vector2.Zero));
                    break;
                case FingerTrack.EventKind.Move:
                {
                    var to = e.Position;
                    // Moves fed between two frames arrive as one.
                    while (f.Queue.Count > 0 && f.Queue.Peek().Kind == FingerTrack.EventKind.Move) to = f.Queue.Dequeue().Position;
                    var delta = to - f.Position;
                    f.Position = to;
                    _touches.Add(new Touch(f.FingerId, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, to, delta));
                    break;
                }
                case FingerTrack.EventKind.End:
                case FingerTrack.EventKind.Cancel:
                {
                    var delta = e.Position - f.Position;
                    f.Position = e.Position;
                    f.Active = false;
                    var phase = e.Kind == FingerTrack.EventKind.End ? TouchPhase.Ended : TouchPhase.Canceled;
                    _touches.Add(new Touch(f.FingerId, phase, e.Position, delta));
                    break;
                }
            }
        }

        Pointer.BeginFrame();
        (_pressedNow, _pressedPending) = (_pressedPending, _pressedNow);
        _pressedPending.Clear();
        (_releasedNow, _releasedPending) = (_releasedPending, _releasedNow);
        _releasedPending.Clear();
    }

    private FingerTrack Track(int fingerId)
    {
        foreach (var f in _fingers)
            if (f.FingerId == fingerId) return f;
        var track = new FingerTrack(fingerId);
        _fingers.Add(track);
        return track;
    }

    private FingerTrack DownFinger(int fingerId)
    {
        foreach (var f in _fingers)
            if (f.FingerId == fingerId && f.FedDown) return f;
        throw new InvalidOperationException($"Finger {fingerId} is not down.");
    }
}
