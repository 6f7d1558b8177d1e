using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Input;

namespace BattleSandbox.Game.Ui;

/// <summary>A short list of the controls; the help button or F1 shows and hides it.</summary>
public sealed class HelpOverlay : Component
{
    public const string HelpText =
        "Spawn: open the panel, pick an entry,\n" +
        "   tap the ground (hold for a trail).\n" +
        "Team: the team button swaps blue, red.\n" +
        "Move: drag to pan, pinch to zoom.\n" +
        "Tap a mob, house or wood for its menu:\n" +
        "   take control, change team, delete.\n" +
        "Control: stick walks, red button attacks.\n" +
        "Top left: undo, redo, team stats;\n" +
        "   top middle: pause and game speed.";

    /// <summary>Every key and mouse control of the desktop.</summary>
    public const string KeysText =
        "Wheel, + / -: zoom at the cursor\n" +
        "Right or middle drag: pan   WASD, arrows: pan\n" +
        "Space: pause / resume   . : one frame (paused)\n" +
        "[ and ]: slower, faster (0.25x to 4x)\n" +
        "Ctrl+Z: undo   Ctrl+Shift+Z, Ctrl+Y: redo\n" +
        "Tab: team stats   F11: full screen\n" +
        "Steering: WASD, arrows walk; Space or left\n" +
        "   button shoots; E or Esc leaves\n" +
        "Esc: pause menu   F1: this help";

    public SceneObject? _Vis;

    public bool IsShown => _Vis is { } vis && vis.ActiveSelf;

    protected override void Awake() => _Vis?.SetActive(false);

    protected override void Update()
    {
        if (World.Input.GetKeyDown(Key.F1)) Toggle();
    }

    public void Toggle() => _Vis?.SetActive(!IsShown);

    public void Hide() => _Vis?.SetActive(false);
}
