using System.Numerics;
using BattleSandbox.Engine.Input;

namespace BattleSandbox.Game.Tests.Harness;

/// <summary>A desktop player's mouse and keys, fed on the same paths the window feeds.</summary>
public static class DesktopInput
{
    /// <summary>Rests the cursor at a screen point (pixels, y up); the pan button as given.</summary>
    public static void PointAt(this GameHarness h, Vector2 screen, bool panHeld = false) =>
        h.World.Input.Pointer.Feed(screen, inWindow: true, panHeld: panHeld, primaryHeld: false);

    public static void Scroll(this GameHarness h, float notches) => h.World.Input.Pointer.Scroll(notches);

    public static void HoldKey(this GameHarness h, Key key) => h.World.Input.PressKey(key);

    public static void ReleaseKey(this GameHarness h, Key key) => h.World.Input.ReleaseKey(key);

    /// <summary>A key pressed and released between two frames.</summary>
    public static void TapKey(this GameHarness h, Key key) => h.World.Input.TapKey(key);

    /// <summary>Drawn frames at the game speed the time controls set (fast speeds step more per frame).</summary>
    public static void RunDrawnFrames(this GameHarness h, int frames, float frameTime = GameHarness.FrameTime)
    {
        for (int i = 0; i < frames; i++) h.World.Pacer.RunFrame(frameTime);
    }
}
