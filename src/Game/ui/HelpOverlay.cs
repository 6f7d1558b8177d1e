using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Input;

namespace BattleSandbox.Game.Ui;

/// <summary>A short list of the controls; the help button or F1 shows and hides it.</summary>
public sealed class HelpOverlay : Component
{
    public const string HelpText =
        "Spawn: open the panel, pick a tab and an entry,\n" +
        "   then tap the ground (hold to place a trail).\n" +
        "Team: the team button switches blue and red.\n" +
        "Move: drag to pan, pinch (mouse wheel, + and -) to zoom.\n" +
        "Tap a mob, house or wood for its menu:\n" +
        "   take control, change team, delete.\n" +
        "Control: stick to walk, hold the red button to attack.\n" +
        "Esc pauses, F1 shows this help.";

    public SceneObject? _Vis;

    public bool IsShown => _Vis is { } vis && vis.ActiveSelf;

    protected override void Awake() => Window.Show(_Vis, false);

    protected override void Update()
    {
        if (World.Input.GetKeyDown(Key.F1)) Toggle();
    }

    public void Toggle() => Window.Show(_Vis, !IsShown);

    public void Hide() => Window.Show(_Vis, false);
}
