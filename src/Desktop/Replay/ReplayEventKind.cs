namespace BattleSandbox.Desktop.Replay;

/// <summary>What a recorded event fed the world; the byte each is stored as.</summary>
public enum ReplayEventKind : byte
{
    TouchBegin = 1,
    TouchMove = 2,
    TouchEnd = 3,
    TouchCancel = 4,
    KeyPress = 5,
    KeyRelease = 6,
    KeyTap = 7,
    Resize = 8,
    Focus = 9,
    Pause = 10,
    PointerFeed = 11,
    PointerClick = 12,
    PointerScroll = 13,

    /// <summary>A line of the action log (<see cref="ReplayActionLog"/>): read, never fed.</summary>
    Note = 14,
}
