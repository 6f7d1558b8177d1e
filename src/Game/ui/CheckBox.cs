using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Injection;

namespace BattleSandbox.Game.Ui;

/// <summary>An on/off switch of the settings panel: its check mark shows the state; a press runs its event, then clicks.</summary>
public sealed class CheckBox : Component
{
    [Authored] internal SceneObject? _ImageCheck;

    [Inject] private SoundDirector _sounds = null!;

    private readonly GameEvent _checkBoxEvent = new();

    /// <summary>What a press does (the scene binds the music or sound switch here).</summary>
    public GameEvent CheckBoxEvent => _checkBoxEvent;

    public bool IsChecked => _ImageCheck is { } check && check.ActiveSelf;

    public void Init(bool enabled) => SetState(enabled);

    public void SetState(bool enabled) => _ImageCheck?.SetActive(enabled);

    public void PressCheckBox()
    {
        _checkBoxEvent.Invoke();
        _sounds.PlaySound(SoundDirector.PressButton);
    }
}
