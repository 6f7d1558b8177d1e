namespace BattleSandbox.Desktop.Replay;

/// <summary>
/// One thing fed to the world before a frame: a touch (<see cref="A"/> the finger, at <see cref="X"/>,
/// <see cref="Y"/>), a key (<see cref="A"/>), a new screen size (<see cref="A"/> × <see cref="B"/>), or a
/// focus or pause change (<see cref="A"/> 1 or 0), the desktop cursor (at <see cref="X"/>, <see cref="Y"/>,
/// <see cref="A"/> its in-window, pan and primary flags), a click, wheel notches (<see cref="X"/>), or a
/// note of the action log (<see cref="Text"/>, made during frame <see cref="A"/>).
/// </summary>
public readonly record struct ReplayEvent(ReplayEventKind Kind, int A, int B, float X, float Y, string? Text = null);
