using System.Numerics;

namespace BattleSandbox.Engine.Input;

/// <summary>
/// What the window saw of the mouse and the touch screen in one frame, in window pixels with the
/// origin at the top-left and y down (as windowing libraries report them).
/// </summary>
public struct RawPointerState
{
    public int ScreenWidth;
    public int ScreenHeight;

    public Vector2 MousePosition;
    public bool MouseInWindow;

    /// <summary>The left button is held now.</summary>
    public bool MouseDown;

    /// <summary>The left button went down during this frame (it may also have gone up again).</summary>
    public bool MousePressed;

    /// <summary>The left button went up during this frame.</summary>
    public bool MouseReleased;

    /// <summary>The right or the middle button is held now: the desktop's pan, never a touch.</summary>
    public bool PanDown;

    /// <summary>Wheel notches this frame: positive away from the user (up), negative towards (down).</summary>
    public float Wheel;

    /// <summary>Touch points of a touch screen; when there are any, the mouse is ignored.</summary>
    public IReadOnlyList<RawTouchPoint>? TouchPoints;
}
