namespace BattleSandbox.Engine.Input;

/// <summary>The keys the desktop reports; the desktop's shortcuts read them; a phone has none.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Space,
    Backspace,
    Tab,
    Up,
    Down,
    Left,
    Right,
    Plus,
    Minus,
    F1,
    F2,
    F3,
    F4,
    F5,
    F11,
    F12,
    LeftBracket,
    RightBracket,
    Period,
    Control,
    Shift,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
}
