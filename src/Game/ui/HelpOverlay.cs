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
        ("Tab, then entry", "choose what to place"),
        ("Tap the ground", "place it; hold for a trail"),
        ("Team button", "switch blue and red"),
        ("Move button", "drag to pan the camera"),
        ("Pinch, wheel, + -", "zoom in and out"),
        ("Tap an item", "open its menu"),
        ("Menu buttons", "control, team, delete"),
        ("Stick or WASD", "walk the mob you steer"),
        ("Red button, Space", "attack while held"),
        ("Leave or E", "hand the mob back"),
        ("Pause or Esc", "pause, resume, go home"),
        ("? or F1", "show or hide this help"),
    };

    /// <summary>The rows as plain text, one "control: does" a line.</summary>
    public static string HelpText => string.Join("\n", Rows.Select(r => $"{r.Control}: {r.Does}"));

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
