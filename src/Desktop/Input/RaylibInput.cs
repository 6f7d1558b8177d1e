using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Input;
using Raylib_cs;

namespace BattleSandbox.Desktop.Input;

/// <summary>
/// Reads the window's mouse, wheel, touch points and keys each frame and hands them to the
/// engine through <see cref="PointerTouchMapper"/>. Single-touch screens arrive as the mouse
/// (raylib emulates it), so only two or more touch points are read as touches, and a multi-touch
/// keeps being read as touches until its last finger lifts. Keys come from the window's queue of
/// presses as well as from their held state, so a tap shorter than a frame is never lost.
/// </summary>
internal sealed class RaylibInput
{
    private static readonly (KeyboardKey Raw, Key Key)[] KeyMap = BuildKeyMap();

    private readonly World _world;
    private readonly PointerTouchMapper _mapper;
    private readonly List<RawTouchPoint> _points = new();
    private readonly HashSet<Key> _downNow = new();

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
        if (count > 1 || (count == 1 && _mapper.HasTouchPoints))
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
            PanDown = Raylib.IsMouseButtonDown(MouseButton.Right) || Raylib.IsMouseButtonDown(MouseButton.Middle),
            Wheel = Raylib.GetMouseWheelMove(),
            TouchPoints = _points.Count > 0 ? _points : null,
        };
        _mapper.Feed(state);
        PollKeys();
    }

    private void PollKeys()
    {
        var input = _world.Input;
        // A key pressed and released within one frame shows only in the queue: press it, and the
        // held-state pass below releases it again, so the game sees one frame of the key.
        for (int raw = Raylib.GetKeyPressed(); raw != 0; raw = Raylib.GetKeyPressed())
            foreach (var (mapped, key) in KeyMap)
                if ((int)mapped == raw) input.PressKey(key);

        _downNow.Clear();
        foreach (var (raw, key) in KeyMap)
            if (Raylib.IsKeyDown(raw)) _downNow.Add(key);
        foreach (var (_, key) in KeyMap)
        {
            if (_downNow.Contains(key)) input.PressKey(key);
            else input.ReleaseKey(key);
        }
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
            (KeyboardKey.LeftBracket, Key.LeftBracket), (KeyboardKey.RightBracket, Key.RightBracket),
            (KeyboardKey.Period, Key.Period), (KeyboardKey.KpDecimal, Key.Period),
            (KeyboardKey.LeftControl, Key.Control), (KeyboardKey.RightControl, Key.Control),
            (KeyboardKey.LeftShift, Key.Shift), (KeyboardKey.RightShift, Key.Shift),
        };
        for (int i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, Key.D0 + i));
        for (int i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, Key.A + i));
        return map.ToArray();
    }
}
