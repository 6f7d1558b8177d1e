using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Injection;
using BattleSandbox.Engine.Input;
using BattleSandbox.Engine.Interface;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Timing;
using BattleSandbox.Game.Input;

namespace BattleSandbox.Game.Ui;

/// <summary>
/// The time bar and its keys: pause, and the speeds 0.25× to 4×. Space pauses and resumes (outside
/// mob control, where it fires), [ and ] step the speed down and up, "." advances one frame while
/// paused. The speed itself is the world's frame pacer, so every simulated frame keeps its normal
/// length at any speed. This pause is the bar's own: the pause menu keeps its time scale apart.
/// Taking control of a mob ends it.
/// </summary>
public sealed class TimeControls : Component
{
    public static readonly Color SelectedColor = new(0.2f, 0.52f, 0.96f);
    public static readonly Color IdleColor = new(0.3f, 0.34f, 0.42f);

    /// <summary>One button per speed of <see cref="FramePacer.Speeds"/>, in that order.</summary>
    [Authored] internal List<Image> _SpeedImages = new();
    [Authored] internal Image? _PauseImage;

    /// <summary>Shown while the bar holds the game paused (and the pause menu is not open).</summary>
    [Authored] internal SceneObject? _PausedBadge;

    [Inject] private InputManager _inputManager = null!;

    private bool _wasSteering;

    public FramePacer Pacer => World.Pacer;

    protected override void Start() => Refresh();

    protected override void Update()
    {
        if (World.Time.IsCatchUpStep) return;
        var input = World.Input;
        bool steering = _inputManager.CurrentState is InputStateMobControl;
        // A held world would leave the steered mob frozen, with the bar hidden and Space firing:
        // taking control runs the game again.
        if (steering && !_wasSteering) Pacer.Paused = false;
        _wasSteering = steering;
        if (!steering && input.GetKeyDown(Key.Space)) PressButtonPause();
        if (input.GetKeyDown(Key.LeftBracket)) PressButtonSlower();
        if (input.GetKeyDown(Key.RightBracket)) PressButtonFaster();
        if (input.GetKeyDown(Key.Period)) PressButtonStep();
        Refresh();
    }

    protected override void OnDestroy() => World.Pacer.Reset();

    public void PressButtonPause() => Pacer.Paused = !Pacer.Paused;

    /// <summary>Picks a speed; a paused game starts running at it.</summary>
    public void PressButtonSpeed(int index)
    {
        Pacer.SpeedIndex = index;
        Pacer.Paused = false;
    }

    public void PressButtonSlower() => Pacer.SpeedIndex--;

    public void PressButtonFaster() => Pacer.SpeedIndex++;

    /// <summary>One frame forward while paused; does nothing while running.</summary>
    public void PressButtonStep() => Pacer.StepOnce();

    private void Refresh()
    {
        for (int i = 0; i < _SpeedImages.Count; i++)
        {
            var color = i == Pacer.SpeedIndex ? SelectedColor : IdleColor;
            if (_SpeedImages[i].Color != color) _SpeedImages[i].Color = color;
        }
        if (_PauseImage is { } pause)
        {
            var color = Pacer.Paused ? SelectedColor : IdleColor;
            if (pause.Color != color) pause.Color = color;
        }
        // The pause menu says "Paused" itself, and its panel would cut the badge's letters in half.
        bool show = Pacer.Paused && _inputManager.CurrentState is not InputStatePlayerInGame { IsMenuOpen: true };
        if (_PausedBadge is { } badge && badge.ActiveSelf != show) badge.SetActive(show);
    }
}
