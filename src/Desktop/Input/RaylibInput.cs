using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Input;
using Raylib_cs;

namespace BattleSandbox.Desktop.Input;

/// <summary>
/// Reads the window's mouse, wheel, touch points and keys each frame and hands them to the
/// engine through <see cref="PointerTouchMapper"/>. Single-touch screens arrive as the mouse
/// (raylib emulates it), so only two or more touch points are read as touches. The + and −
/// keys pinch like a wheel notch.
/// </summary>
internal sealed class RaylibInput
{
    private static readonly (KeyboardKey Raw, Key Key)[] KeyMap = BuildKeyMap();

    private readonly World _world;
    private readonly PointerTouchMapper _mapper;
    private readonly List<RawTouchPoint> _points = new();

    public RaylibInput(World world)
    {
        _world = world;
        _mapper = new PointerTouchMapper(world.Input);
    }

    public void Poll()
    {
        // Mouse coordinates are in window units; the engine's screen is the drawing surface's pixels.
        float scaleX = Raylib.GetScreenWidth() > 0 ? (float)Raylib.GetRenderWidth() / Raylib.GetScreenWidth() : 1f;
        float scaleY = Raylib.GetScreenHeight() > 0 ? (float)Raylib.GetRenderHeight() / Raylib.GetScreenHeight() : 1f;
        var scale = new Vector2(scaleX, scaleY);

        _points.Clear();
        int count = Raylib.GetTouchPointCount();
        if (count > 1)
            for (int i = 0; i < count; i++)
                _points.Add(new RawTouchPoint(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i) * scale));

        var state = new RawPointerState
        {
            ScreenWidth = _world.Screen.Width,
            ScreenHeight = _world.Screen.Height,
            MousePosition = Raylib.GetMousePosition() * scale,
            MouseInWindow = Raylib.IsCursorOnScreen(),
            MouseDown = Raylib.IsMouseButtonDown(MouseButton.Left),
            MousePressed = Raylib.IsMouseButtonPressed(MouseButton.Left),
            MouseReleased = Raylib.IsMouseButtonReleased(MouseButton.Left),
            Wheel = Raylib.GetMouseWheelMove() + KeyboardZoom(),
            TouchPoints = _points.Count > 0 ? _points : null,
        };
        _mapper.Feed(state);

        var input = _world.Input;
        foreach (var (raw, key) in KeyMap)
        {
            if (Raylib.IsKeyPressed(raw)) input.PressKey(key);
            if (Raylib.IsKeyReleased(raw)) input.ReleaseKey(key);
        }
    }

    // + and − zoom through the same pinch as the wheel, so the game sees only its own touch path.
    private static float KeyboardZoom()
    {
        float zoom = 0f;
        if (Raylib.IsKeyPressed(KeyboardKey.Equal) || Raylib.IsKeyPressed(KeyboardKey.KpAdd)) zoom += 1f;
        if (Raylib.IsKeyPressed(KeyboardKey.Minus) || Raylib.IsKeyPressed(KeyboardKey.KpSubtract)) zoom -= 1f;
        return zoom;
    }

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Equal, Key.Plus), (KeyboardKey.KpAdd, Key.Plus), (KeyboardKey.Minus, Key.Minus), (KeyboardKey.KpSubtract, Key.Minus),
            (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3), (KeyboardKey.F4, Key.F4),
            (KeyboardKey.F5, Key.F5), (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12),
        };
        for (int i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, Key.D0 + i));
        for (int i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, Key.A + i));
        return map.ToArray();
    }
}
