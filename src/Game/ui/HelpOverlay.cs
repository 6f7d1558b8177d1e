/*
 * Shows and hides the panel in _Vis and holds the text rows that describe the controls. The
 * panel's own active flag is the only record of whether help is open: Toggle reads it through
 * IsShown and asks for the opposite, so the two can't drift apart. Awake hides the panel first,
 * and Update then polls F1.
 */
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Input;

namespace BattleSandbox.Game.Ui;

/// <summary>A table of the controls; the help button or F1 shows and hides it.</summary>
public sealed class HelpOverlay : Component
{
    /// <summary>Every control, one row each: what to press or touch, and what it does.</summary>
    public static readonly (string Control, string Does)[] Rows =
    {
        ("Spawn button", "open the spawn panel"),
        ("Panel tab, entry", "choose what to place"),
        ("Tap the ground", "place it; hold for a trail"),
        ("Team button", "switch blue and red"),
        ("Move, right drag", "pan the camera"),
        ("WASD, arrows", "pan, or walk when steering"),
        ("Pinch, wheel, + -", "zoom at the cursor"),
        ("Tap an item", "menu: control, team, delete"),
        ("Stick", "walk the mob you steer"),
        ("Red, Space, click", "attack while held"),
        ("Leave, E or Esc", "hand the mob back"),
        ("Space, time bar", "pause and resume"),
        ("[ ] and .", "speed 0.25× to 4×, one frame"),
        ("Ctrl+Z, Ctrl+Y", "undo, redo (or Ctrl+Shift+Z)"),
        ("Tab, Stats", "team stats and their chart"),
        ("Pause or Esc", "pause, resume, go home"),
        ("F11, ? or F1", "full screen, this help"),
    };

    [Authored] internal SceneObject? _Vis;

    /// <summary>
    /// Without a panel this stays false, so Toggle then asks to show null again at each press.
    /// </summary>
    public bool IsShown => _Vis is { } vis && vis.ActiveSelf;

    protected override void Awake() => Window.Show(_Vis, false);

    protected override void Update()
    {
        if (World.Input.GetKeyDown(Key.F1)) Toggle();
    }

    public void Toggle() => Window.Show(_Vis, !IsShown);

    public void Hide() => Window.Show(_Vis, false);
}
