using System.Numerics;

namespace BattleSandbox.Engine.Input;

/// <summary>
/// What a desktop mouse gives beyond the touch it stands in for: where the cursor is, wheel
/// notches, and the buttons that are not finger 0 (right and middle pan the view). The game reads
/// these on their own path, so a wheel notch or a pan never presses the interface the way a
/// pretend finger would. A phone never feeds it, so every value stays at rest there.
/// Fed between frames; each frame's snapshot (taken at the frame's start) is what the game reads.
/// </summary>
public sealed class DesktopPointer
{
    private Vector2 _fedPosition;
    private bool _fedInWindow;
    private bool _fedPanHeld;
    private bool _fedPrimaryHeld;
    private bool _fedPrimaryPressed;
    private float _fedWheel;
    private bool _hasSnapshot;

    /// <summary>The cursor in screen pixels (bottom-left origin, y up), as of this frame.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>The cursor at the previous frame's snapshot; equals <see cref="Position"/> on the first frame.</summary>
    public Vector2 PreviousPosition { get; private set; }

    public Vector2 Delta => Position - PreviousPosition;

    /// <summary>The cursor is inside the window (a desktop is feeding the pointer at all).</summary>
    public bool InWindow { get; private set; }

    /// <summary>Wheel notches since the previous frame: positive away from the user (zoom in).</summary>
    public float Wheel { get; private set; }

    /// <summary>The right or middle button is held this frame.</summary>
    public bool PanHeld { get; private set; }

    /// <summary>The pan button was already held at the previous frame, so <see cref="Delta"/> is a drag.</summary>
    public bool PanContinues { get; private set; }

    /// <summary>The left button is held (the mouse's own view of finger 0; touch screens never set it).</summary>
    public bool PrimaryHeld { get; private set; }

    /// <summary>The left button went down since the previous frame (even if it is up again).</summary>
    public bool PrimaryPressed { get; private set; }

    /// <summary>Hears the feeds (the input's recorder; none for a pointer made on its own).</summary>
    internal IInputRecorder? Recorder { get; set; }

    /// <summary>Where the cursor is and which of its buttons are held, as the window sees it now.</summary>
    public void Feed(Vector2 screenPosition, bool inWindow, bool panHeld, bool primaryHeld)
    {
        Recorder?.PointerFeed(screenPosition, inWindow, panHeld, primaryHeld);
        _fedPosition = screenPosition;
        _fedInWindow = inWindow;
        _fedPanHeld = panHeld;
        if (primaryHeld && !_fedPrimaryHeld) _fedPrimaryPressed = true;
        _fedPrimaryHeld = primaryHeld;
    }

    /// <summary>A left click shorter than a frame: it still counts as pressed in the next frame.</summary>
    public void Click()
    {
        Recorder?.PointerClick();
        _fedPrimaryPressed = true;
    }

    /// <summary>Adds wheel notches (fractions from smooth wheels and touch pads add up).</summary>
    public void Scroll(float notches)
    {
        if (!float.IsFinite(notches)) return;
        Recorder?.PointerScroll(notches);
        _fedWheel += notches;
    }

    internal void BeginFrame()
    {
        bool wasPanning = PanHeld;
        PreviousPosition = _hasSnapshot ? Position : _fedPosition;
        _hasSnapshot = true;
        Position = _fedPosition;
        InWindow = _fedInWindow;
        PanHeld = _fedPanHeld;
        PanContinues = wasPanning && PanHeld;
        PrimaryHeld = _fedPrimaryHeld;
        PrimaryPressed = _fedPrimaryPressed;
        _fedPrimaryPressed = false;
        Wheel = _fedWheel;
        _fedWheel = 0f;
    }
}
